using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Scene;

namespace SketchIsles.UI;

/// <summary>
/// Makes the buttons under it ignore presses while a modal step runs (a drawing on the canvas or waiting for
/// confirmation) or a modal panel covers the game, so a click then is dropped rather than acted on behind it or after.
/// </summary>
public sealed class ModalBlocker : Behaviour
{
    [DontCopy] CanvasGroup? _group;

    /// <summary>True while the player is drawing or confirming a figure.</summary>
    public static bool ModalStepRunning()
    {
        var chars = SceneParts.Current?.Find<CharactersScenePart>()?.Parts;
        if (chars == null) return false;
        return Busy(chars.CreateFlow) || Busy(chars.RedrawFlow);
    }

    static bool Busy(CharacterDrawFlow? flow) => flow != null && flow && flow.IsBusy;

    protected override void LateUpdate()
    {
        _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        bool interactable = !ModalStepRunning() && !ModalPanel.ModalOpen();
        if (_group.interactable != interactable) _group.interactable = interactable;
    }
}
