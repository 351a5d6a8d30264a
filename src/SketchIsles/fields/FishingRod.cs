using SketchIsles.Engine;

namespace SketchIsles.Fields;

/// <summary>A character's rod: a straight line from the rod tip to what it is pulling in.</summary>
public class FishingRod : Behaviour
{
    public LineRenderer? _line;
    public Transform? _lineStart;
    public Transform? _target;

    /// <summary>Draws the line from the tip to <paramref name="target"/>, two points exactly.</summary>
    public void UpdateLine(Transform? target)
    {
        if (!Object.IsAlive(_line) || !Object.IsAlive(target)) return;
        var start = Object.IsAlive(_lineStart) ? _lineStart!.position : transform.position;
        _line!.positionCount = 2;
        _line.SetPosition(0, start);
        _line.SetPosition(1, target!.position);
    }

    public void SetTarget(Transform? target)
    {
        _target = target;
        UpdateLine(target);
    }

    /// <summary>Forgets the target; the line keeps its last shape.</summary>
    public void ClearTarget() => _target = null;

    protected override void FixedUpdate()
    {
        if (_target is null) return;
        // A bundle removed while hooked leaves nothing to draw to.
        if (!Object.IsAlive(_target))
        {
            _target = null;
            return;
        }
        UpdateLine(_target);
    }
}
