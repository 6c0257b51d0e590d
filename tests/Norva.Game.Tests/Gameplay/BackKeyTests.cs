/*
 * Drives the parking scene through simulated key presses and checks which card opens, closes or
 * takes the key. The constructor opens level 1 and starts listening for clicks, so each test
 * begins on the objective card with a list of clicked button names. Tests about driving call Drive
 * first, which leaves that card and empties the list. From there Tap sends keys, and the outcome
 * is read from the visible panels, the time scale, the clicked names and the platform's quit
 * request.
 */
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Hud;
using Norva.Game.Modes.Parking;
using Norva.Game.Scenes;

namespace Norva.Game.Tests.Gameplay;

/// <summary>
/// Escape in a level and the cards that answer to Enter: Escape pauses a drive, resumes,
/// closes the settings, and over any other card asks "Quit Norva?"; each card's main button
/// takes Enter the frame it opens.
/// </summary>
[Collection(GameplayStatics.Name)]
public sealed class BackKeyTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _clicked = [];

    public BackKeyTests()
    {
        _host = GameplaySceneTests.Open(NorvaParkingScene.Name, PrefKeys.ModeParking, car: 0, level: "1");
        // The ad manager answers the back key, as once the splash has made it.
        _host.Engine.Build(() => AdsSetup.Build(_host.Engine));
        // Subscribed before the first steps below, so a button pressed while the card settles
        // would be recorded too.
        _host.Engine.UI.Clicked += s => _clicked.Add(s.GameObject.Name);
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    private GameEngine E => _host.Engine;

    /// <summary>
    /// Find passes over switched-off objects, so a panel that exists but is closed counts as not
    /// showing.
    /// </summary>
    private bool Showing(string name) => E.Find(name) is not null;

    /// <summary>
    /// Holds the key for one step and releases it for another. Without the second step, two taps of
    /// the same key in a row would look like one long press and the second would do nothing.
    /// </summary>
    private void Tap(Key key)
    {
        E.Input.SetKey(key, true);
        _host.Step();
        E.Input.SetKey(key, false);
        _host.Step();
    }

    /// <summary>
    /// Leaves the objective card and waits 4.5 simulated seconds, by which time the car must have
    /// been handed to the player. The list is then cleared, so a test sees only the clicks it
    /// causes itself.
    /// </summary>
    private void Drive()
    {
        E.UI.Click(E.Find(Names.ObjectiveButton)!.GetComponent<Button>()!);
        _host.RunFor(4.5f);
        Assert.True(E.FindObjectOfType<GamePlay>()!.DrivingHandedOver);
        _clicked.Clear();
    }

    [Fact]
    public void Enter_on_the_objective_card_presses_OK_GO_at_once()
    {
        // No focus is set and no arrow key is sent first, so the card must already have its button
        // focused.
        Tap(Key.Enter);

        Assert.Equal([Names.ObjectiveButton], _clicked);
        Assert.True(Showing(Names.LoadingPanel));
        // Under the loading overlay the keys press nothing more.
        Tap(Key.Enter);
        Tap(Key.Space);
        Assert.Single(_clicked);
    }

    /// <summary>
    /// Each row pairs a panel with the name of the button Enter must press. On the level select
    /// panel that is the button named 2.
    /// </summary>
    [Theory]
    [InlineData(Names.LevelCompletePanel, "Next")]
    [InlineData(Names.TimeOverPanel, "Restart")]
    [InlineData(Names.LevelFailedPanel, "Restart")]
    [InlineData(Names.CrashPanel, "Restart")]
    [InlineData(Names.HitLimitPanel, "Restart")]
    [InlineData(Names.PausePanel, "Resume")]
    [InlineData(Names.SettingsPanel, "Close")]
    [InlineData(Names.LevelSelectPanel, "2")]
    public void A_card_that_opens_over_the_drive_takes_Enter_on_its_main_button(string panel, string main)
    {
        Drive();
        // Driving, the keys walk no buttons: Space is the handbrake.
        Tap(Key.Space);
        Tap(Key.Enter);
        Assert.Empty(_clicked);

        // The panel is looked up under the tagged canvas because it is still switched off, then
        // switched on directly, without playing through a crash or a finished level.
        E.FindWithTag(Tags.Ui)!.FindChild(panel)!.SetActive(true);
        // One step is all the card gets to move the focus to its main button.
        _host.Step();
        Assert.Equal(main, (E.UI.Focused as Button)?.GameObject.Name ?? "(none)");
        Tap(Key.Enter);

        // The tap is seen as both a press and a release, yet it must give exactly one click.
        Assert.Equal(main, Assert.Single(_clicked));
    }

    [Fact]
    public void Escape_pauses_a_drive_resumes_it_and_closes_the_settings()
    {
        Drive();

        Tap(Key.Escape);
        Assert.True(Showing(Names.PausePanel));
        // Pausing stops game time itself, so both the panel and the time scale are checked after
        // each press.
        Assert.Equal(0f, E.Time.TimeScale);
        Tap(Key.Escape);
        Assert.False(Showing(Names.PausePanel));
        Assert.Equal(1f, E.Time.TimeScale);

        E.UI.Click(E.Find("Setting")!.GetComponent<Button>()!);
        Assert.True(Showing(Names.SettingsPanel));
        Tap(Key.Escape);
        Assert.False(Showing(Names.SettingsPanel));
        Assert.Equal(1f, E.Time.TimeScale);
        // Escape had something to resume or close each time, so it must never have reached the
        // quit question.
        Assert.False(Showing(QuitCard.PanelName));
        Assert.False(E.Platform.QuitRequested);
    }

    [Fact]
    public void Back_as_bound_pauses_like_Escape_and_closes_the_keys_panel_over_the_pause_panel_first()
    {
        Drive();
        Tap(Key.Backspace);
        Assert.True(Showing(Names.PausePanel));

        E.UI.Click(E.Find("ShowControls")!.GetComponent<Button>()!);
        Assert.True(Showing(ControlsPanelBuilder.PanelName));
        Tap(Key.Backspace);
        // One press closes only the topmost panel: the keys panel goes and the pause panel beneath
        // it stays for the next press.
        Assert.False(Showing(ControlsPanelBuilder.PanelName));
        Assert.True(Showing(Names.PausePanel));

        // Rebound: the old key is no longer back, the new one is, and Escape always is.
        E.Input.Bindings.BindKey(InputAction.Back, Key.Q);
        // With Back moved to Q, Backspace must leave the pause panel open.
        Tap(Key.Backspace);
        Assert.True(Showing(Names.PausePanel));
        Tap(Key.Q);
        Assert.False(Showing(Names.PausePanel));
        Tap(Key.Escape);
        Assert.True(Showing(Names.PausePanel));
        Assert.False(Showing(QuitCard.PanelName));
    }

    [Fact]
    public void The_engine_key_and_the_hints_follow_a_rebinding()
    {
        var play = E.FindObjectOfType<GamePlay>()!;
        var hint = play.message.GetComponent<Label>()!;
        Assert.Equal("click ENGINE or press E to stop it", hint.Text);
        E.Input.Bindings.BindKey(InputAction.Engine, Key.K);
        E.Input.Bindings.BindKey(InputAction.Camera, Key.V);
        // The rebinding is done before the drive starts, and the hint is read again afterwards
        // from the same label.
        Drive();
        Assert.Equal("click ENGINE or press K to stop it", hint.Text);
        // The engine's state is remembered rather than assumed: E must leave it as it was and K
        // must flip it.
        bool running = play.checkEngine;
        Tap(Key.E);
        Assert.Equal(running, play.checkEngine);
        Tap(Key.K);
        Assert.NotEqual(running, play.checkEngine);

        E.UI.Click(E.Find("Setting")!.GetComponent<Button>()!);
        Assert.Equal("While you drive, V switches the view.", E.Find("ViewKeyHint")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Over_the_objective_card_Escape_asks_and_Enter_stays_while_Tab_Enter_quits()
    {
        Tap(Key.Escape);
        Assert.True(Showing(QuitCard.PanelName));
        Assert.Equal("Quit Norva?", E.Find(QuitCard.PanelName)!.FindChild("Title")!.GetComponent<Label>()!.Text);
        Assert.False(E.Platform.QuitRequested);
        // Staying is the focused answer, so Enter closes the question and the objective card is
        // still there, its own button unpressed.
        Tap(Key.Enter);
        Assert.False(Showing(QuitCard.PanelName));
        Assert.True(Showing(Names.ObjectivePanel));
        Assert.DoesNotContain(Names.ObjectiveButton, _clicked);

        Tap(Key.Escape);
        // Left moves the focus from the staying button to the quitting one, so the same Enter now
        // quits.
        Tap(Key.Left);
        Tap(Key.Enter);
        Assert.True(E.Platform.QuitRequested);
    }
}
