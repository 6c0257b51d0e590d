/*
 * Wires run tracking and replay into a gameplay scene that is already built. Fit creates the
 * result labels first, then the watcher that fills them, then a replay director that reads the
 * watcher's recording, cars and HUD. The two share the end panels: the watcher polls them to end
 * the run, and the director hides the active one during a replay and shows it again afterwards.
 * Replay finds that director through the engine.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Game.Progress;

/// <summary>
/// Puts the game's own progress into a built gameplay scene: the run's watcher, the result lines
/// on the level-complete panel and the replay with its camera and bar.
/// </summary>
public static class ProgressFit
{
    public const string ResultName = "Result";
    public const string StarsName = "Stars";
    public const string NewBestName = "NewBest";
    public const string ReplayPanelName = "ReplayPanel";

    /// <summary>The end panels' button that starts the replay.</summary>
    public const string ReplayButton = "Replay";

    /// <summary>The settings panel's switch that shows or hides the ghost car.</summary>
    public const string GhostButton = "Ghost";

    /// <summary>
    /// Call it once per scene, since each call creates another watcher, camera and bar and adds
    /// another listener to the objective's button.
    /// </summary>
    public static LevelProgress Fit(GameplayScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var e = scene.Engine;
        var panels = scene.Panels;
        var complete = panels.Complete;

        var stars = UiKit.Text(e, complete, StarsName, Anchor.Centre, new Vector2(0, -25), new Vector2(400, 60), "", 54f);
        stars.Color = Color.FromHex("#F2C94C");
        var result = UiKit.Text(e, complete, ResultName, Anchor.Centre, new Vector2(0, 35), new Vector2(760, 40), "", 26f);
        var newBest = UiKit.Text(e, complete, NewBestName, Anchor.Centre, new Vector2(0, 80), new Vector2(300, 40), "NEW BEST", 28f);
        newBest.Color = UiKit.Amber;
        // Stays hidden until the watcher shows the result of a run that set a new best.
        newBest.GameObject.SetActive(false);

        var fails = new[] { panels.TimeOver, panels.Failed, panels.Crash, panels.HitLimit };
        var watcher = e.Create("LevelProgress").AddComponent(new LevelProgress
        {
            Mode = scene.Setup.Mode,
            Cars = scene.Cars,
            CompletePanel = complete,
            FailPanels = fails,
            DrivingHud = scene.DrivingHud,
            Hud = scene.Hud.Canvas,
            Objective = panels.Objective,
            Play = scene.Play,
            ResultText = result,
            StarsText = stars,
            NewBest = newBest.GameObject,
        });

        // If the button is missing, nothing is hooked up and the run starts when the driving HUD
        // first shows. Repeated presses are harmless, as BeginRun returns once running.
        panels.Objective.FindChild(Names.ObjectiveButton)?.GetComponent<Button>()?.OnClick.AddListener(watcher.BeginRun);

        var cameraObject = e.Create("ReplayCamera");
        // Above the driving and settings cameras while it is on.
        cameraObject.AddComponent(new Camera { FieldOfView = 55f, Depth = 10f, FarClip = 600f });
        cameraObject.SetActive(false);

        // Must sit on the watcher's own object: a demonstration looks the director up there with
        // GetComponent.
        var director = watcher.GameObject.AddComponent(new ReplayDirector
        {
            Progress = watcher,
            ReplayCamera = cameraObject.GetComponent<Camera>()!,
            Panels = [complete, .. fails],
        });
        // Hung from the shared UI, not an end panel, because Play hides the panel it starts from.
        var bar = UiKit.Widget(e, panels.Ui, ReplayPanelName, Anchor.BottomCentre, new Vector2(0, -24), new Vector2(720, 120));
        director.Title = UiKit.Text(e, bar, "Caption", Anchor.TopCentre, new Vector2(0, 0), new Vector2(400, 36), "REPLAY", 30f);
        // Captions name what a press switches to, so SIDE VIEW matches the initial chase view.
        var view = UiKit.Button(e, bar, "ReplayView", "SIDE VIEW", Anchor.BottomCentre, new Vector2(-230, 0), new Vector2(210, 64), UiKit.Blue, director.SwitchView);
        var speed = UiKit.Button(e, bar, "ReplaySpeed", "HALF SPEED", Anchor.BottomCentre, new Vector2(0, 0), new Vector2(210, 64), UiKit.Blue, director.SwitchSpeed);
        UiKit.Button(e, bar, "ReplayBack", "BACK", Anchor.BottomCentre, new Vector2(230, 0), new Vector2(210, 64), UiKit.Green, director.Back);
        director.Bar = bar;
        director.ViewCaption = UiKit.CaptionOf(view);
        director.SpeedCaption = UiKit.CaptionOf(speed);
        bar.SetActive(false);

        var list = panels.LevelSelect;
        // Range takes a start and a count, so three entries give 2, 3 and 4.
        LevelBadges.Add(e, list.Panel, list.Entries, [.. Enumerable.Range(2, list.Entries.Length)], scene.Setup.Mode);
        return watcher;
    }

    /// <summary>What the REPLAY buttons of the end panels call.</summary>
    public static void Replay(GameEngine e) => ReplayDirector.Of(e)?.Play();
}
