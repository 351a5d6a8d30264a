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
    /// icon capture. The managers and lists built after this part are connected at the first frame, before any of
    /// them starts. Kept in the context under "characters".
    /// </summary>
    static partial void BuildCharacters(SceneContext ctx)
    {
        var link = new GameObject("CharacterSceneLink").AddComponent<CharacterSceneLink>();
        var parts = CharacterSceneBuilder.Build();
        link.Parts = parts;
        ctx.Set("characters", parts);
    }

    /// <summary>
    /// While a drawn figure waits for confirmation, the offers, lists and the icons over the fields step aside so
    /// that nothing covers the figure or catches a tap meant for it.
    /// </summary>
    static partial void BuildLast(SceneContext ctx)
    {
        var parts = ctx.Get<CharacterSceneParts>("characters");
        if (parts == null) return;
        var targets = new List<GameObject>();
        foreach (var key in new[] { "panelsCanvas", "worldOverlay" })
            if (ctx.Get<Canvas>(key) is { } canvas) targets.Add(canvas.gameObject);
        foreach (var panel in new[] { parts.CreatePanel, parts.RedrawPanel })
            if (panel?.ConfirmPanelGroup != null)
                panel.ConfirmPanelGroup.AddComponent<HideWhileShown>()._targets.AddRange(targets);
    }
}

/// <summary>
/// At the first frame, connects the character flows to the stage managers (series, tasks) and hands them the opening
/// buttons of the interface (the character offer, the character list and its panel). Made before the flows and the
/// managers built after them, so it starts first.
/// </summary>
public class CharacterSceneLink : Behaviour
{
    [DontCopy] public CharacterSceneParts? Parts;

    protected override void Start()
    {
        if (Parts == null) return;
        var series = FindObjectOfType<CharacterSeriesManager>(true);
        CharacterSceneBuilder.ConnectStage(Parts, FindObjectOfType<StageManager>(true), series, FindObjectOfType<StageTaskManager>(true));
        var list = FindObjectOfType<CharaListView>(true);
        CharacterSceneBuilder.ConnectInterface(Parts, series?._compactCharacterDrawableView, list, TopPanelOf(list), null);
        Parts.CreateFlow._mainCamera ??= Camera.main;
        Parts.RedrawFlow._mainCamera ??= Parts.CreateFlow._mainCamera;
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
