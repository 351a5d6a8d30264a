using SketchIsles.Art.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Characters;

/// <summary>
/// The characters: skins, the heart, the body builder, the drawing and redrawing panels with their cameras, the icon
/// capture. Connected to the stage managers and the character list once those exist.
/// </summary>
public sealed class CharactersScenePart : ScenePart
{
    public CharacterSceneParts Parts = null!;

    /// <summary>Asked when the back key would throw away strokes.</summary>
    public GameObject DiscardDialog = null!;

    public override void Build(SceneParts parts)
    {
        Parts = CharacterSceneBuilder.Build();
        DiscardDialog = ConfirmDialog.Build(Parts.Canvas, "DiscardDialog", "Discard this drawing?", "Your friend is not finished yet.", "Discard", "Keep drawing", out var discard, out var keep);
        DrawPanelParts? asking = null;
        discard.onClick.AddListener(() =>
        {
            DiscardDialog.SetActive(false);
            asking?.CloseBtn.onClick.Invoke();
        });
        keep.onClick.AddListener(() => DiscardDialog.SetActive(false));
        ModalPanel.Register(DiscardDialog, keep);
        foreach (var panel in new[] { Parts.CreatePanel, Parts.RedrawPanel })
        {
            var p = panel;
            // the back key closes the canvas as its close button does, asking first when strokes would be lost;
            // while the close button is hidden (the free first character) there is no way back
            ModalPanel.Register(p.DrawPanelGroup, () =>
            {
                if (!p.CloseBtn.gameObject.activeInHierarchy || !p.CloseBtn.IsInteractable()) return;
                if (p.DrawUI.GetLines().Count > 0)
                {
                    asking = p;
                    DiscardDialog.SetActive(true);
                }
                else p.CloseBtn.onClick.Invoke();
            });
            ModalPanel.Register(p.ConfirmPanelGroup, p.RetryBtn);
        }
    }

    public override void Connect(SceneParts parts)
    {
        var world = parts.Get<WorldScenePart>();
        var work = parts.Get<IslandWorkScenePart>();
        CharacterSceneBuilder.ConnectStage(Parts, world.Stage, work.Series, world.Tasks);
        CharacterSceneBuilder.ConnectInterface(Parts, work.Series._compactCharacterDrawableView, work.CharacterList.View, work.CharacterList.Root, null);
        Parts.CreateFlow._mainCamera ??= world.Camera;
        Parts.RedrawFlow._mainCamera ??= Parts.CreateFlow._mainCamera;

        // While a drawn figure waits for confirmation, the offers, lists and the icons over the fields step aside so
        // that nothing covers the figure or catches a tap meant for it.
        var targets = new List<GameObject> { parts.Get<LevelUpPanelsScenePart>().Canvas.gameObject, work.Overlay.gameObject };
        // the trip's countdown sits where the question stands
        if (parts.Find<Rewards.TravelBoatScenePart>() is { } travel) targets.Add(travel.Widget.Group);
        foreach (var panel in new[] { Parts.CreatePanel, Parts.RedrawPanel })
            if (panel?.ConfirmPanelGroup != null)
                panel.ConfirmPanelGroup.AddComponent<HideWhileShown>()._targets.AddRange(targets);
    }
}
