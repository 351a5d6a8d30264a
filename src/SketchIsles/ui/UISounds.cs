namespace SketchIsles.UI;

/// <summary>Interface sounds; the sound settings point these at the player when they exist.</summary>
public static class UISounds
{
    /// <summary>Played when a buy button is tapped.</summary>
    public static Action Tap = () => { };
}
