using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>
/// While its object is shown, fades out the given interface roots and lets the pointer through them; they come back
/// when it is hidden. Their own shown or hidden state is left to their owners.
/// </summary>
public class HideWhileShown : Behaviour
{
    public List<GameObject> _targets = new();

    [DontCopy] bool _hiding;

    protected override void OnEnable() => Apply(true);

    protected override void OnDisable() => Apply(false);

    void Apply(bool hide)
    {
        if (_hiding == hide) return;
        _hiding = hide;
        foreach (var target in _targets)
        {
            if (!target) continue;
            var group = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
            group.alpha = hide ? 0f : 1f;
            group.blocksRaycasts = !hide;
            group.interactable = !hide;
        }
    }
}
