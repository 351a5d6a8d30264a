/*
 * Drives the platform features inside the complete game scene: sound, links, privacy notice,
 * consent, review, offline cover, haptics, notifications, promotion clip and window mode. A test
 * prepares the player and any static settings through the fixture, loads the scene, then taps
 * controls and runs frames by hand. Restarting through the fixture begins a new run that still has
 * the stored preferences, which is how persistence is told apart from state held in memory. Static
 * settings that the scene reads while starting must be in place before the load.
 */
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Services;
using SketchIsles.Tests.Scene;
using SketchIsles.UI;

namespace SketchIsles.Tests.Services.Platform;

/// <summary>The platform services in the whole game scene, used through the screen as a player would.</summary>
public sealed class PlatformSceneTests : IDisposable
{
    readonly GameSceneFixture _f = new();

    public void Dispose()
    {
        // The audio state is static and outlives the scene, so a test that mutes or lowers it has
        // to put it back for the next one.
        Audio.muted = false;
        Audio.volume = 1f;
        _f.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each use, because a restart replaces the scene and a cached part would
    /// belong to the old one.
    /// </summary>
    PlatformScenePart Platform => _f.Part<PlatformScenePart>();

    /// <summary>
    /// Inactive buttons are searched too, and First throws when no button has the name, so a
    /// renamed object fails the test here.
    /// </summary>
    Button Named(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == name);

    void OpenSettings()
    {
        _f.Tap(Platform.SettingsButton);
        Assert.True(Platform.Settings.IsShown);
    }

    [Fact]
    public void The_sound_switch_mutes_every_source_at_once_and_stays_off_after_a_restart()
    {
        _f.ReturningPlayer(0).Load();
        Assert.True(Platform.Settings.SoundToggle!.Value);
        Assert.False(Audio.muted);

        OpenSettings();
        _f.Tap(Platform.Settings.SoundToggle!);
        Assert.True(Audio.muted);
        Assert.True(SoundManager.Singleton!._tapSE!.mute);
        // The fallback of -1 separates a stored "off" (0) from a key that was never written.
        Assert.Equal(0, _f.Prefs.GetInt(SoundActive.KEY, -1));

        Audio.muted = false; // a new process starts with the sound on
        _f.Restart();
        Assert.True(Audio.muted);
        // The source itself is checked besides the global flag, since both have to follow the
        // stored setting on the new start.
        Assert.True(SoundManager.Singleton!._tapSE!.mute);
        Assert.False(Platform.Settings.SoundToggle!.Value);
    }

    /// <summary>
    /// Reports failure the way a backend does, with false and a reason, so the link's handling of a
    /// refused opening can be tested without a browser.
    /// </summary>
    sealed class BrowserThatFails : IUrlOpenerBackend
    {
        public bool Open(Uri address, out string? problem)
        {
            problem = "no browser";
            return false;
        }
    }

    /// <summary>
    /// Two ways of not opening are covered: the first two addresses are refused for their scheme
    /// with no failing backend installed, while the https one is acceptable and fails only in the
    /// browser.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://sketch-isles.example/follow", true)]
    public void A_link_that_was_not_opened_pays_nothing_and_keeps_its_promise(string address, bool browserFails)
    {
        _f.ReturningPlayer(50).Load();
        OpenSettings();
        var link = Platform.Settings.InstagramLink!;
        link._url = address;
        if (browserFails) UrlOpener.Backend = new BrowserThatFails();

        _f.Tap(link);
        // A failed tap must leave all three untouched: the coins, the reward badge and the stored
        // "tapped" flag. Setting the flag early would use up the single reward.
        Assert.Equal(50, _f.Coins);
        Assert.True(Platform.Settings._firstInstagramLinkTapReward!.activeSelf);
        Assert.False(InstagramFollowButtonTapped.Value);

        // once it opens, the reward is paid as promised
        UrlOpener.Backend = null;
        // With no backend set, an acceptable address counts as opened, so the same link now pays
        // 50 + 100 = 150.
        link._url = "https://sketch-isles.example/follow";
        _f.Tap(link);
        Assert.Equal(150, _f.Coins);
        Assert.False(Platform.Settings._firstInstagramLinkTapReward!.activeSelf);
    }

    [Fact]
    public void The_link_pays_one_hundred_coins_once_in_total_and_opens_the_address_every_time()
    {
        _f.ReturningPlayer(50).Load();
        OpenSettings();
        var link = Platform.Settings.InstagramLink!;
        Assert.True(Platform.Settings._firstInstagramLinkTapReward!.activeSelf);

        _f.Tap(link);
        Assert.Equal(150, _f.Coins);
        Assert.False(Platform.Settings._firstInstagramLinkTapReward!.activeSelf);
        _f.Tap(link);
        Assert.Equal(150, _f.Coins);
        // Two taps give two openings but one payment: the reward depends on the stored flag, the
        // opening does not.
        Assert.Equal(["https://sketch-isles.example/follow", "https://sketch-isles.example/follow"], UrlOpener.Opened);

        _f.Restart();
        Assert.False(Platform.Settings._firstInstagramLinkTapReward!.activeSelf);
        Platform.Settings.Show();
        _f.Host.RunFrames(1);
        _f.Tap(Platform.Settings.InstagramLink!);
        // The flag was stored, so a tap in the new run leaves the balance at 150 as well.
        Assert.Equal(150, _f.Coins);
    }

    [Fact]
    public void The_privacy_notice_gates_the_game_until_accepted_and_is_not_shown_after_a_restart()
    {
        StartupSettings.ShowPrivacyNotice = true;
        _f.ReturningPlayer(0).Load();
        // Both canvases are taken before the notice is accepted, so the later checks show that
        // these same objects were switched back on.
        var hud = _f.Part<HudScenePart>().Canvas.gameObject;
        var drawing = _f.Part<SketchIsles.Characters.CharactersScenePart>().Parts.Canvas.gameObject;
        Assert.True(Platform.Gdpr.IsNoticeShown);
        Assert.False(hud.activeSelf);
        Assert.False(drawing.activeSelf);
        Assert.False(EventSender.Singleton!.enabled);

        _f.Tap(Named(Platform.Gdpr.Notice!, "PrivacyPolicy"));
        Assert.Equal(["https://sketch-isles.example/privacy"], UrlOpener.Opened);
        // Reading the policy is not consent: the notice stays up until Accept is tapped.
        Assert.True(Platform.Gdpr.IsNoticeShown);

        _f.Tap(Named(Platform.Gdpr.Notice!, "Accept"));
        Assert.False(Platform.Gdpr.IsNoticeShown);
        Assert.True(hud.activeSelf);
        Assert.True(drawing.activeSelf);
        Assert.True(EventSender.Singleton!.enabled);
        Assert.True(_f.Prefs.HasKey(GDPRManager.KEY));

        // The notice is requested again before the load, so its absence comes from the stored
        // acceptance and not from the setting being off.
        _f.Restart(beforeLoad: () => StartupSettings.ShowPrivacyNotice = true);
        Assert.False(Platform.Gdpr.IsNoticeShown);
        Assert.True(_f.Part<HudScenePart>().Canvas.gameObject.activeSelf);
    }

    [Fact]
    public void Until_the_privacy_notice_is_accepted_nothing_is_recorded_and_no_ad_shows_and_then_events_flow()
    {
        using var analytics = new SketchIsles.Tests.Services.AnalyticsFile();
        StartupSettings.ShowPrivacyNotice = true;
        // No returning player is prepared here, so this is a first start, the case in which the
        // earliest progress events would occur.
        _f.Load();
        // A banner can exist without being visible and is therefore asked whether it is on screen,
        // whereas finding one ad card is enough.
        bool AnyAdOnScreen() =>
            _f.Host.FindAll<SimulatedBannerView>(true).Any(b => b.IsOnScreen) || _f.Host.FindAll<SimulatedAdCard>().Length > 0;

        // long enough for the ad network to load its units and for the first-start events to have happened
        _f.Host.Advance(20f);
        Assert.True(Platform.Gdpr.IsNoticeShown);
        Assert.Empty(analytics.Lines());
        Assert.False(AnyAdOnScreen());
        // The ad manager's whole object is inactive under the notice.
        Assert.False(_f.Part<AdsScenePart>().Ads.AdManager.gameObject.activeSelf);
        Assert.False(_f.Host.Find<AttributionManager>(includeInactive: true)!.IsAlreadyConnected);

        _f.Tap(Named(Platform.Gdpr.Notice!, "Accept"));
        _f.Host.Advance(20f);
        var lines = analytics.Lines();
        // Being the very first line, this shows that nothing was written ahead of it while the
        // notice was up.
        Assert.Equal("progression initialize", lines[0]);
        Assert.Contains("attribution connect", lines);
        Assert.Contains(lines, l => l.StartsWith("events ad_impression"));
        Assert.True(AnyAdOnScreen());
        // what happened under the notice was dropped, not sent late
        Assert.DoesNotContain("events Reach_Island_0_0", lines);
    }

    [Fact]
    public void The_review_is_asked_for_once_per_installation_and_stored_before_the_answer()
    {
        _f.ReturningPlayer(0).Load();
        var rating = RatingManager.Singleton!;
        rating.Show();
        rating.Show();
        Assert.Equal(1, rating.ReviewsStarted);
        // Read before any frame has run and before a star is chosen, so a player who quits with
        // the panel open still counts as asked.
        Assert.Equal(1, _f.Prefs.GetInt("ALREADY_RATED"));
        _f.Host.RunFrames(2);
        var panel = Platform.RatingPanel!;
        Assert.True(panel.IsShown);
        // Submit stays disabled until a star is picked, so a review without a rating can't be
        // sent.
        Assert.False(panel.Submit!.interactable);

        _f.Tap(Named(panel.gameObject, "Star4"));
        Assert.Equal(4, panel.Chosen);
        _f.Tap(panel.Submit!);
        _f.Host.RunFrames(2);
        Assert.False(panel.IsShown);
        Assert.Contains("Review: 4 of 5 stars", _f.Logged);

        _f.Restart();
        RatingManager.Singleton!.Show();
        // The counter belongs to the new run's manager. It stays at 0 because the stored key stops
        // Show before a review begins.
        Assert.Equal(0, RatingManager.Singleton!.ReviewsStarted);
    }

    [Fact]
    public void Going_offline_covers_the_screen_and_freezes_game_time_and_coming_back_restores_a_doubled_scale()
    {
        _f.ReturningPlayer(0).Load();
        var net = new FixedReachability(true);
        NetworkSettings.Reachability = net;
        // The boost doubles the normal scale of 1, which is the 2 expected once the connection is
        // back.
        TimeScaleController.SpeedBoostActive = true;

        net.IsReachable = false;
        _f.Host.RunFrames(1);
        Assert.True(Platform.OfflineCover!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        var frozen = Time.time;
        _f.Host.Advance(2f);
        // Two seconds of host time pass without moving game time, as the scale of 0 stops it.
        Assert.Equal(frozen, Time.time);

        net.IsReachable = true;
        _f.Host.RunFrames(1);
        Assert.False(Platform.OfflineCover!.activeSelf);
        Assert.Equal(2f, Time.timeScale);
        Assert.Contains("scale: 2", _f.Logged);

        // A boost that ends under the cover leaves normal speed when the connection returns.
        net.IsReachable = false;
        _f.Host.RunFrames(1);
        // The boost ends while the scale is 0. The return must therefore work from the current
        // boost state: restoring the 2 seen before the cover would leave the game running fast.
        TimeScaleController.SpeedBoostActive = false;
        net.IsReachable = true;
        _f.Host.RunFrames(1);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Haptics_need_both_the_remote_switch_and_the_player_s_switch()
    {
        _f.ReturningPlayer(0).Load();
        var taptic = TapticActiveManager.Singleton!;
        taptic.Impact();
        // The remote switch is off by default, so this impact is dropped although the player's own
        // switch is on.
        Assert.Equal(0, PlatformHaptics.Impacts);
        RemoteConfigDataStore.Instance!.Vibration.Value = true;
        taptic.Impact();
        Assert.Equal(1, PlatformHaptics.Impacts);
        OpenSettings();
        _f.Tap(Platform.Settings.VibrationToggle!);
        taptic.Impact();
        // The count stays at 1 with the remote switch still on, so the player's switch alone is
        // enough to block an impact.
        Assert.Equal(1, PlatformHaptics.Impacts);
        Assert.Equal(0, _f.Prefs.GetInt(VibrationActive.KEY, -1));
    }

    /// <summary>
    /// The columns are the consent mode, whether a form appears, and whether ads end up on. An
    /// error and a refusal both leave ads off without showing a form.
    /// </summary>
    [Theory]
    [InlineData(ConsentMode.NotRequired, false, true)]
    [InlineData(ConsentMode.FormRequired, true, true)]
    [InlineData(ConsentMode.Error, false, false)]
    [InlineData(ConsentMode.AdsNotAllowed, false, false)]
    public void Ads_and_attribution_switch_on_only_once_the_consent_allows_ads(ConsentMode mode, bool form, bool adsOn)
    {
        ConsentSettings.Mode = mode;
        _f.ReturningPlayer(0).Load();
        var ads = _f.Part<AdsScenePart>().Ads.AdManager.gameObject;
        Assert.Equal(form, Platform.ConsentForm!.activeSelf);
        if (form)
        {
            // While the form is open the ads must still be off; they follow the answer, not the
            // form's appearance.
            Assert.False(ads.activeSelf);
            _f.Tap(Named(Platform.ConsentForm!, "Consent"));
            _f.Host.RunFrames(1);
            Assert.False(Platform.ConsentForm!.activeSelf);
        }
        Assert.Equal(adsOn, ads.activeSelf);
        Assert.Equal(adsOn, Platform.Consent!.IsAlreadyConcentFormClosed);
        if (mode == ConsentMode.Error) Assert.Contains(_f.Logged, l => l.Contains("Consent: update failed"));

        if (!form) return;
        // The same mode would call for the form again, so its absence shows that the answer given
        // in the first run was remembered.
        _f.Restart(beforeLoad: () => ConsentSettings.Mode = mode);
        Assert.False(Platform.ConsentForm!.activeSelf);
        Assert.True(_f.Part<AdsScenePart>().Ads.AdManager.gameObject.activeSelf);
    }

    [Fact]
    public void Leaving_and_coming_back_with_the_clock_moved_delivers_what_fell_due_and_then_cancels_everything()
    {
        var scheduler = new InMemoryNotificationScheduler();
        _f.ReturningPlayer(0);
        // The scheduler has to be in place before the load, because the start itself makes the
        // first cancel call, counted below.
        LocalNotifications.Scheduler = scheduler;
        _f.Load();
        Assert.Equal(1, scheduler.CancelCount); // a start counts as coming back

        _f.Host.Pause();
        // Pausing is what fills the schedule: all eight reminders are planned as the player
        // leaves.
        Assert.Equal(8, scheduler.Pending.Count);
        _f.Host.ManualClock!.Advance(TimeSpan.FromHours(24));
        _f.Host.RunFrames(1); // a minimised window keeps its frames
        // Two of the eight fall due within the 24 hours, and they are delivered on a frame while
        // the game is still paused.
        Assert.Equal(["😭✨The characters miss you💔", "🎨Let's make the world bigger🌎"], scheduler.Shown.Select(n => n.Text));

        _f.Host.Resume();
        Assert.Empty(scheduler.Pending);
        // Resuming clears the notifications already shown as well as the pending ones.
        Assert.Empty(scheduler.Shown);
    }

    [Fact]
    public void The_promotion_clip_is_filmed_into_a_texture_of_the_player_s_size_and_its_button_opens_the_entry()
    {
        _f.ReturningPlayer(0).Load();
        OpenSettings();
        var clip = Platform.Clip;
        var raw = clip._rawImageForVideo!;
        var texture = Assert.IsType<RenderTexture>(raw.texture);
        Assert.Equal((640, 360, 24), (texture.width, texture.height, texture.depth));
        // The player must render into the very texture the image displays; an equal-sized copy
        // would leave the picture blank.
        Assert.Same(texture, clip._videoPlayer!.targetTexture);
        Assert.True(clip._videoPlayer.isPlaying);
        // The expected name and address are read through the clip's current index, so the test
        // holds whichever entry is being shown.
        var entry = clip._ourGameDatas[clip.index];
        Assert.Equal(entry.AppName, clip._appName!.text);

        _f.Tap(clip.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Play"));
        Assert.Equal([entry.URL_Android], UrlOpener.Opened);

        Platform.Settings.Hide();
        _f.Host.RunFrames(1);
        // The clip stops with its panel, but only after a frame has run.
        Assert.False(clip._videoPlayer.isPlaying);
    }

    [Fact]
    public void The_desktop_controls_are_kept_and_the_nudge_moves_the_view_only_when_asked_for()
    {
        _f.ReturningPlayer(0).Load();
        OpenSettings();
        var desktop = _f.Host.Find<DesktopSettingsView>()!.Parts!;
        desktop.Volume.value = 0.4f;
        Assert.Equal(0.4f, Audio.volume, 3);
        _f.Tap(desktop.Fullscreen);
        // Take hands over the window change that is waiting, here the switch to fullscreen.
        Assert.True(WindowMode.Take());
        _f.Tap(desktop.Notifications);

        RemoteConfigDataStore.Instance!.Vibration.Value = true;
        var cam = Camera.main!;
        TapticActiveManager.Singleton!.Impact();
        _f.Host.RunFrames(2);
        // With the nudge setting off, an impact doesn't even add the component to the camera.
        Assert.Null(cam.gameObject.GetComponent<CameraNudge>());
        _f.Tap(desktop.HapticNudge);
        TapticActiveManager.Singleton!.Impact();
        _f.Host.RunFrames(2);
        var nudge = cam.gameObject.GetComponent<CameraNudge>()!;
        // The range demands a visible shift but limits it to 0.3 units, so the view never jumps
        // far.
        Assert.InRange(nudge.Offset.Length(), 0.01f, 0.3f);
        _f.Host.RunFrames(12);
        // Within the next 12 frames the offset returns to exactly zero, so repeated impacts can't
        // make the camera drift.
        Assert.Equal(0f, nudge.Offset.Length());

        _f.Restart();
        Assert.Equal(0.4f, DesktopSettings.Volume, 3);
        Assert.Equal(0.4f, Audio.volume, 3);
        Assert.True(DesktopSettings.Fullscreen);
        Assert.True(WindowMode.Take());
        // One tap turned notifications off, so the stored value differs from the default and
        // proves it was saved.
        Assert.False(DesktopSettings.Notifications);
        Assert.True(DesktopSettings.HapticNudge);
    }

    /// <summary>
    /// Down and up each get a frame of their own, so the press is noticed once and the following
    /// call counts as a new press.
    /// </summary>
    void PressF11()
    {
        _f.Host.Input.SetKey(KeyCode.F11, true);
        _f.Host.RunFrames(1);
        _f.Host.Input.SetKey(KeyCode.F11, false);
        _f.Host.RunFrames(1);
    }

    [Fact]
    public void F11_and_the_fullscreen_switch_change_one_stored_setting_that_only_a_new_run_applies()
    {
        _f.ReturningPlayer(0).Load();
        // Null means that no change is waiting: a player with nothing stored keeps the window as
        // it is.
        Assert.Null(WindowMode.Take());
        var desktop = _f.Host.Find<DesktopSettingsView>()!.Parts!;

        OpenSettings();
        _f.Tap(desktop.Fullscreen);
        Assert.True(WindowMode.Take());
        // F11 with the panel open: the switch follows at once
        PressF11();
        // Each change is taken as soon as it is made, so a null further on can only mean that no
        // new one was requested.
        Assert.False(WindowMode.Take());
        Assert.False(DesktopSettings.Fullscreen);
        Assert.False(desktop.Fullscreen.Value);
        Platform.Settings.Hide();
        PressF11();
        Assert.True(WindowMode.Take());
        Assert.True(DesktopSettings.Fullscreen);

        // a scene load (a boat leaving, a new area) keeps the window as it is, and the new switch shows the setting
        PressF11();
        Assert.False(WindowMode.Take());
        SceneManager.LoadScene(GameScene.Name);
        _f.Host.RunFrames(3);
        // The setting was stored as windowed and its request already taken, so the reload has
        // nothing to apply.
        Assert.Null(WindowMode.Take());
        // The reload builds a new view, so the controls have to be fetched again before the switch
        // is read.
        desktop = _f.Host.Find<DesktopSettingsView>()!.Parts!;
        Assert.False(desktop.Fullscreen.Value);
        // the keeper of the key is one for the run: one press is one change
        PressF11();
        // Were a second key handler added by the reload, one press would toggle twice and end on
        // false.
        Assert.True(WindowMode.Take());
        Assert.True(desktop.Fullscreen.Value);
        SceneManager.LoadScene(GameScene.Name);
        _f.Host.RunFrames(3);
        // Fullscreen is the stored value this time, and still the scene load asks for nothing;
        // only a new run does.
        Assert.Null(WindowMode.Take());

        // the next start comes up as the player left it
        _f.Restart();
        Assert.True(WindowMode.Take());
        Assert.True(_f.Host.Find<DesktopSettingsView>()!.Parts!.Fullscreen.Value);
        PressF11();
        _f.Restart();
        // The last press stored windowed mode, and a start with that setting requests no change.
        Assert.Null(WindowMode.Take());
    }
}
