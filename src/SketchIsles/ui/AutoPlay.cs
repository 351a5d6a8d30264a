using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>Plays one named state of its animator from the first frame it is shown.</summary>
public sealed class AutoPlay : Behaviour
{
    public string State = "";

    protected override void OnEnable()
    {
        var anim = GetComponent<UIAnimator>();
        if (anim != null && anim.isActiveAndEnabled) anim.Play(State);
    }
}
