/*
 * Shows a short-lived banner whose look is worked out from its age alone. Show stamps the time and
 * Refresh, run at once and again in LateUpdate, turns the age into scale and alpha, so a second
 * Show restarts the effect. Build creates the box and hands its parts to the component; Refresh
 * does nothing until both are set.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.UI;

/// <summary>"Island complete!" pops up in the upper part of the screen while the next island rises.</summary>
public sealed class IslandCompleteBanner : Behaviour
{
    public const string TEXT = "Island complete!";
    public const float SECONDS = 2.4f;

    public RectTransform? _box;
    public CanvasGroup? _group;
    /// <summary>
    /// Negative infinity makes the age infinite, so the banner counts as hidden until the first
    /// Show.
    /// </summary>
    [DontCopy] float _shownAt = float.NegativeInfinity;

    public bool Visible => Time.unscaledTime - _shownAt < SECONDS;

    public void Show()
    {
        _shownAt = Time.unscaledTime;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (_group == null || _box == null) return;
        float age = Time.unscaledTime - _shownAt;
        if (age < 0 || age >= SECONDS)
        {
            if (_group.alpha != 0) _group.alpha = 0;
            return;
        }
        // a quick pop with a little overshoot, a rest, then a fade
        float pop = age < 0.3f ? age / 0.3f : 1f;
        // Runs from 0.6 through about 0.86 at 0.15 s to 0.6 + 0.55 - 0.15 = 1, meeting the resting
        // scale without a jump.
        float scale = pop < 1f ? 0.6f + 0.55f * pop - 0.15f * pop * pop * pop : 1f;
        _box.localScale = new Vector3(scale, scale, 1);
        // Alpha stays 1 until 2.0 s, is 0.5 at 2.2 s and reaches 0 at 2.4 s.
        _group.alpha = MathF.Min(1f, (SECONDS - age) / 0.4f);
    }

    public static IslandCompleteBanner Build(Transform parent)
    {
        var box = Box("IslandComplete", parent, new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(760, 160));
        Image(box, UIColors.Green, 85, raycast: false);
        Label(Fill("Text", box, 10), Icons.Star + "  " + TEXT + "  " + Icons.Star, 64, Color.white, bold: true, outline: UIColors.Ink);
        var group = box.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
        var banner = box.gameObject.AddComponent<IslandCompleteBanner>();
        banner._box = box;
        banner._group = group;
        return banner;
    }
}
