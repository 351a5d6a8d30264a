using SketchIsles.Engine;
using SketchIsles.Rewards;

namespace SketchIsles.Autoplay;

/// <summary>
/// The travel boat: once it is offered, send the first character on the first trip offered, take the free skip,
/// and collect the coins when the boat is back; the next trip waits a while. Ad skips are left alone.
/// </summary>
public sealed class TravelRule : IAutoplayRule
{
    /// <summary>Game seconds between a collection and the next trip: a departure reloads the island, so not back to back.</summary>
    const float Rest = 300f;
    float _nextTrip = float.NegativeInfinity;

    public bool TryAct(AutoplayContext c)
    {
        if (SceneReader.Part<TravelBoatScenePart>() is not { } part || !Object.IsAlive(part.Manager)) return false;
        var boat = part.Manager;

        if (part.Chooser is { } chooser && chooser.isActiveAndEnabled)
        {
            var toggles = chooser.Toggles;
            if (toggles.Count > 0 && toggles[0] && toggles[0].Toggle is { } first && !first.isOn)
            {
                if (AutoplayContext.Reachable(first.transform) is { } p) c.Tap(p, "pick who goes sailing");
                return true;
            }
            if (c.Button(chooser._okBtn) is { } ok) c.Tap(ok.Centre, "send the character sailing");
            return true;
        }
        // while the boat is made ready the camera flies; nothing else to do
        if (boat.IsDeparting) return true;

        if (SceneReader.Shown(part.Panel.Root))
        {
            foreach (var trip in part.Panel.Trips)
                if (trip && trip.gameObject.activeInHierarchy && c.Button(trip._button) is { } go)
                {
                    c.Tap(go.Centre, "choose a trip for the boat");
                    return true;
                }
            return false;
        }
        if (c.Button(part.Widget.Complete) is { } collect)
        {
            _nextTrip = c.Now + Rest;
            c.Tap(collect.Centre, "collect the coins the boat brought back");
            return true;
        }
        if (c.Button(part.Widget.FreeSkip) is { } skip)
        {
            c.Tap(skip.Centre, "skip 15 minutes of the trip for free");
            return true;
        }
        if (c.Now >= _nextTrip && c.Button(part.Widget.Travel) is { } open)
        {
            c.Tap(open.Centre, "open the boat's trips");
            return true;
        }
        return false;
    }
}
