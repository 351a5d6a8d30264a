using System.Text.RegularExpressions;

namespace SketchIsles.Tests.Scene;

/// <summary>
/// The stage and the model reach the bonuses and the services only through interfaces of their own, handed in by
/// the scene parts; a name of those folders creeping back in shows here with its file and line.
/// </summary>
public sealed class LayeringTests
{
    static readonly Regex Outward = new(@"(?<![\w.])(?:SketchIsles\.(?:Rewards|Services)\b|(?:Rewards|Services)\.)");

    [Theory]
    [InlineData("stage")]
    [InlineData("model")]
    public void A_lower_folder_names_nothing_in_rewards_or_services(string folder)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SketchIsles.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var root = Path.Combine(dir!.FullName, "src", "SketchIsles", folder);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = lines[i].Split("//")[0];
                if (Outward.IsMatch(code)) found.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.Empty(found);
    }
}
