/*
 * Drives banner, interstitial, rewarded and rewarded interstitial ads through an SdkFixture, which
 * supplies the ad SDK, its settings, an engine and a host that is stepped by hand. A typical test
 * loads an ad, waits for the SDK to go idle, shows the ad, steps frames with chosen input, and
 * checks what is presenting and what the game gets back. Callbacks are collected in counters or
 * locked lists, so the SDK must be idle again before those are read. LoadedInterstitial and
 * ClosesOn carry the repeated set-up, and the closing tests check pure layout arithmetic without a
 * fixture.
 */
using System.Numerics;

using Norva.Ads.Sdk;

namespace Norva.Ads.Tests;

public sealed class AdObjectTests
{
    [Fact]
    public void A_banner_shows_itself_once_loaded_unless_hidden_before_its_content_came()
    {
        using var f = new SdkFixture("always@0.5");
        var shown = new BannerView(f.Sdk, "unit/b", AdSize.Banner, AdPosition.TopRight);
        var hidden = new BannerView(f.Sdk, "unit/m", AdSize.MediumRectangle, AdPosition.BottomLeft);
        shown.LoadAd(AdRequest.Plain);
        hidden.LoadAd(AdRequest.Plain);
        hidden.Hide();
        // Checked before the wait, while both loads are still pending: asking for an ad does not
        // make even the unhidden view visible.
        Assert.Empty(f.Sdk.VisibleViews());

        Assert.True(f.Sdk.WaitIdle());
        Assert.Equal([shown], f.Sdk.VisibleViews());
        // Hiding holds back only the display. The load still completes, which is why Show below
        // can reveal the view without a second LoadAd.
        Assert.NotNull(hidden.Creative);

        hidden.Show();
        shown.Destroy();
        Assert.Equal([hidden], f.Sdk.VisibleViews());
        Assert.Equal(AdFormat.MediumRectangle, hidden.Format);
        // The destroyed banner has left the count, while the medium rectangle still holds its
        // place.
        Assert.Equal(1, f.Sdk.LiveViewCount);
    }

    [Fact]
    public void Only_the_latest_load_answers_and_a_destroyed_ad_answers_nothing()
    {
        using var f = new SdkFixture("always@0.5");
        var ad = new InterstitialAd(f.Sdk, "unit/i");
        int loaded = 0;
        // Counted with Interlocked because the handler need not run on the test's thread.
        ad.OnAdLoaded += (_, _) => Interlocked.Increment(ref loaded);
        ad.LoadAd(AdRequest.Plain);
        // The second request replaces the first while that is pending, so the count must end at
        // exactly 1: 2 would mean both answered, 0 that neither did.
        ad.LoadAd(AdRequest.Plain);
        var gone = new BannerView(f.Sdk, "unit/b", AdSize.Banner, AdPosition.Top);
        int bannerEvents = 0;
        gone.OnBannerAdLoaded += (_, _) => bannerEvents++;
        gone.OnBannerAdLoadFailed += (_, _) => bannerEvents++;
        gone.LoadAd(AdRequest.Plain);
        // Destroyed with its load still pending, so neither the loaded nor the failed handler may
        // run afterwards.
        gone.Destroy();

        Assert.True(f.Sdk.WaitIdle());
        Assert.Equal(1, loaded);
        Assert.Equal(0, bannerEvents);
        Assert.Empty(f.Sdk.VisibleViews());
    }

