/*
 * Plays coin bursts on a DiamondAnimator in a headless host and checks what they leave behind: how
 * many icon objects exist, which sets wait for reuse, where the icons end and what the label
 * reads. The constructor wires the scene anew for each test, a test starts bursts with
 * PlayAnimation, and Advance moves host time until they finish.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.UI;

namespace SketchIsles.Tests.Stage.Tasks;

public sealed class DiamondAnimatorTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenSize = new(1080, 1920) });
    readonly DiamondAnimator _coins;
    readonly GetGrassEff _label;

    /// <summary>
    /// The host comes from a field initializer, which runs before this body, so it exists when the
    /// first GameObject is made.
    /// </summary>
    public DiamondAnimatorTests()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        _coins = new GameObject("Coins").AddComponent<DiamondAnimator>();
        _coins._parentCanvas = canvas;
        RectTransform Point(string name, Vector2 at)
        {
            var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
            rt.SetParent(canvas.transform, false);
            rt.anchoredPosition = at;
            return rt;
        }
        _coins.From = Point("from", new Vector2(0, -300));
        _coins.Target = Point("target", new Vector2(-200, 800));
        _coins._iconPref = Templates.Create("icon", typeof(RectTransform), typeof(Image)).GetComponent<Image>();
        _label = Point("label", Vector2.Zero).gameObject.AddComponent<GetGrassEff>();
        _label.Text = _label.gameObject.AddComponent<Text>();
        _coins._grassText = _label;
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Inactive icons count too, since a finished set is hidden and kept. The parent test leaves
    /// out the template, which has the same name but is not under the canvas.
    /// </summary>
    int Icons() => _host.FindAll<Image>(includeInactive: true).Count(i => i.name.StartsWith("icon") && i.transform.parent == _coins._parentCanvas!.transform);

    [Fact]
    public void Overlapping_bursts_of_one_size_make_their_own_sets_and_later_bursts_reuse_them()
    {
        _coins.PlayAnimation(10, 5);
        _host.Advance(0.1f);
        _coins.PlayAnimation(10, 5);
        Assert.Equal(20, Icons());
        Assert.Empty(_coins.DiamondsList);
        _host.Advance(2f);
        Assert.Equal(2, _coins.DiamondsList.Count);
        Assert.All(_host.FindAll<Image>(includeInactive: true).Where(i => i.name.StartsWith("icon") && i.transform.parent == _coins._parentCanvas!.transform),
            i => Assert.False(i.gameObject.activeSelf));

        // Two sets of 10 are idle, so these two bursts take them and only the burst of 3 makes new
        // icons: 20 + 3 = 23.
        _coins.PlayAnimation(10, 5);
        _coins.PlayAnimation(10, 5);
        _coins.PlayAnimation(3, 5);
        Assert.Equal(23, Icons());
        Assert.Empty(_coins.DiamondsList);
        _host.Advance(2f);
        // every icon lands on the coin counter
        var end = _coins.Target!.localPosition;
        // Icons and target share the canvas as parent, so their local positions can be compared
        // directly.
        Assert.All(_coins.DiamondsList.SelectMany(s => s), i => Assert.True(Vector3.Distance(end, i.transform.localPosition) < 0.01f));
    }

    /// <summary>
    /// 123456 is 123.456 thousand, which the label rounds to one decimal.
    /// </summary>
    [Theory]
    [InlineData(0, "+0")]
    [InlineData(40, "+40")]
    [InlineData(123456, "+123.5k")]
    public void The_label_shows_the_amount_in_the_short_form_even_for_a_burst_of_no_icons(int amount, string text)
    {
        _coins.PlayAnimation(0, amount);
        Assert.Equal(text, _label.Text!.text);
        Assert.Equal(0, Icons());
        Assert.Equal(_coins.From!.localPosition, _label.transform.localPosition);
    }
}
