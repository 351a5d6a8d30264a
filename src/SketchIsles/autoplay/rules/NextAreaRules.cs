/*
 * Steps through the area picker one tap per call: while the first toggle is off it taps that, and
 * only a later call that finds it on goes for OK.
 */
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;

namespace SketchIsles.Autoplay;

/// <summary>The next-area picker: the first character rides the whale.</summary>
public sealed class PickNextAreaCharacterRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        if (SceneReader.Part<AreasScenePart>()?.Picker is not { } chooser || !chooser.isActiveAndEnabled || chooser._okBtn == null) return false;
        var toggles = chooser.Toggles;
        // With no toggles, or a first entry that lacks one, selection is skipped and OK is tried
        // directly.
        if (toggles.Count > 0 && toggles[0] && toggles[0].Toggle is { } first && !first.isOn)
        {
            if (AutoplayContext.Reachable(first.transform) is { } p) c.Tap(p, "pick the first character");
            // Claims the turn even when the toggle was out of reach and nothing was tapped, so OK
            // is never tapped while the first toggle is off.
            return true;
        }
        if (c.Button(chooser._okBtn) is { } ok)
        {
            c.Tap(ok.Centre, "send the character off on the whale");
            return true;
        }
        return false;
    }
}
