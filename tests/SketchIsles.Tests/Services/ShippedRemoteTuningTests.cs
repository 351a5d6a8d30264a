using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services;

/// <summary>The game's own remote tuning, shipped with the content, and where the remote values come from.</summary>
public sealed class ShippedRemoteTuningTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("http://cfg.example.org/c.json", "/env/c.json", "/content/remote-config.json", "http://cfg.example.org/c.json")]
    [InlineData(null, "/env/c.json", "/content/remote-config.json", "/env/c.json")]
    [InlineData("  ", " ", "/content/remote-config.json", "/content/remote-config.json")]
    [InlineData(null, null, null, null)]
    public void The_command_line_wins_then_the_environment_then_the_shipped_tuning(string? commandLine, string? env, string? shipped, string? expected) =>
        Assert.Equal(expected, RemoteConfigSettings.ResolveSource(commandLine, _ => env, shipped));

    [Fact]
    public void The_shipped_content_carries_its_tuning_and_it_checks_clean()
    {
        var source = RemoteConfigSettings.ShippedSource(ContentPaths.Default);
        Assert.NotNull(source);
        var problems = new List<string>();
        RemoteTuningFile.Check(ContentPaths.Default, problems.Add);
        Assert.Empty(problems);
        Assert.Null(RemoteConfigSettings.ShippedSource(_dir.Path));
    }

    [Fact]
    public async Task A_first_start_on_a_local_file_plays_its_values_before_the_fetch_ends()
    {
        var file = _dir.File("tuning.json");
        File.WriteAllText(file, "{ \"GrassAmountPattern\": 1, \"OfflineRewardRate\": 44.5 }");
        using var service = new RemoteConfigJsonService(file, _dir.File(RemoteConfigSettings.ActivatedValuesFileName));
        await service.SetDefaultsAsync([new("GrassAmountPattern", 2), new("OfflineRewardRate", 1f), new("CoolTime", 20f)]);

        // nothing fetched or activated yet
        Assert.Equal(1, service.GetValue("GrassAmountPattern").LongValue);
        Assert.Equal(44.5, service.GetValue("OfflineRewardRate").DoubleValue);
        Assert.Equal(20.0, service.GetValue("CoolTime").DoubleValue);
    }

    [Fact]
    public async Task Values_kept_from_an_earlier_run_come_before_the_local_file()
    {
        var file = _dir.File("tuning.json");
        var kept = _dir.File(RemoteConfigSettings.ActivatedValuesFileName);
        File.WriteAllText(kept, "{ \"fetchTime\": \"2026-01-01T00:00:00Z\", \"values\": { \"GrassAmountPattern\": 3 } }");
        File.WriteAllText(file, "{ \"GrassAmountPattern\": 1 }");
        using var service = new RemoteConfigJsonService(file, kept);
        await service.SetDefaultsAsync([new("GrassAmountPattern", 2)]);

        Assert.Equal(3, service.GetValue("GrassAmountPattern").LongValue);
    }
}
