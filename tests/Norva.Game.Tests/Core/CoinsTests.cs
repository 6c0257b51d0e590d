/*
 * Checks that the coin balance is one number, kept under the score preference key, and that
 * listeners hear of a change whether it came through the owner or straight from the store. The
 * second test follows that notice to the labels in the menu, the profile and the gameplay scene.
 */
using Norva.Game.Core;
using Norva.Game.Hud;
using Norva.Game.Modes.Stunt;
using Norva.Game.Tests.Gameplay;
using Norva.Game.Tests.Menu;
using Norva.Game.Tests.Profile;

namespace Norva.Game.Tests.Core;

[Collection(GameplayStatics.Name)]
public sealed class CoinsTests
{
    [Fact]
    public void The_owner_adds_and_spends_on_the_stored_key_and_tells_of_every_change_wherever_it_came_from()
    {
        var prefs = PreferenceStore.InMemory(new Log());
        var coins = Coins.For(prefs);
        var told = new List<int>();
        coins.Changed += told.Add;

        Assert.Same(coins, Coins.For(prefs));
        Assert.Equal(100, coins.Add(100));
        Assert.False(coins.TrySpend(150));
        Assert.Equal(100, prefs.GetInt(PrefKeys.Score));
        Assert.True(coins.TrySpend(100));
        Assert.Equal(-100, coins.Add(-100));
        prefs.SetInt(PrefKeys.Score, 7);
        prefs.SetInt(PrefKeys.Score, 7);
        prefs.SetInt(PrefKeys.Level, 3);
        prefs.DeleteKey(PrefKeys.Score);

        // Each entry is the new balance, not the difference: 100 added, 100 spent, 100 taken below
        // zero, 7 written directly, then 0 for the deleted key. The refused spend, the repeated 7
        // and the write to another key add no entry.
        Assert.Equal([100, 0, -100, 7, 0], told);
        Assert.Equal(0, coins.Balance);
    }

    [Fact]
    public void Every_coin_display_shows_the_balance_from_its_first_frame_and_follows_each_change_at_once()
    {
        using (var menu = MenuFixture.Open(p => p.SetInt(PrefKeys.Score, 500)))
        {
            Assert.Equal("500", menu.Menu.score.Text);
            menu.Prefs.SetInt(PrefKeys.Score, 525);
            Assert.Equal("525", menu.Menu.score.Text);
        }

        using (var profile = ProfileFixture.Returning(p => p.SetInt(PrefKeys.Score, 40)))
        {
            profile.Host.Step();
            Assert.Equal("40", profile.Menu.Cash_text.Text);
            Coins.For(profile.Engine).Add(5);
            Assert.Equal("45", profile.Menu.Cash_text.Text);
        }

        using var host = GameplaySceneTests.Open(NorvaStuntScene.Name, PrefKeys.ModeStunt);
        host.Step();
        var hud = host.Engine.FindObjectOfType<indicator>()!;
        Assert.Equal("0", hud.SCORE.Text);
        Coins.For(host.Engine).Add(StuntNames.Pay);
        Assert.Equal("5", hud.SCORE.Text);

        // A display that is gone no longer listens.
        var label = hud.SCORE;
        // The coins are added before the new scene has had a step. The old label must stay at 5,
        // while the new display picks up 10, the balance after both payments.
        host.Engine.Scenes.LoadImmediately(NorvaStuntScene.Name);
        Coins.For(host.Engine).Add(StuntNames.Pay);
        Assert.Equal("5", label.Text);
        host.Step();
        Assert.Equal("10", host.Engine.FindObjectOfType<indicator>()!.SCORE.Text);
    }
}
