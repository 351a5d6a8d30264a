using System.Diagnostics;
using SketchIsles.Engine;

namespace SketchIsles.Desktop;

/// <summary>The content check of a game start, run on another thread while the start goes on up to where it must know.</summary>
public sealed class ContentCheck
{
    private readonly string _dir;
    private readonly Task<(List<string> Problems, SketchIsles.Model.WorldContent? Sound)> _task;

    /// <summary>How long its steps took.</summary>
    public readonly SketchIsles.Scene.ContentValidator.ContentCheckTimes Times = new();

    /// <summary>When the check began and ended on its thread, in milliseconds since Main began.</summary>
    public double StartedAt, EndedAt;

    private ContentCheck(string dir)
    {
        _dir = dir;
        _task = Task.Run(() =>
        {
            StartedAt = StartupTimes.Now;
            var problems = SketchIsles.Scene.ContentValidator.ValidateOrExplain(dir, out var sound, Times);
            EndedAt = StartupTimes.Now;
            return (problems, sound);
        });
    }

    public static ContentCheck Start(string dir) => StartupTimes.Check = new(dir);

    /// <summary>
    /// Waits for the check. True when the content is sound; otherwise every problem has been written, with the same
    /// messages as --validate-content.
    /// </summary>
    public bool Passed(TextWriter errors)
    {
        var (problems, sound) = _task.GetAwaiter().GetResult();
        // the game builds on the tables as checked, instead of reading them again
        if (sound != null) SketchIsles.Scene.GameScene.UseCheckedContent(_dir, sound);
        if (problems.Count == 0) return true;
        foreach (var p in problems) errors.WriteLine(p);
        errors.WriteLine($"The content in {_dir} has {problems.Count} problem(s); the game cannot start.");
        return false;
    }
}
