/*
 * Checks the ad manager where it meets the engine: its arrival with the splash scene and the
 * blocking of input under a full-screen ad. The first test builds its own host, so that the
 * manager comes from the scene itself, while the second uses AdsRig. Both share the process-wide
 * manager and receiver state, so they belong to the collection that runs without parallel tests.
 */
using System.Numerics;
using Norva.Ads.Sdk;
using Norva.Game.Ads;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Ads;

[Collection(AdsStatics.Name)]
public sealed class AdsSceneTests
{
    [Fact]
    public void The_splash_scene_brings_the_manager_which_serves_the_menu_and_closes_its_ads_itself_with_no_window()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false }, 0.05f);
        var settings = new AdsSettings();
        Assert.True(settings.Fill.TryApply("always@0", out _));
        var sdk = MobileAds.For(host.Engine);
        // HasViewer is left unset here, unlike in AdsRig, so the interstitial closes itself and
        // nothing calls CloseFullScreen.
        sdk.Configure(settings);
        host.Engine.Platform.SystemMemoryMB = 4096;
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadImmediately(SceneList.Splash);
        var manager = AdsManager.Instance!;
        Assert.NotNull(manager);
        manager.NetworkReachable = () => true;

        host.RunUntil(() => host.Engine.Scenes.CurrentIndex == SceneList.MenuIndex, 200, "the menu");
        Assert.Same(manager, AdsManager.Instance);
        Assert.True(sdk.WaitIdle());
        host.Step();
        Assert.True(manager.HighPricesinterstitialAd!.IsLoaded());
        Assert.Contains(sdk.VisibleViews(), v => v.Format == AdFormat.Banner);

        manager.ShowInterstitialAd();
        Assert.NotNull(sdk.Presenting);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        host.RunUntil(() => sdk.Presenting is null, 200, "the interstitial to close itself");
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Taps_on_a_full_screen_ad_never_reach_the_buttons_under_it()
    {
        using var rig = new AdsRig();
        int presses = 0;
        rig.Host.BuildScene(e =>
        {
            var canvas = UiKit.Canvas(e, "Menu", 0);
            // The button covers the whole 1280x720 screen, so a tap that leaks through the ad,
            // wherever it lands, raises the count.
            UiKit.Button(e, canvas, "Everywhere", "TAP", Anchor.TopLeft, Vector2.Zero, new Vector2(1280, 720), Color.White, () => presses++);
        });
        rig.Settle();
        // Press and release each get a frame of their own, because input is read once per step.
        void Tap(Vector2 at)
        {
            rig.Engine.Input.SetPointer(at, true);
            rig.Host.Step();
            rig.Engine.Input.SetPointer(at, false);
            rig.Host.Step();
        }
        Tap(new Vector2(640, 360));
        Assert.Equal(1, presses);

        rig.Manager.ShowInterstitialAd();
        Assert.NotNull(rig.Sdk.Presenting);
        Tap(new Vector2(640, 360));
        var close = AdLayout.CloseButton(rig.Engine.Input.ScreenSize);
        Tap(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        Assert.Null(rig.Sdk.Presenting);
        // Two taps landed during the ad, one in the middle and one on its close button, yet the
        // count is still 1.
        Assert.Equal(1, presses);

        Tap(new Vector2(640, 360));
        Assert.Equal(2, presses);
    }
}
