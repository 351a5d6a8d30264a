using SketchIsles.Engine.UI;
using SketchIsles.Scene;

namespace SketchIsles.UI;

/// <summary>The heads-up display: coins at the top, the level-up button with its badge at the bottom, room at the sides.</summary>
public sealed class HudScenePart : ScenePart
{
    public Canvas Canvas = null!;
    public HudParts Hud = null!;
    public Toast Toast = null!;
    public SaveProblemBanner SaveProblem = null!;
    public BackKeyHandler BackKey = null!;

    public override void Build(SceneParts parts)
    {
        Canvas = LevelUpScreens.CreateCanvas("HUD", sortingOrder: 0);
        Hud = LevelUpScreens.BuildHud(Canvas);
        Toast = Toast.Build();
        SaveProblem = SaveProblemBanner.Build();
        BackKey = BackKeyHandler.Build();
        // a click on the bars while a drawing waits for confirmation is dropped, not kept for later
        Canvas.gameObject.AddComponent<ModalBlocker>();
    }
}
