using System.Collections;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Stage;

namespace SketchIsles.Rewards;

/// <summary>The start shared by the drifting bonuses, the grass bundles and the chests.</summary>
public static class DriftStream
{
    /// <summary>
    /// Takes the camera the bonuses face, keeps the drift corners in step with the built area, and starts the
    /// countdown on real time that spawns one after <paramref name="firstSeconds"/>, then every <paramref name="nextSeconds"/>.
    /// </summary>
    public static Routine Begin(Behaviour owner, Camera? wired, out Transform? cameraTr, Action setPos,
        Func<int> firstSeconds, Func<int> nextSeconds, Action spawn)
    {
        var cam = wired != null && wired ? wired : Camera.main;
        cameraTr = cam != null ? cam.transform : null;
        setPos();
        if (StageSizeManager.Singleton is { } size) size.OnValueChanged += setPos;
        return owner.StartRoutine(Countdown(firstSeconds, nextSeconds, spawn));
    }

    /// <summary>The four drift corners around what is built now; none before the area has a size.</summary>
    public static void SetCorners(List<Vector3> cycle)
    {
        cycle.Clear();
        if (StageSizeManager.Singleton is not { } size) return;
        cycle.AddRange(TreasureChestManager.Corners(size));
    }

    static IEnumerator Countdown(Func<int> firstSeconds, Func<int> nextSeconds, Action spawn)
    {
        int left = firstSeconds();
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            left--;
            if (left <= 0)
            {
                spawn();
                left = nextSeconds();
            }
        }
    }
}
