using System.Collections;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Services;

namespace SketchIsles.Gallery;

/// <summary>
/// One screen of the game on file: a prepared store, then a script played through the game's own input and calls.
/// The script yields frame counts to wait (an int) or nested steps (another enumerable).
/// </summary>
public sealed class GalleryShot(string name, Func<GalleryStage, IEnumerable> script, Action<IPrefs>? prepare = null)
{
    public string Name { get; } = name;
    public Action<IPrefs>? Prepare { get; } = prepare;
    public Func<GalleryStage, IEnumerable> Script { get; } = script;
}

/// <summary>What a shot's script works with: the composed scene and pointer input as a player gives it.</summary>
public sealed class GalleryStage
{
    public SceneParts Parts => SceneParts.Current ?? throw new InvalidOperationException("the gallery shot composed no scene");

    public T Part<T>() where T : ScenePart => Parts.Get<T>();

    public static Vector2 Center(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    static InputState Input => Runtime.Current.Input;

    public IEnumerable Tap(Vector2 at)
    {
        Input.PointerDown(0, at, true);
        yield return 1;
        Input.PointerUp(0, at);
        yield return 1;
    }

    public IEnumerable Tap(Component c) => Tap(Center(c));

    public IEnumerable Drag(params Vector2[] points)
    {
        Input.PointerDown(0, points[0], true);
        yield return 1;
        for (int i = 1; i < points.Length; i++)
        {
            Input.PointerMove(0, points[i]);
            yield return 1;
        }
        Input.PointerUp(0, points[^1]);
        yield return 1;
    }

    /// <summary>A quick hand: the press and the first move reach the game in one frame.</summary>
    public IEnumerable QuickDrag(params Vector2[] points)
    {
        Input.PointerDown(0, points[0], true);
        for (int i = 1; i < points.Length; i++)
        {
            Input.PointerMove(0, points[i]);
            yield return 1;
        }
        Input.PointerUp(0, points[^1]);
        yield return 1;
    }

    /// <summary>Waits until the condition holds, at most the given frames.</summary>
    public IEnumerable Until(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++) yield return 1;
    }

    /// <summary>Runs a script to its end, calling <paramref name="frames"/> for every wait.</summary>
    public void Play(IEnumerable script, Action<int> frames)
    {
        foreach (var step in script)
        {
            if (step is int n) { if (n > 0) frames(n); }
            else if (step is IEnumerable nested) Play(nested, frames);
        }
    }
}

/// <summary>How a gallery run starts each shot: a fresh run with the shot's store, a fixed clock, instant ads.</summary>
public static class GalleryRun
{
    /// <summary>The moment every shot starts at, so pictures repeat.</summary>
    public static readonly DateTime Start = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>Sets up the current runtime for a shot (before its scene loads) and returns its store.</summary>
    public static IPrefs Prepare(GalleryShot shot)
    {
        var prefs = new MemoryPrefs();
        Engine.Prefs.Store = prefs;
        AdNetworkSettings.Mode = AdNetworkMode.Normal;
        AdNetworkSettings.RandomSeed = 3;
        AdNetworkSettings.LoadDelaySeconds = 0.2f;
        shot.Prepare?.Invoke(prefs);
        return prefs;
    }
}
