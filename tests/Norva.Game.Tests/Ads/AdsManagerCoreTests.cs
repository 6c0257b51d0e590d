/*
 * Drives the game's ad manager over the simulated SDK and checks its start-up conditions, its
 * single-instance rule, the back key, the outgoing links and the scene change. Each test builds
 * its own AdsRig, whose constructor configures the SDK and builds the scene; most then call Settle
 * so that start-up loads and delayed calls are over before anything is asserted. The manager
 * registers itself in the static AdsManager.Instance, so the class belongs to the AdsStatics
 * collection, which runs without parallel tests.
 */
using Norva.Game.Ads;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Ads;

[Collection(AdsStatics.Name)]
public sealed class AdsManagerCoreTests
{
    /// <summary>
    /// The rows put the limit at 1024 MB for both kinds of memory: 1023 in either one fails. A
    /// graphics figure of 0 still passes, so zero does not count as too little. The last row shows
    /// that enough memory without a network is not online.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, true, true)]
    [InlineData(1023, 4096, true, false)]
    [InlineData(4096, 1023, true, false)]
    [InlineData(4096, 0, true, true)]
    [InlineData(1024, 1024, false, false)]
    public void Memory_and_network_decide_the_online_check(long systemMB, long graphicsMB, bool network, bool online)
    {
        using var rig = new AdsRig(online: network, systemMB: systemMB, graphicsMB: graphicsMB);
        // Read before Settle, so the answer must already be right when the rig's constructor
        // returns.
        Assert.Equal(online, rig.Manager.InternetStatus);
        rig.Settle();
        // Start-up loads and initialisation happen only for an online, capable device.
        Assert.Equal(online, rig.Sdk.Initialized);
        Assert.Equal(online, rig.Manager.HighPricesinterstitialAd is not null);
        // Expected in the offline rows too: keeping the screen awake does not depend on the online
        // check.
        Assert.True(rig.Engine.Platform.KeepScreenAwake);
        Assert.Equal(online, rig.NewLines().Contains("Adapter: com.norva.ads.SimulatedNetwork is initialized."));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_survives_scene_loads()
    {
        using var rig = new AdsRig();
        // The scene builds another manager through the same AdsSetup.Build, so each load of it
        // brings in one duplicate.
        rig.Engine.Scenes.Register("Again", e => AdsSetup.Build(e));
        rig.Settle();
        var first = rig.Manager;
        Assert.Same(first, AdsManager.Instance);

        rig.Engine.Scenes.LoadScene("Again");
        rig.Host.Step(2);
        rig.Engine.Scenes.LoadScene("Again");
        rig.Host.Step(2);

        Assert.Same(first, AdsManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(rig.Engine.FindObjectsOfType<AdsManager>());
        // Two loads give two lines. This is the first NewLines call, so it covers the log from the
        // rig's start, and the first manager must not have written the line either.
        Assert.Equal(2, rig.NewLines().Count(l => l.StartsWith("a second ad manager", StringComparison.Ordinal)));
    }

    [Fact]
    public void Switching_the_manager_off_unregisters_it_and_callers_then_skip()
    {
        using var rig = new AdsRig();
        rig.Settle();
        rig.Manager.GameObject.SetActive(false);
        Assert.Null(AdsManager.Instance);
        // Switching the object back on does not register it again, so Instance stays null.
        rig.Manager.GameObject.SetActive(true);
        Assert.Null(AdsManager.Instance);
    }

    [Fact]
    public void The_back_key_asks_before_it_quits_in_any_scene_once_the_manager_exists()
    {
        using var rig = new AdsRig();
        QuitCardCanvas.Install(rig.Engine);
        rig.Engine.Scenes.Register("Play", e => e.Create("Road"));
        rig.Settle();
        // This scene holds nothing but a road, so the key must be handled by objects that outlived
        // the first scene.
        rig.Engine.Scenes.LoadScene("Play");
        rig.Host.Step(2);
        // Press and release each get a frame of their own, so the next call counts as a new press.
        void Escape()
        {
            rig.Engine.Input.SetKey(Key.Escape, true);
            rig.Host.Step();
            rig.Engine.Input.SetKey(Key.Escape, false);
            rig.Host.Step();
        }

        Escape();
        Assert.NotNull(rig.Engine.Find(Norva.Game.Hud.QuitCard.PanelName));
        Assert.False(rig.Engine.Platform.QuitRequested);
        // A second press is the answer "stay".
        Escape();
        Assert.Null(rig.Engine.Find(Norva.Game.Hud.QuitCard.PanelName));
        // The third press brings the card back, because its quit button has to exist to be
        // clicked.
        Escape();
        rig.Engine.UI.Click(rig.Engine.Find("QuitNorva")!.GetComponent<Button>()!);
        Assert.True(rig.Engine.Platform.QuitRequested);
    }

    [Fact]
    public void Without_a_quit_card_the_back_key_quits_as_on_a_phone()
    {
        using var rig = new AdsRig();
        rig.Settle();
        // No quit card is installed here, so a single frame with the key down is enough to quit.
        rig.Engine.Input.SetKey(Key.Escape, true);
        rig.Host.Step();
        Assert.True(rig.Engine.Platform.QuitRequested);
    }

    [Fact]
    public void While_a_full_screen_ad_is_up_the_back_key_closes_it_instead_of_quitting()
    {
        using var rig = new AdsRig();
        rig.Settle();
        // Settle has loaded the ad, and the rig sets the close delay to 0, so one key press can
        // close it at once.
        rig.Manager.ShowInterstitialAd();
        Assert.NotNull(rig.Sdk.Presenting);
        rig.Engine.Input.SetKey(Key.Escape, true);
        rig.Host.Step();
        Assert.Null(rig.Sdk.Presenting);
        Assert.False(rig.Engine.Platform.QuitRequested);
    }

    [Fact]
    public void Links_open_only_online_and_only_as_web_addresses()
    {
        using var rig = new AdsRig(online: false);
        rig.Manager.RateUs();
        rig.Manager.MoreGames();
        rig.Manager.PrivacyPolicy();
        Assert.Empty(rig.Opened);

        // The manager asks the rig through NetworkReachable, so the change counts from the next
        // call without a rebuild.
        rig.Online = true;
        rig.Manager.RateUs();
        rig.Manager.MoreGames();
        rig.Manager.PrivacyPolicy();
        // A file address and a null link each open nothing, so the list below keeps the three
        // earlier entries.
        rig.Manager.Links.RateUsLink = "file:///etc/passwd";
        rig.Manager.RateUs();
        rig.Manager.Links.PrivacyLink = null;
        rig.Manager.PrivacyPolicy();
        Assert.Equal(["https://norva.example/rate", "https://norva.example/more-games", "https://norva.example/privacy"], rig.Opened);

        // The network is up here; 1023 MB alone is enough to block the links.
        using var lowMemory = new AdsRig(systemMB: 1023);
        lowMemory.Manager.MoreGames();
        Assert.Empty(lowMemory.Opened);
    }

    [Fact]
    public void With_ads_switched_off_nothing_loads_or_shows_and_links_still_open()
    {
        using var rig = new AdsRig(m => { });
        // Set after the scene is built but before any frame is settled, so the switch has to be
        // read later than the build.
        rig.Settings.NoAds = true;
        rig.Settle();
        rig.Manager.ShowInterstitialAd();
        rig.Manager.ShowAllRewardedAd();
        rig.Manager.ShowBannerads("TopRight");
        rig.Manager.ShowMediumRectangleads();
        rig.Manager.HideMediumRectangleAd();
        rig.Settle();
        Assert.False(rig.Sdk.Initialized);
        Assert.Null(rig.Sdk.Presenting);
        Assert.Equal(0, rig.Sdk.LiveViewCount);
        Assert.Null(rig.Manager.HighPricesinterstitialAd);
        Assert.Null(rig.Manager.rewardedInterstitialAd);
        rig.Manager.RateUs();
        Assert.Single(rig.Opened);
    }

    [Fact]
    public void The_manager_loads_the_menu_scene_and_its_exit_quits()
    {
        using var rig = new AdsRig();
        // Registers a bare scene at the menu's index, since that index is what the test compares
        // after NextScene.
        rig.Engine.Scenes.RegisterAt(SceneList.MenuIndex, SceneList.Menu, e => e.Create("MenuRoot"));
        rig.Settle();
        rig.Manager.NextScene();
        rig.Host.Step();
        Assert.Equal(SceneList.MenuIndex, rig.Engine.Scenes.CurrentIndex);
        rig.Manager.ExitGame();
        Assert.True(rig.Engine.Platform.QuitRequested);
    }
}