    [Fact]
    public void A_failed_load_reports_no_fill_with_a_text_form()
    {
        using var f = new SdkFixture("never@0");
        var ad = new RewardedAd(f.Sdk, "unit/r");
        AdFailedToLoadEventArgs? failure = null;
        ad.OnAdFailedToLoad += (_, e) => failure = e;
        ad.LoadAd(AdRequest.Plain);
        Assert.True(f.Sdk.WaitIdle());
        Assert.False(ad.IsLoaded());
        Assert.Equal(LoadAdError.NoFill, failure!.LoadAdError.Code);
        Assert.Contains("No fill", failure.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Switched_off_ads_never_fill_whatever_the_policy()
    {
        using var f = new SdkFixture("always@0");
        // The policy would fill the request, so the failure can only come from this switch. It is
        // set after the fixture is built, so the SDK has to honour a change made before the load.
        f.Settings.NoAds = true;
        var ad = new InterstitialAd(f.Sdk, "unit/i");
        bool failed = false;
        ad.OnAdFailedToLoad += (_, _) => failed = true;
        ad.LoadAd(AdRequest.Plain);
        Assert.True(f.Sdk.WaitIdle());
        Assert.True(failed);
    }

    /// <summary>
    /// Returns an interstitial whose load has finished but which is not yet shown. The list handed
    /// out is the one the close handler keeps writing to, so it is empty at first, and callers wait
    /// for the SDK to go idle before reading it.
    /// </summary>
    private static InterstitialAd LoadedInterstitial(SdkFixture f, out List<string> events)
    {
        var ad = new InterstitialAd(f.Sdk, "unit/i");
        var list = new List<string>();
        ad.OnAdClosed += (_, _) => { lock (list) { list.Add("closed"); } };
        ad.LoadAd(AdRequest.Plain);
        Assert.True(f.Sdk.WaitIdle());
        events = list;
        return ad;
    }

    /// <summary>What the game's own code sees of the input, frame by frame.</summary>
    private sealed class InputWatcher : Component
    {
        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            var input = Engine.Input;
            // One entry per frame however many of these inputs are active, so the length of the
            // list is the number of frames in which input reached the game.
            if (input.GetKey(Key.W) || input.PointerDown || input.PointerHeld || input.GetKeyDown(Key.Escape))
            {
                Seen.Add($"frame {Time.FrameCount}");
            }
        }
    }

    [Fact]
    public void An_interstitial_holds_time_input_and_the_music_until_its_close_button_is_pressed_after_the_delay()
    {
        using var f = new SdkFixture();
        InputWatcher watcher = null!;
        f.Host.BuildScene(e => watcher = e.Create("Watcher").AddComponent<InputWatcher>());
        // A scale other than 1 tells handing back the game's own value apart from resetting to
        // normal speed.
        f.Engine.Time.TimeScale = 0.5f;
        var ad = LoadedInterstitial(f, out var events);
        ad.Show();
        // Showing uses up the loaded ad, so it stops counting as loaded while it is still on
        // screen.
        Assert.False(ad.IsLoaded());
        Assert.NotNull(f.Sdk.Presenting);
        Assert.True(f.Engine.Audio.MusicDucked);

        // Under the ad the game gets nothing: not the time, not the keys.
        f.Engine.Input.SetKey(Key.W, true);
        // W is down for this single frame only, so an entry in the watcher would mean the key
        // leaked through the ad.
        f.Host.Step();
        Assert.Equal(0f, f.Engine.Time.DeltaTime);
        f.Engine.Input.SetKey(Key.W, false);

        // A click on the close button before it shows does nothing.
        var close = AdLayout.CloseButton(f.Engine.Input.ScreenSize);
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        f.Engine.Input.SetPointer(centre, true);
        f.Host.Step();
        f.Engine.Input.SetPointer(centre, false);
        Assert.NotNull(f.Sdk.Presenting);

        // The cast drops any part frame and the added one makes up for it: a 1 second delay at
        // 0.25 second steps would give 5 frames. The delay runs out although the game's DeltaTime
        // is zero, and its end alone does not close the ad.
        f.Host.Step((int)(f.Settings.InterstitialCloseDelaySeconds / f.Host.FixedStep) + 1);
        Assert.NotNull(f.Sdk.Presenting);
        f.Engine.Input.SetPointer(centre, true);
        f.Host.Step();
        f.Engine.Input.SetPointer(centre, false);
        Assert.Null(f.Sdk.Presenting);
        Assert.False(f.Engine.Audio.MusicDucked);
        // The tap that closed the ad was the ad's, not the game's.
        Assert.Empty(watcher.Seen);
        Assert.Equal(0.5f, f.Engine.Time.TimeScale);

        // A frame without input comes first. Had the closing tap reached the game late, it would
        // add a second entry and the single-entry check would fail.
        f.Host.Step();
        f.Engine.Input.SetKey(Key.W, true);
        f.Host.Step();
        Assert.Single(watcher.Seen);

        Assert.True(f.Sdk.WaitIdle());
        Assert.Equal(["closed"], events);
        // The ad was spent by its first showing, so without a new load this presents nothing.
        ad.Show();
        Assert.Null(f.Sdk.Presenting);
    }

    // The back key closes a full-screen ad: Escape and the pad's Back always, the Back action as bound.
    [Theory]
    [InlineData(null, Key.Escape, true)]
    [InlineData(null, Key.Backspace, true)]
    [InlineData(Key.Q, Key.Q, true)]
    [InlineData(Key.Q, Key.Backspace, false)]
    [InlineData(Key.Q, Key.Escape, true)]
    public void The_back_key_as_bound_closes_a_full_screen_ad(Key? boundTo, Key pressed, bool closes) =>
        Assert.Equal(closes, ClosesOn(i => { if (boundTo is { } k) { i.Bindings.BindKey(InputAction.Back, k); } }, i => i.SetKey(pressed, true)));

    /// <summary>
    /// A null leaves the default bindings, under which East closes the ad. Once Back is bound to
    /// North, East no longer does, so a binding replaces the default instead of adding to it.
    /// </summary>
    [Theory]
    [InlineData(null, PadButton.East, true)]
    [InlineData(null, PadButton.Back, true)]
    [InlineData(PadButton.North, PadButton.East, false)]
    [InlineData(PadButton.North, PadButton.North, true)]
    public void The_pads_back_as_bound_closes_a_full_screen_ad(PadButton? boundTo, PadButton pressed, bool closes) =>
        Assert.Equal(closes, ClosesOn(i => { if (boundTo is { } p) { i.Bindings.BindPad(InputAction.Back, p); } }, i => i.SetPad(pressed, true)));

    /// <summary>
    /// Binds first, then shows an ad, presses once the close delay has passed, and reports whether
    /// the ad was gone one frame later. Waiting out the delay means a false result is due to the
    /// button and not to pressing too soon.
    /// </summary>
    private static bool ClosesOn(Action<InputState> bind, Action<InputState> press)
    {
        using var f = new SdkFixture();
        bind(f.Engine.Input);
        var ad = LoadedInterstitial(f, out _);
        ad.Show();
        f.Host.Step((int)(f.Settings.InterstitialCloseDelaySeconds / f.Host.FixedStep) + 2);
        press(f.Engine.Input);
        f.Host.Step();
        return f.Sdk.Presenting is null;
    }

    [Fact]
    public void A_time_scale_the_game_sets_under_the_ad_is_the_one_handed_back()
    {
        using var f = new SdkFixture();
        var ad = LoadedInterstitial(f, out _);
        ad.Show();
        f.Host.Step();
        // The game writes its scale while the ad is up. Time must still stand still in the next
        // frame, so the write is kept for later and not applied.
        f.Engine.Time.TimeScale = 1f;
        f.Host.Step();
        Assert.Equal(0f, f.Engine.Time.DeltaTime);
        // The last write wins: 0.25 differs from the held 0 and from the earlier 1, so the final
        // check can only pass on this value.
        f.Engine.Time.TimeScale = 0.25f;
        f.Host.Step((int)(f.Settings.InterstitialCloseDelaySeconds / f.Host.FixedStep) + 1);
        f.Engine.Input.SetKey(Key.Escape, true);
        f.Host.Step();
        Assert.Null(f.Sdk.Presenting);
        Assert.Equal(0.25f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Without_a_viewer_a_full_screen_ad_closes_on_the_next_frame_and_a_rewarded_one_pays_first()
    {
        using var f = new SdkFixture();
        f.Sdk.HasViewer = false;
        var rewarded = new RewardedAd(f.Sdk, "unit/r");
        var events = new List<string>();
        rewarded.OnUserEarnedReward += (_, r) => { lock (events) { events.Add($"reward {r.Type}"); } };
        rewarded.OnAdClosed += (_, _) => { lock (events) { events.Add("closed"); } };
        rewarded.LoadAd(AdRequest.Plain);
        f.Settle();
        rewarded.Show();
        // Time is held from the call to Show itself, before a frame has run.
        Assert.Equal(0f, f.Engine.Time.TimeScale);

        f.Host.Step();
        Assert.Null(f.Sdk.Presenting);
        // Handed back before time advanced: the frame lost no game time to the ad.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        // Compared to 5 decimal places; a full step shows that the scale was back at 1 before this
        // frame's time was worked out.
        Assert.Equal(f.Host.FixedStep, f.Engine.Time.DeltaTime, 5);
        Assert.True(f.Sdk.WaitIdle());
        Assert.Equal(["reward coins", "closed"], events);
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_gives_up_the_reward()
    {
        using var f = new SdkFixture();
        var rewarded = new RewardedAd(f.Sdk, "unit/r");
        int rewards = 0;
        rewarded.OnUserEarnedReward += (_, _) => Interlocked.Increment(ref rewards);
        rewarded.LoadAd(AdRequest.Plain);
        f.Settle();
        rewarded.Show();
        // These frames must stay shorter than the time it takes to earn the reward, or the count
        // below would not be zero.
        f.Host.Step(11);
        f.Engine.Input.SetKey(Key.Escape, true);
        f.Host.Step();
        Assert.Null(f.Sdk.Presenting);
        Assert.True(f.Sdk.WaitIdle());
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void A_second_full_screen_ad_is_refused_while_one_is_up_and_stays_loaded()
    {
        using var f = new SdkFixture();
        var first = LoadedInterstitial(f, out _);
        var second = LoadedInterstitial(f, out _);
        first.Show();
        second.Show();
        // Unlike a successful Show, a refused one does not use up the ad, so it can be shown
        // later.
        Assert.True(second.IsLoaded());

        RewardedInterstitialAd? ri = null;
        RewardedInterstitialAd.LoadAd(f.Sdk, "unit/ri", AdRequest.Plain, (ad, _) => ri = ad);
        Assert.True(f.Sdk.WaitIdle());
        string? failure = null;
        // This format reports the refusal through an event, which is read only after the SDK has
        // gone idle.
        ri!.OnAdFailedToPresentFullScreenContent += e => failure = e.Message;
        ri.Show(_ => { });
        Assert.True(f.Sdk.WaitIdle());
        Assert.NotNull(failure);
    }

    [Fact]
    public void A_rewarded_interstitial_presents_pays_through_its_callback_and_is_dismissed_once()
    {
        using var f = new SdkFixture();
        f.Sdk.HasViewer = false;
        f.Settings.RewardedSeconds = 1;
        RewardedInterstitialAd? ri = null;
        AdError? error = null;
        RewardedInterstitialAd.LoadAd(f.Sdk, "unit/ri", AdRequest.Plain, (ad, e) => (ri, error) = (ad, e));
        Assert.True(f.Sdk.WaitIdle());
        Assert.Null(error);
        var events = new List<string>();
        ri!.OnAdDidPresentFullScreenContent += () => { lock (events) { events.Add("presented"); } };
        ri.OnAdDidDismissFullScreenContent += () => { lock (events) { events.Add("dismissed"); } };
        ri.OnAdFailedToPresentFullScreenContent += _ => { lock (events) { events.Add("failed"); } };
        // Records whether the reward callback runs on the SDK's event thread; the expected text
        // below ends in True.
        ri.Show(r => { lock (events) { events.Add("reward " + r.Type + " " + f.Sdk.OnEventThread); } });
        f.Host.Step(12);
        Assert.True(f.Sdk.WaitIdle());
        // A second Show of the spent ad adds only "failed": no second reward and no second
        // dismissal.
        ri.Show(_ => { });
        Assert.True(f.Sdk.WaitIdle());
        Assert.Equal(["presented", "reward coins True", "dismissed", "failed"], events);

        using var none = new SdkFixture("never@0");
        // The variable still holds the ad from the first half, so finding null afterwards proves
        // that the callback ran and passed no ad.
        RewardedInterstitialAd.LoadAd(none.Sdk, "unit/ri", AdRequest.Plain, (ad, e) => (ri, error) = (ad, e));
        Assert.True(none.Sdk.WaitIdle());
        Assert.Null(ri);
        Assert.IsType<LoadAdError>(error);
    }

    /// <summary>
    /// At 1280 by 720 sizes are unscaled: a 320 wide banner at the top right starts at 1280 - 320 =
    /// 960, and a centred 300 by 250 one at (490, 235). Half that window halves the banner to 160
    /// by 25, at y = 360 - 25 = 335. Doubling only the width leaves it at 320 by 50, so the scale
    /// does not follow width alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "banner", AdPosition.TopRight, 960, 0, 320, 50)]
    [InlineData(1280, 720, "banner", AdPosition.Bottom, 480, 670, 320, 50)]
    [InlineData(1280, 720, "smart", AdPosition.Top, 0, 0, 1280, 50)]
    [InlineData(1280, 720, "adaptive", AdPosition.BottomLeft, 0, 630, 1280, 90)]
    [InlineData(640, 360, "banner", AdPosition.BottomLeft, 0, 335, 160, 25)]
    [InlineData(2560, 720, "banner", AdPosition.TopLeft, 0, 0, 320, 50)]
    [InlineData(1280, 720, "mrec", AdPosition.Center, 490, 235, 300, 250)]
    public void Banner_rectangles_take_interface_pixels_scaled_with_the_window(int w, int h, string kind, AdPosition position, float x, float y, float rw, float rh)
    {
        // The rows name sizes by text because attribute arguments must be constants; a name not
        // listed here means the plain banner.
        var size = kind switch
        {
            "smart" => AdSize.SmartBanner,
            "adaptive" => AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
            "mrec" => AdSize.MediumRectangle,
            _ => AdSize.Banner,
        };
        Assert.Equal(new AdRect(x, y, rw, rh), AdLayout.ViewRect(size, position, new Vector2(w, h)));
    }

    [Fact]
    public void The_medium_rectangle_is_centred_and_fits_a_small_window()
    {
        // Unscaled, the 250 pixel height would not fit in 200, so this window forces the rectangle
        // to shrink.
        var r = AdLayout.ViewRect(AdSize.MediumRectangle, AdPosition.Center, new Vector2(320, 200));
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 320 && r.Y + r.Height <= 200, r.ToString());
        // Equal left and right margins, to 3 decimal places, mean it is centred across the window.
        Assert.Equal(r.X, 320 - r.X - r.Width, 3);
    }
}
