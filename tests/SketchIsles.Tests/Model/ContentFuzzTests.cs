/*
 * Feeds damaged content to the validator, both at random and as fixed cases, and checks the form
 * and number of the problems it reports. The constructor copies the tables and world.json to a
 * temporary folder and keeps their bytes in _original, which is the starting point for each
 * change. In the random test, generated Mutation values pass through Apply, and for JSON edits
 * through MutateJson, before the files are written and validated. That test restores the files
 * after each sample, since its samples share one folder. The fixed cases build their damage
 * directly and leave cleaning up to Dispose.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CsCheck;
using SketchIsles.Model;
using SketchIsles.Scene;

namespace SketchIsles.Tests.Model;

/// <summary>
/// Mutates the shipped content (bytes, lines, cells and JSON values) and checks that the validator neither crashes nor
/// hangs, that every problem names an existing file and a line in it, and that content it passes also loads.
/// A failure prints the CsCheck seed; set CsCheck_Seed to replay it.
/// </summary>
[RunsLong]
public sealed partial class ContentFuzzTests : IDisposable
{
    /// <summary>
    /// Number of random samples per run; each one writes files and runs the whole validator, so
    /// this sets most of the running time.
    /// </summary>
    const int Cases = 250;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "sketchisles-fuzz-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Mutation.File is an index into this array, so its order and length affect what a replayed
    /// seed does.
    /// </summary>
    readonly string[] _files;
    /// <summary>
    /// Shipped bytes by relative path. They must stay unmodified, because they serve both as
    /// mutation input and for restoring the folder.
    /// </summary>
    readonly Dictionary<string, byte[]> _original = new();

    public ContentFuzzTests()
    {
        foreach (var file in Directory.GetFiles(ContentPaths.Default, "*", SearchOption.AllDirectories))
        {
            // Forward slashes make the keys equal to the paths used in the test data on Windows
            // too.
            var relative = Path.GetRelativePath(ContentPaths.Default, file).Replace('\\', '/');
            if (!relative.EndsWith(".csv") && relative != ContentPaths.WorldFileName) continue;
            _original[relative] = File.ReadAllBytes(file);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_dir, relative))!);
            File.WriteAllBytes(Path.Combine(_dir, relative), _original[relative]);
        }
        // world.json twice as often: it reaches every other file
        _files = [ContentPaths.WorldFileName, .. _original.Keys.Order()];
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>One edit: which file, what kind, where, how much, with which token or byte.</summary>
    public readonly record struct Mutation(int File, int Kind, int Position, int Length, int Token, byte Byte);

    /// <summary>
    /// Fragments spliced into the raw bytes: separators, section markers, and numbers beyond the
    /// limits, such as 2147483648, one more than the largest int, and 1e40, which exceeds the float
    /// range. The last two stress length, with 6000 digits and 1500 cells.
    /// </summary>
    static readonly string[] Tokens =
    [
        ",", "\n", "\r\n", "-1", "0", "99999999999", "2147483648", "1e40", "-1e40", "NaN", "null", "\"\"", "[]", "{}",
        "\uFEFF", "PLANE_DEF", "PLANE_END_DEF", "PLANE_SALE", "NOT_PLANE_DEF", "NOT_PLANE_SALE", "NOT_PLANE_END_SALE",
        ":", ";", "\"x\":", "\0", "\"#ZZZZZZ\"", "[1,2,3]", "[null]", "\"../../../etc/passwd\"", "0:", "1:Grass:",
        new string('9', 6000), string.Concat(Enumerable.Repeat("1,", 1500)),
    ];

    /// <summary>
    /// Each entry must be a complete JSON value, because MutateJson parses it on its own outside
    /// the try block.
    /// </summary>
    static readonly string[] JsonValues =
        ["null", "-1", "0", "1e39", "2147483648", "\"\"", "[]", "{}", "true", "\"x\"", "[null]", "{\"a\":1}", "[1]", "[1,2,3]", "\"#12345\"", "-0.5"];

    /// <summary>
    /// Must equal the number of cases in Apply, numbered 0 to 10; a kind added there is not
    /// generated until this is raised.
    /// </summary>
    const int Kinds = 11;

    /// <summary>
    /// Both bounds of Gen.Int are included, hence the - 1 on the counts. Position and Token are
    /// drawn without regard to the file and are brought into range by a remainder later.
    /// </summary>
    static Gen<Mutation> OneMutation(int files) =>
        Gen.Select(Gen.Int[0, files - 1], Gen.Int[0, Kinds - 1], Gen.Int[0, 1 << 20], Gen.Int[0, 64], Gen.Int[0, 1 << 10], Gen.Byte)
            .Select((f, k, p, l, t, b) => new Mutation(f, k, p, l, t, b));

    /// <summary>
    /// Returns a changed copy and leaves the input array alone, which keeps _original intact when
    /// it is passed in directly.
    /// </summary>
    static byte[] Apply(byte[] bytes, Mutation m)
    {
        var list = new List<byte>(bytes);
        // The + 1 admits the position just past the end, so tokens can be appended. With 10 bytes,
        // position 25 gives 25 % 11 = 3 and position 10 stays 10.
        int at = list.Count == 0 ? 0 : m.Position % (list.Count + 1);
        // Cuts the length to what is left: at 8 of 10 bytes, a length of 64 becomes 2, and at the
        // end it becomes 0.
        int len = Math.Min(m.Length, list.Count - at);
        byte[] token = Encoding.UTF8.GetBytes(Tokens[m.Token % Tokens.Length]);
        // Kinds 0 to 5 overwrite, insert, delete, duplicate, truncate or replace bytes; 6 and 7
        // delete or swap lines; 8 prepends a UTF-8 byte-order mark; 9 and 10 edit a JSON value.
        switch (m.Kind)
        {
            // Without the guard, the position just past the end would be out of range; in that
            // case the bytes come back unchanged.
            case 0 when at < list.Count: list[at] = m.Byte; break;
            case 1: list.InsertRange(at, token); break;
            case 2: list.RemoveRange(at, len); break;
            case 3: list.InsertRange(at, list.GetRange(at, len)); break;
            case 4: list.RemoveRange(at, list.Count - at); break;
            case 5: list.RemoveRange(at, len); list.InsertRange(at, token); break;
            case 6 or 7:
            {
                // Split yields at least one element even for empty text, so the remainder below
                // never divides by zero. Invalid UTF-8 left by an earlier mutation turns into
                // replacement characters here.
                var lines = Encoding.UTF8.GetString(bytes).Split('\n').ToList();
                int n = m.Position % lines.Count;
                // Kind 7 swaps the line with the one after it and does nothing on the last line.
                if (m.Kind == 6) lines.RemoveAt(n);
                else if (n + 1 < lines.Count) (lines[n], lines[n + 1]) = (lines[n + 1], lines[n]);
                return Encoding.UTF8.GetBytes(string.Join('\n', lines));
            }
            case 8: list.InsertRange(0, [0xEF, 0xBB, 0xBF]); break;
            // Tables and already broken JSON usually do not parse; null then means that the bytes
            // are kept as they are.
            case 9 or 10: return MutateJson(bytes, m) ?? list.ToArray();
        }
        return list.ToArray();
    }

    /// <summary>Replaces (or removes) one value of a JSON document, so the checks behind the parser are reached.</summary>
    static byte[]? MutateJson(byte[] bytes, Mutation m)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new() { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        }
        catch (Exception)
        {
            return null;
        }
        // A document consisting of the literal null parses without error but gives a null node,
        // which has nothing to edit.
        if (root == null) return null;
        // Each entry is a place rather than a value: the container plus its property name or array
        // index. A place holding null can therefore be chosen and replaced as well.
        var nodes = new List<(JsonNode? Parent, object Where)>();
        void Walk(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (k, v) in o.ToList()) { nodes.Add((o, k)); Walk(v); }
                    break;
                case JsonArray a:
                    for (int i = 0; i < a.Count; i++) { nodes.Add((a, i)); Walk(a[i]); }
                    break;
            }
        }
        Walk(root);
        // A bare scalar, an empty object or an empty array has no places, and the remainder below
        // would divide by zero.
        if (nodes.Count == 0) return null;
        var (parent, where) = nodes[m.Position % nodes.Count];
        // Parsed anew for each call because a JsonNode can have only one parent. The entry "null"
        // yields a null reference, which is written back as JSON null.
        var value = JsonNode.Parse(JsonValues[m.Token % JsonValues.Length]);
        bool remove = m.Kind == 10;
        // Kind 10 removes and kind 9 replaces. The guarded cases must come before the plain ones
        // with the same pattern, which would otherwise catch them.
        switch (parent, where)
        {
            case (JsonObject o, string key) when remove: o.Remove(key); break;
            case (JsonObject o, string key): o[key] = value; break;
            case (JsonArray a, int i) when remove: a.RemoveAt(i); break;
            case (JsonArray a, int i): a[i] = value; break;
        }
        // Indented output spreads the document over many lines, so the reported line numbers still
        // distinguish places.
        return Encoding.UTF8.GetBytes(root.ToJsonString(new() { WriteIndented = true }));
    }

    /// <summary>
    /// A path without a colon, a line number, then a colon, a space and at least one visible
    /// character of message.
    /// </summary>
    [GeneratedRegex(@"^(?<file>[^:\n]+):(?<line>\d+): \S")]
    private static partial Regex ProblemShape();

    [Fact]
    public void Mutated_content_gives_file_line_problems_and_never_a_crash_or_a_hang()
    {
        // A sample is a chain of one to three mutations. It runs on one thread because all samples
        // write to the same folder.
        OneMutation(_files.Length).Array[1, 3].Sample(mutations =>
        {
            var changed = new Dictionary<string, byte[]>();
            foreach (var m in mutations)
            {
                var name = _files[m.File];
                // A second mutation of the same file builds on the result of the first, not on the
                // shipped bytes.
                changed[name] = Apply(changed.TryGetValue(name, out var b) ? b : _original[name], m);
            }
            foreach (var (name, bytes) in changed) File.WriteAllBytes(Path.Combine(_dir, name), bytes);
            try
            {
                // Running the validator in a task lets a hang end as a failed assertion after 20
                // seconds; an exception inside it is rethrown by Wait and fails the sample.
                var check = Task.Run(() => ContentValidator.Validate(_dir));
                Assert.True(check.Wait(TimeSpan.FromSeconds(20)), "the validator did not finish");
                var problems = check.Result;
                // Groups by the text before the first colon. Math.Max turns the -1 of a problem
                // without a colon into an empty key, so that the shape check below can report it.
                // The + 1 leaves room for the closing line that counts the rest.
                foreach (var group in problems.GroupBy(p => p[..Math.Max(0, p.IndexOf(':'))]))
                    Assert.True(group.Count() <= ContentValidator.MaxProblemsPerFile + 1, $"{group.Count()} problems for {group.Key}");
                foreach (var p in problems)
                {
                    var shape = ProblemShape().Match(p);
                    Assert.True(shape.Success, $"no file:line in \"{p}\"");
                    var file = Path.Combine(_dir, shape.Groups["file"].Value);
                    Assert.True(File.Exists(file), $"\"{p}\" names no file of the content");
                    int line = int.Parse(shape.Groups["line"].Value);
                    // Counts newline bytes, so a file with 3 newlines has 4 lines, and the check
                    // accepts numbers up to 5, one past the end.
                    int lines = File.ReadAllBytes(file).Count(c => c == '\n') + 1;
                    Assert.True(line >= 1 && line <= lines + 1, $"\"{p}\": the file has {lines} lines");
                }
                // what the validator passes, the game start takes
                if (problems.Count == 0) WorldContent.Load(_dir);
            }
            finally
            {
                // Runs after a failure as well, so the smaller samples tried while shrinking also
                // start from the shipped content.
                foreach (var name in changed.Keys) File.WriteAllBytes(Path.Combine(_dir, name), _original[name]);
            }
        }, iter: Cases, threads: 1, print: ms => string.Join("; ", ms.Select(m => $"{_files[m.File]} {m}")));
    }

    /// <summary>The cases that once crashed or flooded, kept as they were found.</summary>
    [Theory]
    [InlineData("world.json", "invalid UTF-8 in a key", "byte 0xFF is not UTF-8")]
    [InlineData("standard/characters.csv", "empty", "the table is empty")]
    [InlineData("standard/area0/island0_fields.csv", "long line", "characters; at most")]
    [InlineData("world.json", "no settings", "settingsDefaults is missing")]
    [InlineData("world.json", "no ads settings", "settingsDefaults.ads is missing")]
    [InlineData("world.json", "animal without position", "needs a position")]
    [InlineData("world.json", "animal without price", "has no price")]
    [InlineData("world.json", "null list", "null")]
    [InlineData("world.json", "byte-order mark", null)]
    public void Known_bad_content_is_one_problem_with_file_and_line(string file, string breakage, string? words)
    {
        string path = Path.Combine(_dir, file);
        string text = Encoding.UTF8.GetString(_original[file]);
        // Each name stands for one kind of damage, and an unknown name throws instead of testing
        // intact content. The long line holds 800,000 characters; the JSON cases remove or null a
        // single node.
        byte[] broken = breakage switch
        {
            "invalid UTF-8 in a key" => Replace(_original[file], "\"name\""u8.ToArray(), [(byte)'"', (byte)'n', 0xFF, (byte)'"']),
            "empty" => [],
            "long line" => Encoding.UTF8.GetBytes(text + "PLANE_DEF\n" + string.Concat(Enumerable.Repeat("1,", 400_000)) + "\nPLANE_END_DEF\n"),
            "no settings" => Edit(text, root => root.AsObject().Remove("settingsDefaults")),
            "no ads settings" => Edit(text, root => root["settingsDefaults"]!.AsObject().Remove("ads")),
            "animal without position" => Edit(text, root => root["variants"]![0]!["animals"]![0]!.AsObject().Remove("position")),
            "animal without price" => Edit(text, root => root["variants"]![0]!["animals"]![1]!.AsObject().Remove("needCoin")),
            "null list" => Edit(text, root => root["variants"]![0]!["areas"]![0]!["islands"] = null),
            "byte-order mark" => [0xEF, 0xBB, 0xBF, .. _original[file]],
            _ => throw new ArgumentException(breakage),
        };
        File.WriteAllBytes(path, broken);

        var problems = ContentValidator.Validate(_dir);
        // Null words mark a case that must be accepted: a byte-order mark in front of otherwise
        // intact JSON is not a problem.
        if (words == null)
        {
            Assert.Empty(problems);
            return;
        }
        // one problem in the broken file (an unusable table may cost other checks theirs too)
        Assert.All(problems, p => Assert.Matches(ProblemShape(), p));
        // Exactly one problem may name the broken file, so a single defect must not set off a
        // series of follow-up messages there.
        var problem = Assert.Single(problems, p => p.StartsWith(file + ":"));
        Assert.Contains(words, problem);
        Assert.Equal(1, ContentValidator.Run(_dir, new StringWriter()));
    }

    /// <summary>
    /// Opening a FIFO for reading blocks until a writer appears, so a validator that simply opened
    /// the path would wait forever. The test needs the mkfifo command on the machine.
    /// </summary>
    [Fact]
    public void A_fifo_in_place_of_a_table_is_a_problem_not_a_hang()
    {
        const string file = "standard/area1/island0_fields.csv";
        var path = Path.Combine(_dir, file);
        // mkfifo refuses a path that already exists, so the table has to go first.
        File.Delete(path);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
        try
        {
            var check = Task.Run(() => ContentValidator.Validate(_dir));
            Assert.True(check.Wait(TimeSpan.FromSeconds(30)), "the validator waits on the FIFO");
            Assert.Contains(check.Result, p => p.StartsWith(file + ":1: ") && p.Contains("not a regular file"));
        }
        finally
        {
            // The FIFO is deleted before the table is written back, because opening it for writing
            // would block without a reader.
            File.Delete(path);
            File.WriteAllBytes(path, _original[file]);
        }
    }

    [Fact]
    public void A_flood_of_problems_in_one_file_is_cut_to_the_first_ones_and_a_count()
    {
        const string file = "standard/area0/island0_fields.csv";
        // every cell a plane far outside the island: one problem each
        var row = string.Join(',', Enumerable.Repeat("1", 2000));
        // The added section has 100 rows of 2000 cells, 200,000 in all, so the flood is far larger
        // than the shipped table could cause.
        File.WriteAllText(Path.Combine(_dir, file), Encoding.UTF8.GetString(_original[file]) + "PLANE_SALE\n" + string.Join('\n', Enumerable.Repeat(row, 100)) + "\nPLANE_END_SALE\n");

        var problems = ContentValidator.Validate(_dir).Where(p => p.StartsWith(file + ":")).ToList();

        // The kept problems plus one final entry, which gives the number of those left out.
        Assert.Equal(ContentValidator.MaxProblemsPerFile + 1, problems.Count);
        Assert.Matches(@"^standard/area0/island0_fields\.csv:\d+: and \d+ more problem\(s\) in this file$", problems[^1]);
    }

    /// <summary>
    /// Swaps the first occurrence only. The assertion stops a case whose search bytes are missing
    /// from passing on undamaged content.
    /// </summary>
    static byte[] Replace(byte[] bytes, byte[] find, byte[] with)
    {
        int at = bytes.AsSpan().IndexOf(find);
        Assert.True(at >= 0);
        return [.. bytes[..at], .. with, .. bytes[(at + find.Length)..]];
    }

    /// <summary>
    /// Parses, changes and rewrites the document with indentation, so line numbers refer to the
    /// rewritten text, not to the shipped layout.
    /// </summary>
    static byte[] Edit(string json, Action<JsonNode> change)
    {
        var root = JsonNode.Parse(json)!;
        change(root);
        return Encoding.UTF8.GetBytes(root.ToJsonString(new() { WriteIndented = true }));
    }
}
