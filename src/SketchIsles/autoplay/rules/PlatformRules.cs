using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Autoplay;

/// <summary>The start-up screens: read and accept the privacy notice, answer the consent form.</summary>
public sealed class StartupScreensRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        if (SceneReader.Part<PlatformScenePart>() is not { } platform) return false;
        if (SceneReader.Shown(platform.Gdpr.Notice) && c.Button(platform.PrivacyAcceptButton) is { } accept)
        {
            c.Tap(accept.Centre, "accept the privacy notice");
            return true;
        }
        // the consent form is built once, with the first scene
        if (SceneReader.Shown(platform.ConsentForm) && c.Button(platform.ConsentButton) is { } consent)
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
        // the prompt outlives reloads, so it is not always the one the running scene built
        if (Object.FindObjectOfType<StarsReviewPanel>() is not { } panel || !SceneReader.Shown(panel.gameObject)) return false;
        if (panel.Chosen == 0 && panel.Stars.Length > 0 && c.Button(panel.Stars[^1].transform.parent?.GetComponent<Button>()) is { } star)
        {
            c.Tap(star.Centre, "give five stars");
            return true;
        }
        if (c.Button(panel.Submit) is { } submit)
        {
            c.Tap(submit.Centre, "submit the rating");
            return true;
        }
        return false;
    }
}

/// <summary>
/// Once: open the settings and follow the social link, which pays its one-time reward. The link is tapped once: when
/// no browser starts it pays nothing, and the panel is left to <see cref="ClosePanelRule"/> rather than tapped forever.
/// </summary>
public sealed class SettingsLinkRule : IAutoplayRule
{
    bool _followed;

    public bool TryAct(AutoplayContext c)
    {
        if (InstagramFollowButtonTapped.Value || _followed) return false;
        if (SceneReader.Part<PlatformScenePart>() is not { } platform) return false;
        bool open = SceneReader.Shown(platform.Settings.gameObject);
        if (open && c.Button(platform.Settings.InstagramLink?.GetComponent<Button>()) is { } follow)
        {
            _followed = true;
            c.Tap(follow.Centre, "follow the game's page");
            return true;
        }
        // Once the first island is well under way.
        if (c.Now >= 600f && !open && c.Button(platform.SettingsButton) is { } settings)
        {
            c.Tap(settings.Centre, "open the settings");
            return true;
        }
        return false;
    }
}
