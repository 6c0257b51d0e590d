/*
 * Walks the real splash, menu and Play chain in a headless host and checks which ad is up at each
 * stage. Play hands a script to ScenarioRunner and fails the test with the result's text, so the
 * waits and expects inside a script count as assertions. The scripts depend on their order, since
 * each one starts from the panel where the last one stopped.
 */
using Norva.Ads.Sdk;
using Norva.Game.Ads;
using Norva.Game.Scenes;
using Norva.Game.Tests.Gameplay;

namespace Norva.Game.Tests.Ads;

/// <summary>The ads along the real menu road: the loading screens' switch and the chain's interstitials reach the manager.</summary>
[Collection(GameplayStatics.Name)]
public sealed class AdsMenuRoadTests
{
    private static void Play(HeadlessHost host, string script)
    {
        var result = new ScenarioRunner(host).Run(script);
        Assert.True(result.Success, result.ToString());
    }

    [Fact]
    public void Loading_screens_show_the_medium_rectangle_and_a_chain_step_waits_behind_its_interstitial()
    {
        GameplayStatics.Reset();
        using var host = new HeadlessHost(fixedStep: 1f / 50f);
        var settings = new AdsSettings { InterstitialCloseDelaySeconds = 0 };
        Assert.True(settings.Fill.TryApply("always@0", out _));
        var sdk = MobileAds.For(host.Engine);
        sdk.Configure(settings);
        // With a viewer present the interstitial stays up until CloseFullScreen is called, which
        // lets the test hold the chain for as long as it likes.
        sdk.HasViewer = true;
        host.Engine.Platform.SystemMemoryMB = 4096;
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Scenes.LoadImmediately(SceneList.Splash);
        AdsManager.Instance!.NetworkReachable = () => true;

        Play(host, "until scene Menu 3\nframes 1\nclick Down\nuntil active MenuLoadingPanel 3\nframes 5\n");
        Assert.True(sdk.WaitIdle());
        var up = Assert.Single(sdk.VisibleViews());
        Assert.Equal(AdFormat.MediumRectangle, up.Format);

        Play(host, "until active MainMenuPanel 12\nframes 5\n");
        Assert.True(sdk.WaitIdle());
        // WaitIdle covers the SDK's thread alone; this frame runs what was queued for the main
        // thread.
        host.Step();
        up = Assert.Single(sdk.VisibleViews());
        Assert.Equal((AdFormat.Banner, AdPosition.TopRight), (up.Format, up.Position));

        Play(host, "click Play\nwait 1.6\n");
        Assert.NotNull(sdk.Presenting);
        Assert.Equal(AdFormat.Interstitial, sdk.Presenting!.Format);
        // The ad holds the chain: however long it stays up, the next panel waits.
        Play(host, "wait 5\nexpect active LoadingPanel\nexpect inactive ShowroomPanel\nexpect timescale 0\n");
        Assert.True(sdk.CloseFullScreen());
        Play(host, "until active ShowroomPanel 2.1\nexpect inactive LoadingPanel\n");
    }
}
