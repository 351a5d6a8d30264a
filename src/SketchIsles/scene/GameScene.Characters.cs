using SketchIsles.Art.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Scene;

public static partial class GameScene
{
    /// <summary>
    /// The characters: skins, the heart, the body builder, the drawing and redrawing panels with their cameras, the
    /// icon capture. Connected at once to the stage managers built before; the interface built after is connected at
    /// the first frame. Kept in the context under "characters".
    /// </summary>
    static partial void BuildCharacters(SceneContext ctx)
    {
        var link = new GameObject("CharacterInterfaceLink").AddComponent<CharacterInterfaceLink>();
        var parts = CharacterSceneBuilder.Build();
        link.Parts = parts;
        ctx.Set("characters", parts);
        CharacterSceneBuilder.ConnectStage(parts,
            Object.FindObjectOfType<StageManager>(true),
            Object.FindObjectOfType<CharacterSeriesManager>(true),
            Object.FindObjectOfType<StageTaskManager>(true));
    }
}

/// <summary>
/// At the first frame, hands the character flows the opening buttons of the interface (the character offer, the
/// character list and its panel). Made before the flows so it starts first.
/// </summary>
public class CharacterInterfaceLink : Behaviour
{
    [DontCopy] public CharacterSceneParts? Parts;

    protected override void Start()
    {
        if (Parts == null) return;
        var series = FindObjectOfType<CharacterSeriesManager>(true);
        var list = FindObjectOfType<CharaListView>(true);
        CharacterSceneBuilder.ConnectInterface(Parts, series?._compactCharacterDrawableView, list, TopPanelOf(list), null);
    }

    /// <summary>The panel holding a list: its ancestor just below the canvas.</summary>
    static GameObject? TopPanelOf(Component? c)
    {
        if (c == null) return null;
        var t = c.transform;
        while (t.parent != null && t.parent.gameObject.GetComponent<Canvas>() == null) t = t.parent;
        return t.gameObject;
    }
}
