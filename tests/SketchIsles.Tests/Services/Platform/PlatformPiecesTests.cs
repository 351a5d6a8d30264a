/*
 * Tests small platform pieces one at a time in a headless host: which addresses may be opened, how
 * stored switches and the volume treat damaged values, how fast Rotate turns, and when the loading
 * scene moves on. Frames and time are driven by hand through the host, so the two timed tests do
 * not depend on the speed of the machine.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Platform;

public sealed class PlatformPiecesTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reports success for whatever it is given, so a false from UrlOpener must come from its own
    /// check of the address.
    /// </summary>
    sealed class RecordingOpener : IUrlOpenerBackend
    {
        public readonly List<Uri> Opened = new();
        public bool Open(Uri address, out string? problem)
        {
            Opened.Add(address);
            problem = null;
            return true;
        }
    }

    [Theory]
    [InlineData("https://sketch-isles.example/a?b=c d", true)]
    [InlineData("http://example.org", true)]
    [InlineData("  https://example.org/x  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_reach_the_opener(string? url, bool opened)
    {
        var backend = new RecordingOpener();
        UrlOpener.Backend = backend;
        Assert.Equal(opened, UrlOpener.OpenURL(url));
        // The return value alone would not show that a refused address stayed away from the
        // backend.
        Assert.Equal(opened ? 1 : 0, backend.Opened.Count);
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData(1, true, true)]
    [InlineData(0, false, false)]
    [InlineData(7, true, false)]
    [InlineData(-1, true, false)]
    public void Stored_switches_read_one_as_on_and_anything_damaged_as_their_default(int? stored, bool sound, bool tapped)
    {
        // Null leaves both keys unset. Values such as 7 or -1 are neither on nor off, so each
        // switch falls back to its own default: on for sound, off for the tapped button.
        if (stored is { } v)
        {
            Prefs.SetInt(SoundActive.KEY, v);
            Prefs.SetInt(InstagramFollowButtonTapped.KEY, v);
        }
        Assert.Equal(sound, SoundActive.Value);
        Assert.Equal(tapped, InstagramFollowButtonTapped.Value);
        Assert.True(SoundActive.isActive(SoundActive.TRUE_NUM));
        Assert.Equal(0, VibrationActive.ActiveStateNum(false));
    }

    [Fact]
    public void A_damaged_volume_reads_as_full_and_is_kept_within_zero_and_one()
    {
        // NaN compares false with any bound, so a clamp made of comparisons alone would let it
        // through.
        Prefs.SetFloat(DesktopSettings.VolumeKey, float.NaN);
        Assert.Equal(1f, DesktopSettings.Volume);
        DesktopSettings.Volume = 3f;
        Assert.Equal(1f, DesktopSettings.Volume);
        DesktopSettings.Volume = 0.25f;
        Assert.Equal(0.25f, DesktopSettings.Volume);
    }

    [Fact]
    public void Rotate_turns_forty_five_degrees_per_second_of_game_time()
    {
        var go = new GameObject("prop", typeof(Rotate));
        Time.timeScale = 2f;
        _host.RunFrames(60); // one real second, two of game time
        var forward = Vector3.Transform(Vector3.UnitZ, go.transform.rotation);
        var degrees = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        // Two seconds of game time at 45 degrees each give 90; the absolute value leaves the
        // direction of the turn open.
        Assert.Equal(90f, MathF.Abs(degrees), 1);
    }

    [Fact]
    public void The_loading_bar_fills_in_about_five_point_seven_seconds_then_opens_the_game_scene_once_the_work_is_done()
    {
        var opened = new List<string>();
        SceneManager.RegisterScene("Target", () => opened.Add("Target"));
        LoadingScene.Register();
        _host.LoadScene(LoadingScene.Name);
        var script = _host.Find<LoadSceneScript>()!;
        script._firstGameSceneName = "Target";
        // Completed by hand, so the bar can be full while the work is still open.
        var work = new TaskCompletionSource();
        script.Work = work.Task;

        // 5.5 seconds stop just short of the full bar; the next 0.4 bring the total to 5.9, past
        // the 5.7 it needs.
        _host.Advance(5.5f);
        Assert.InRange(script._amount, 0.9f, 1f);
        Assert.Empty(opened);
        _host.Advance(0.4f);
        Assert.True(script._amount >= 1f);
        Assert.Equal(1f, script._progressBar!.FillAmount);
        _host.RunFrames(5);
        Assert.Empty(opened); // the content is still loading

        work.SetResult();
        _host.RunFrames(2);
        Assert.Equal(["Target"], opened);
    }
}
