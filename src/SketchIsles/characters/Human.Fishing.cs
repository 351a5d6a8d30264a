using System.Collections;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Rewards;

namespace SketchIsles.Characters;

public partial class Human
{
    /// <summary>The rod, shown only while pulling grass in.</summary>
    public FishingRod? _fishingRod;

    /// <summary>Where a character stands to pull in an object at <paramref name="target"/>, and which way it pulls.</summary>
    public readonly record struct FishingSpot(FieldPositionData Cell, int Island, Vector3 Direction, Vector3 PullEnd);

    /// <summary>
    /// The walkable edge cell nearest to the side of the islands the object floats on, the pull direction out of the
    /// islands, and the water point just outside the edge where the object is pulled to. None without walkable cells.
    /// </summary>
    public static FishingSpot? GetNearestFieldPosition(Vector3 target, ICharacterGrid grid)
    {
        var walkable = grid.WalkableFields;
        if (walkable.Count == 0) return null;
        var c = grid.GetWalkableCenter();
        int colMin = int.MaxValue, colMax = int.MinValue, rowMin = int.MaxValue, rowMax = int.MinValue;
        foreach (var cell in walkable.Keys)
        {
            colMin = Math.Min(colMin, cell.ColumnIndex); colMax = Math.Max(colMax, cell.ColumnIndex);
            rowMin = Math.Min(rowMin, cell.RowIndex); rowMax = Math.Max(rowMax, cell.RowIndex);
        }
        var k = grid.GetVectorPosition(new FieldPositionData(colMax, rowMax));

        // Beside the islands when the object's slope from the centre is flatter than the corner's.
        var sideways = MathF.Abs(target.Z - c.Z) / MathF.Abs(target.X - c.X) < MathF.Abs((k.Z - c.Z) / (k.X - c.X));
        FieldPositionData chosen;
        Vector3 dir;
        if (sideways)
        {
            int col = target.X < c.X ? colMin : colMax;
            var candidates = walkable.Keys.Where(p => p.ColumnIndex == col);
            chosen = target.Z < c.Z ? candidates.MinBy(p => p.RowIndex) : candidates.MaxBy(p => p.RowIndex);
            dir = target.X < c.X ? new Vector3(-1, 0, 0) : new Vector3(1, 0, 0);
        }
        else
        {
            int row = target.Z < c.Z ? rowMin : rowMax;
            var candidates = walkable.Keys.Where(p => p.RowIndex == row);
            chosen = target.X < c.X ? candidates.MinBy(p => p.ColumnIndex) : candidates.MaxBy(p => p.ColumnIndex);
            dir = target.Z < c.Z ? new Vector3(0, 0, -1) : new Vector3(0, 0, 1);
        }
        var pullEnd = grid.GetVectorPosition(new FieldPositionData(chosen.ColumnIndex + (int)dir.X, chosen.RowIndex + (int)dir.Z));
        return new FishingSpot(chosen, walkable[chosen], dir, pullEnd);
    }

    bool StartFishing(GrassFishingTask task)
    {
        var grid = Grid;
        var data = task.ObjectData;
        var spot = grid != null && data?.Target is { } t && t ? GetNearestFieldPosition(t.position, grid) : null;
        if (spot is not { } s)
        {
            Decline();
            return false;
        }
        var ok = WalkToTaskTarget(s.Cell, s.Island, _fishingAnimationKey, false, () => BeginPull(task, s.PullEnd));
        if (ok) task.OnComplete += HideRod;
        return ok;
    }

    void BeginPull(GrassFishingTask task, Vector3 pullEnd)
    {
        var data = task.ObjectData!;
        var target = data.Target;
        if (!target)
        {
            task.TaskDuration = 0f;
            return;
        }
        task.TaskDuration = Vector3.Distance(target.position, pullEnd) / _fishingPullPower;
        StartRoutine(Pull(target, target.position, pullEnd, task.TaskDuration));
        // on the line: the stream no longer moves it
        task.Stream?.Datas.Remove(data);
        if (_fishingRod)
        {
            _fishingRod!.gameObject.SetActive(true);
            _fishingRod.SetTarget(target);
        }
        Face(pullEnd);
    }

    static IEnumerator Pull(Transform target, Vector3 from, Vector3 to, float duration)
    {
        var start = Time.time;
        while (target)
        {
            var elapsed = Time.time - start;
            var f = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            target.position = Vector3.Lerp(from, to, f);
            if (elapsed > duration) yield break;
            yield return new WaitForFixedUpdate();
        }
    }

    void HideRod()
    {
        if (!this) return;
        if (!_fishingRod) return;
        _fishingRod!.ClearTarget();
        _fishingRod.gameObject.SetActive(false);
    }
}
