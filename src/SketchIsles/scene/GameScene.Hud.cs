using SketchIsles.Engine.UI;
using SketchIsles.UI;

namespace SketchIsles.Scene;

public static partial class GameScene
{
    /// <summary>The heads-up display: coins at the top, the level-up button with its badge at the bottom, room at the sides.</summary>
    static partial void BuildHud(SceneContext ctx)
    {
        var canvas = LevelUpScreens.CreateCanvas("HUD", sortingOrder: 0);
        var hud = LevelUpScreens.BuildHud(canvas);
        ctx.Set("hudCanvas", canvas);
        ctx.Set("hud", hud);
    }
}
