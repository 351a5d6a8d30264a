using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Autoplay;

/// <summary>The start-up screens: read and accept the privacy notice, answer the consent form.</summary>
public sealed class StartupScreensRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        if (SceneReader.Shown("PrivacyNotice") != null && c.Button("Accept") is { } accept)
        {
            c.Tap(accept.Centre, "accept the privacy notice");
            return true;
        }
        if (SceneReader.Shown("ConsentForm") != null && c.Button("Consent") is { } consent)
        {
            c.Tap(consent.Centre, "consent to ads");
            return true;
        }
        return false;
    }
}

/// <summary>The rating prompt: five stars and submit.</summary>
public sealed class RatingPromptRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        if (SceneReader.Shown("RatingPanel") == null) return false;
        if (Object.FindObjectOfType<StarsReviewPanel>() is { Chosen: 0 } && c.Button("Star5") is { } star)
        {
            c.Tap(star.Centre, "give five stars");
            return true;
        }
        if (c.Button("Submit") is { } submit)
        {
            c.Tap(submit.Centre, "submit the rating");
            return true;
        }
        return false;
    }
}

/// <summary>Once: open the settings and follow the social link, which pays its one-time reward.</summary>
public sealed class SettingsLinkRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        if (InstagramFollowButtonTapped.Value) return false;
        if (SceneReader.Shown("SettingsPanel") != null && c.Button("FollowLink") is { } follow)
        {
            c.Tap(follow.Centre, "follow the game's page");
            return true;
        }
        // Once the first island is well under way.
        if (c.Now >= 600f && SceneReader.Shown("SettingsPanel") == null && c.Button("SettingsButton") is { } open)
        {
            c.Tap(open.Centre, "open the settings");
            return true;
        }
        return false;
    }
}
