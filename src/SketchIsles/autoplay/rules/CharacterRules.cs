using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;

namespace SketchIsles.Autoplay;

/// <summary>Character steps: the free first drawing, then every character the coins pay for.</summary>
public sealed class CharacterStepRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        if (c.Button(SceneReader.Part<CharactersScenePart>()?.Parts.OpenWide) is { } drawFirst)
        {
            c.Tap(drawFirst.Centre, "draw the first character");
            return true;
        }
        if (Offer(c) is { } offer)
        {
            if (offer.Button.gameObject.GetComponentInParent<LevelUpItemView>() is { State.LevelUpEnable: LevelUpEnableType.WithAd }) c.CountAdStep();
            c.ResetScroll();
            c.Tap(offer.Centre, "draw a new character");
            return true;
        }
        if (HiddenItem(c) is { } hidden && c.ScrollToward(hidden.transform)) return true;
        var work = SceneReader.Part<IslandWorkScenePart>();
        if (StepAffordable(c) && c.Button(work?.CharacterListOpenButton) is { } friends && !SceneReader.Shown(work?.CharacterList.Root))
        {
            c.Tap(friends.Centre, "open the character list");
            return true;
        }
        return false;
    }

    /// <summary>True for the items that sell character steps (the character list and its compact offer).</summary>
    public static bool IsCharacterItem(LevelUpItemView view)
    {
        if (view.gameObject.GetComponentInParent<CharaListView>() != null) return true;
        var charas = SceneReader.Part<IslandWorkScenePart>()?.Series;
        return charas != null && charas._compactCharacterDrawableView == view;
    }

    /// <summary>A shown buy button of a character step that coins can pay for.</summary>
    static VisibleButton? Offer(AutoplayContext c)
    {
        foreach (var view in Object.FindObjectsOfType<LevelUpItemView>())
        {
            if (!view.isActiveAndEnabled || view._buyButton == null) continue;
            if (view.State is not { } state || !IsCharacterItem(view) || !c.Takes(state.LevelUpEnable)) continue;
            if (c.Button(view._buyButton) is { } v) return v;
        }
        return null;
    }

    /// <summary>A character step in the open character list that is out of sight.</summary>
    static LevelUpItemView? HiddenItem(AutoplayContext c)
    {
        foreach (var view in Object.FindObjectsOfType<LevelUpItemView>())
        {
            if (!view.isActiveAndEnabled || view._buyButton == null || view.gameObject.GetComponentInParent<CharaListView>() == null) continue;
            if (view.State is { } state && c.Takes(state.LevelUpEnable) && AutoplayContext.Reachable(view._buyButton.transform) == null) return view;
        }
        return null;
    }

    /// <summary>A character step coins pay for now (the character button's badge tells a player).</summary>
    static bool StepAffordable(AutoplayContext c)
    {
        var charas = SceneReader.Part<IslandWorkScenePart>()?.Series;
        return charas != null && charas.States.Any(s => c.Takes(s.LevelUpEnable));
    }
}
