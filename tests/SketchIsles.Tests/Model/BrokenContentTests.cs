/*
 * Damages a private copy of the shipped content and checks that the validator points at the
 * damaged place. The test framework builds a new instance per test case, so the constructor copies
 * the content into a fresh temporary folder and Dispose removes it. A test changes a file through
 * Edit or Write, works out the 1-based line where the problem should appear, and hands both to
 * AssertReported. That helper runs three entry points of the validator over the same folder, so
 * the listing, the printed report and the refusal to hand over content are checked together.
 */
using SketchIsles.Model;

namespace SketchIsles.Tests.Model;

/// <summary>Breaks one thing in a copy of the shipped content and expects it reported with file and line.</summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so test classes running in parallel cannot
    /// damage each other's copy.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sketchisles-content-" + Guid.NewGuid().ToString("N"));

    public BrokenContentTests() => CopyDir(ContentPaths.Default, _dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Copies the files of one level, then recurses into the subfolders, so relative paths such as
    /// standard/area0/... stay the same under the new root.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }

    string[] Lines(string file) => File.ReadAllLines(Path.Combine(_dir, file));
    void Write(string file, string[] lines) => File.WriteAllLines(Path.Combine(_dir, file), lines);

    /// <summary>Replaces the first line matching <paramref name="match"/>; returns its 1-based number.</summary>
    int Edit(string file, Func<string, bool> match, Func<string, string> change)
    {
        var lines = Lines(file);
        int i = Array.FindIndex(lines, l => match(l));
        // FindIndex gives -1 when nothing matches. Failing here tells a test whose target has
        // vanished from the shipped content apart from a validator that missed the damage.
        Assert.True(i >= 0, $"nothing to break in {file}");
        lines[i] = change(lines[i]);
        Write(file, lines);
        return i + 1;
    }

    void AssertReported(string file, int line, string word)
    {
        var problems = ContentValidator.Validate(_dir);
        Assert.True(problems.Any(p => p.StartsWith($"{file}:{line}: ") && p.Contains(word)),
            $"expected {file}:{line}: …{word}… in\n" + string.Join("\n", problems));
        // The printed report goes to a writer instead of the console, and the return value 1
        // signals that problems were found.
        var output = new StringWriter();
        Assert.Equal(1, ContentValidator.Run(_dir, output));
        Assert.Contains($"{file}:{line}: ", output.ToString());
        // broken content is never handed to the game start
        ContentValidator.ValidateOrExplain(_dir, out var sound);
        Assert.Null(sound);
    }

    /// <summary>
    /// Data rows are recognised by a leading digit, which passes over blank lines and rows that
    /// start with text.
    /// </summary>
    static bool IsDataLine(string l) => l.Length > 0 && char.IsDigit(l[0]);

    [Theory]
    [InlineData("\"social\"", "file:///etc/passwd")]
    [InlineData("\"termsOfUse\"", "javascript:alert(1)")]
    [InlineData("\"privacyPolicy\"", "/privacy")]
    [InlineData("\"privacyPolicy\"", "")]
    [InlineData("Harbour Tides", "ftp://sketch-isles.example/games")]
    [InlineData("Meadow Mill", "mailto:someone@sketch-isles.example")]
    [InlineData("\"social\"", "sketch-isles.example/follow")]
    public void LinkThatIsNotAnAbsoluteWebAddress(string lineWith, string address)
    {
        // Only a quoted https value on the matched line is swapped, so the rest of the JSON stays
        // valid and the address is the sole defect.
        int line = Edit("world.json", l => l.Contains(lineWith),
            l => System.Text.RegularExpressions.Regex.Replace(l, "\"https://[^\"]*\"", "\"" + address + "\""));
        AssertReported("world.json", line, "not an absolute http or https address");
    }

    [Fact]
    public void SeriesIdRepeatedOnAnotherIslandOfTheArea()
    {
        const string first = "standard/area0/island0_levelup.csv", second = "standard/area0/island1_levelup.csv";
        // Takes the id from the second data row of the first island. The edit below avoids rows
        // whose second column starts with "0:", because those are also bound by the lowest-id rule
        // tested next.
        string takenId = Lines(first).Where(IsDataLine).Skip(1).First().Split(',')[0];
        int line = Edit(second, l => IsDataLine(l) && !l.Split(',')[1].StartsWith("0:"), l => takenId + l[l.IndexOf(',')..]);
        AssertReported(second, line, "already used");
    }

    [Fact]
    public void PlaneSeriesThatIsNotTheFirst()
    {
        const string file = "standard/area0/island2_levelup.csv";
        // Everything from the first comma on is kept, so a row "1,0:..." becomes "99,0:..." and
        // only the id order is broken.
        int line = Edit(file, l => IsDataLine(l) && l.Split(',')[1].StartsWith("0:"), l => "99" + l[l.IndexOf(',')..]);
        AssertReported(file, line, "lowest id");
    }

    [Fact]
    public void MalformedDataLine()
    {
        const string file = "standard/area1/island2_levelup.csv";
        // Keeps five of the nine columns. Loading the folder directly must fail with the same file
        // and line prefix as the validator.
        int line = Edit(file, l => IsDataLine(l) && !l.Split(',')[1].StartsWith("0:"), l => string.Join(',', l.Split(',').Take(5)));
        AssertReported(file, line, "needs 9");
        var e = Assert.ThrowsAny<ContentException>(() => WorldContent.Load(_dir));
        Assert.StartsWith($"{file}:{line}: ", e.Message);
    }

    [Fact]
    public void FieldMovedOffThePlaneCells()
    {
        const string file = "standard/area0/island0_fields.csv";
        var lines = Lines(file);
        // Both markers are zero-based indexes, and the first row of each grid follows its marker.
        // The test takes the first field id found, clears its row, and puts the id in cell (0, 0),
        // which the assertion below shows has no plane.
        int open = Array.IndexOf(lines, LevelUpSeriesOfStageGenerator.NOT_PLANE_DEF);
        int defOpen = Array.IndexOf(lines, LevelUpSeriesOfStageGenerator.PLANE_DEF);
        Assert.Equal("0", lines[defOpen + 1].Split(',')[0]); // cell (0, 0) has no plane
        int at = Array.FindIndex(lines, open + 1, l => l.Split(',').Any(c => c != "0"));
        var cells = lines[at].Split(',');
        string id = cells.First(c => c != "0");
        lines[at] = string.Join(',', cells.Select(_ => "0"));
        // Read only after the row above was cleared, so the move also works when the field was
        // already in the first row.
        var top = lines[open + 1].Split(',');
        top[0] = id;
        lines[open + 1] = string.Join(',', top);
        Write(file, lines);
        AssertReported(file, open + 2, "not a plane cell");
    }

    [Fact]
    public void LastIslandWithoutCharacters()
    {
        const string file = "standard/characters.csv";
        var lines = Lines(file).Where(l => !l.Contains(",2,5,")).ToArray();
        Write(file, lines);
        // A missing row has no line of its own, so the problem is expected on the last line that
        // remains.
        AssertReported(file, lines.Length, "(2, 5) has no character series");
    }

    [Fact]
    public void BridgeEndInTheWater()
    {
        // Puts the digits 100 in front of the first number, so [3, 2] would become [1003, 2]:
        // still valid JSON, but far away from the island.
        int line = Edit("world.json", l => l.Contains("\"front\""), l => l.Replace("\"front\": [", "\"front\": [100"));
        AssertReported("world.json", line, "not a free plane cell");
    }

    [Fact]
    public void WorldFileThatDoesNotParse()
    {
        int line = Edit("world.json", l => l.Contains("_baseCharaCoinAmount"), l => l + ",");
        // Only the position is checked, leaving the wording of the parse error open.
        AssertReported("world.json", line, "");
        var e = Assert.ThrowsAny<ContentException>(() => WorldContent.Load(_dir));
        Assert.Equal(line, e.Line);
    }

    [Fact]
    public void MissingTableFile()
    {
        File.Delete(Path.Combine(_dir, "standard/area2/island3_fields.csv"));
        // The absent file cannot be pointed into, so the problem belongs to the line of world.json
        // that refers to it.
        int line = Array.FindIndex(Lines("world.json"), l => l.Contains("area2/island3_fields.csv")) + 1;
        AssertReported("world.json", line, "not found");
    }

    [Fact]
    public void KindWithoutBaseCoinAmount()
    {
        // The line is emptied rather than removed, which keeps the later line numbers. The
        // returned number is ignored because the missing entry is reported at the head of its
        // list.
        Edit("world.json", l => l.Contains("\"type\": \"Plant\""), l => "");
        AssertReported("world.json", Array.FindIndex(Lines("world.json"), l => l.Contains("_baseCoinAmounts")) + 1, "Plant occurs");
    }
}
