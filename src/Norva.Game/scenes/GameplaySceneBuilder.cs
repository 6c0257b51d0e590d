using System.Numerics;
using Norva.Engine;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Levels;
using Norva.Vehicle;

namespace Norva.Game.Scenes;

/// <summary>What makes one gameplay scene itself: its name, mode, levels and mode-specific content.</summary>
/// <param name="Name">Scene name in the build list.</param>
/// <param name="Mode">The mode's stored name ("Wash", "Stunt", "Parking").</param>
/// <param name="Levels">The mode's level catalogue.</param>
public sealed record GameplaySceneSetup(string Name, string Mode, LevelCatalogue Levels)
{
    /// <summary>
    /// Builds the shared stations under <see cref="GameplayScene.StationsRoot"/> and fills
    /// <see cref="GameplayScene.Stations"/>. Without it every station is a bare marker and the
    /// destination is the finish volume.
    /// </summary>
    public Action<GameplayScene>? BuildStations { get; init; }

    /// <summary>Builds the ground the levels stand on under <see cref="GameplayScene.World"/>; the town when not set.</summary>
    public Action<GameplayScene>? BuildWorld { get; init; }

    /// <summary>Adds mode content to one level (station placements, checkpoints, coins).</summary>
    public Action<GameplayScene, LevelContent>? BuildLevel { get; init; }

    /// <summary>Adds anything else once the whole scene stands (e.g. components on every car).</summary>
    public Action<GameplayScene>? Finish { get; init; }
}

/// <summary>One level's content root and what the shared builder put in it.</summary>
public sealed class LevelContent
{
    public required GameplayLevel Record { get; init; }

    /// <summary>Inactive until the gameplay controller opens this level.</summary>
    public required GameObject Root { get; init; }

    public required GameObject Spawn { get; init; }

    /// <summary>Its placements of the shared stations; add calls to <c>On_start</c>.</summary>
    public required my_level_script Script { get; init; }

    public required level HitRule { get; init; }

    public required GameObject Help { get; init; }
}

/// <summary>
/// A gameplay scene under construction: everything the shared builder made, for the mode's
/// own builder to add to. Positions on the map come from level records through <see cref="At"/>.
/// </summary>
public sealed class GameplayScene
{
    internal GameplayScene(SceneKit kit, GameplaySceneSetup setup)
    {
        Kit = kit;
        Setup = setup;
    }

    public SceneKit Kit { get; }
    public GameEngine Engine => Kit.Engine;
    public GameplaySceneSetup Setup { get; }

    /// <summary>Root of the hierarchy holding the town, the stations and the level contents.</summary>
    public GameObject World { get; internal set; } = null!;
    public my_level_data Stations { get; internal set; } = null!;
    public GameObject StationsRoot { get; internal set; } = null!;
    public GameObject LevelsRoot { get; internal set; } = null!;
    public List<LevelContent> Levels { get; } = [];
    public GameObject[] Cars { get; internal set; } = [];
    public GamePlay Play { get; internal set; } = null!;
    public TimeController Timer { get; internal set; } = null!;

    /// <summary>The driving HUD (tagged "RccCanvas").</summary>
    public GameObject DrivingHud { get; internal set; } = null!;

    /// <summary>The gameplay canvas root (tagged "UI"): children 0, 1 and 3 are the complete, time-over and pause panels.</summary>
    public GameObject Ui { get; internal set; } = null!;

    /// <summary>The HUD canvas with the top bar, the side controls and the help hints.</summary>
    public GameObject HudCanvas { get; internal set; } = null!;
    public GameObject Controls { get; internal set; } = null!;
    public GameObject CompletePanel { get; internal set; } = null!;
    public GameObject TimeOverPanel { get; internal set; } = null!;
    public GameObject FailedPanel { get; internal set; } = null!;
    public GameObject PausePanel { get; internal set; } = null!;
    public GameObject CrashPanel { get; internal set; } = null!;
    public GameObject HitLimitPanel { get; internal set; } = null!;
    public GameObject LevelSelectPanel { get; internal set; } = null!;
    public GameObject ObjectivePanel { get; internal set; } = null!;
    public GameObject SettingsPanel { get; internal set; } = null!;
    public GameObject LoadingPanel { get; internal set; } = null!;
    public Label HitsLeft { get; internal set; } = null!;
    public SkyMaterial DaySky { get; internal set; } = null!;
    public SkyMaterial NightSky { get; internal set; } = null!;

    /// <summary>World position of a map spot, on the road surface.</summary>
    public static Vector3 At(Spot spot, float height = 0f) => new(spot.X, height, spot.Z);

    public static Quaternion Facing(Spot spot) => MathUtil.FromEulerDegrees(0f, spot.Heading, 0f);

    /// <summary>An empty marker at a spot (spawn points, station spots), under a parent.</summary>
    public GameObject Marker(string name, GameObject parent, Spot spot, float height = 0f)
    {
        var m = Engine.Create(name, parent);
        m.Transform.Position = At(spot, height);
        m.Transform.Rotation = Facing(spot);
        return m;
    }

    /// <summary>
    /// A finish volume: a glowing bay with posts and a turning arrow; driving the car into it
    /// wins the level once.
    /// </summary>
    public GameObject FinishVolume(string name, GameObject parent)
    {
        var kit = Kit;
        var zone = Engine.Create(name, parent);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(7f, 3f, 8f);
        trigger.Center = new Vector3(0, 1.5f, 0);
        zone.AddComponent(new LevelComplete { levelComplete = CompletePanel });
        var glow = kit.Material("finish glow", Color.FromHex("#2ECC71").WithAlpha(0.55f), 0.1f, emission: Color.FromHex("#1E8449"));
        var post = kit.Material("finish post", Color.FromHex("#F4F6F7"), 0.4f, emission: Color.FromHex("#303030"));
        kit.Shape("Bay", zone, kit.UnitBox, glow, new Vector3(0, 0.03f, 0), new Vector3(7f, 0.04f, 8f), isStatic: false);
        foreach (var (x, z) in new[] { (-3.6f, -4f), (3.6f, -4f), (-3.6f, 4f), (3.6f, 4f) })
        {
            kit.Shape("Post", zone, kit.UnitCylinder, post, new Vector3(x, 0.8f, z), new Vector3(0.25f, 1.6f, 0.25f), isStatic: false);
        }
        var arrow = kit.Shape("Arrow", zone, kit.UnitCone, glow, new Vector3(0, 4.5f, 0), new Vector3(1.6f, 2f, 1.6f), isStatic: false);
        arrow.Transform.LocalRotation = MathUtil.FromEulerDegrees(180f, 0f, 0f);
        arrow.AddComponent<rotator>();
        return zone;
    }
}

/// <summary>
/// Builds what every gameplay scene shares: the town, the player cars, the driving camera and
/// HUD, the gameplay canvas with its panels and buttons, the level contents with their hazards,
/// the gameplay controller and the level timer. The mode's builder adds its own content through
/// the hooks of <see cref="GameplaySceneSetup"/>.
/// </summary>
public static class GameplaySceneBuilder
{
    public static GameplayScene Build(GameEngine e, GameplaySceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(setup);
        var scene = new GameplayScene(new SceneKit(e), setup);
        e.Build(() => Compose(scene));
        return scene;
    }

    private static void Compose(GameplayScene s)
    {
        var e = s.Engine;
        s.World = e.Create("World");
        s.Stations = s.World.AddComponent<my_level_data>();
        var sun = Environment(s);
        if (s.Setup.BuildWorld is { } world)
        {
            world(s);
        }
        else
        {
            CityBuilder.Build(s.Kit, s.World);
        }

        s.DrivingHud = Vehicle.DrivingHud.Build(e);
        s.DrivingHud.Tag = Tags.RccCanvas;
        s.DrivingHud.SetActive(false);

        var playObject = e.Create("GamePlay");
        playObject.AddComponent<AudioSource>().Loop = true;
        var play = playObject.AddComponent(new GamePlay());
        s.Play = play;

        var hud = GameplayCanvas.BuildHud(s);
        GameplayCanvas.BuildPanels(s, hud);
        Cameras(e);
        s.Cars = Cars(s);

        s.StationsRoot = e.Create("Stations", s.World);
        (s.Setup.BuildStations ?? DefaultStations)(s);
        s.LevelsRoot = e.Create("Levels", s.World);
        foreach (var record in s.Setup.Levels.Levels)
        {
            var content = Level(s, record);
            s.Levels.Add(content);
            s.Setup.BuildLevel?.Invoke(s, content);
        }

        var rain = Rain(s);
        play.RccCanvas = s.DrivingHud;
        play.Cars = s.Cars;
        play.PlayLevels = [.. s.Levels.Select(l => l.Root)];
        play.LevelCarPositions = [.. s.Levels.Select(l => l.Spawn)];
        play.message = hud.EngineHint;
        play.start = hud.EngineButton;
        play.stop = hud.EngineStopped;
        play.run = hud.EngineRunning;
        play.checkEngine = true;
        play.night = s.NightSky;
        play.Day = s.DaySky;
        play.Dlight = sun;
        play.Controls = s.Controls;
        play.plane = hud.IntroHint;
        play.Levels = hud.Entries;
        play.LockedLevels = hud.Locks;
        play.HelpGameObjects = [.. s.Levels.Select(l => l.Help)];
        play.complevel = s.CompletePanel;
        play.levelselect = s.LevelSelectPanel;
        play.missionpanel = s.ObjectivePanel;
        play.loading = s.LoadingPanel;
        play.LevelFailed = s.FailedPanel;
        play.RainEffect = rain;

        var timerObject = e.Create("LevelTimer");
        timerObject.AddComponent<AudioSource>();
        s.Timer = timerObject.AddComponent(new TimeController
        {
            timeTM = hud.Clock,
            timeToCompleteLevels = s.Setup.Levels.TimeTable(),
            timeToCompleteLevel = 120f,
            buttonPaused = hud.PauseButton,
            zoomSprite = null,
            player1 = s.DrivingHud,
        });
        s.Setup.Finish?.Invoke(s);
    }

    /// <summary>Sun, day and night skies; the day sky is up at start.</summary>
    private static Light Environment(GameplayScene s)
    {
        var e = s.Engine;
        s.DaySky = new SkyMaterial("day sky")
        {
            TopColor = Color.FromHex("#2F74D0"),
            HorizonColor = Color.FromHex("#CFE6F7"),
            GroundColor = Color.FromHex("#70806A"),
            Clouds = 0.35f,
            SunColor = new Color(1f, 0.96f, 0.85f),
        };
        s.NightSky = new SkyMaterial("night sky")
        {
            TopColor = Color.FromHex("#050A1A"),
            HorizonColor = Color.FromHex("#1B2845"),
            GroundColor = Color.FromHex("#101418"),
            Stars = 1f,
            Clouds = 0.1f,
            SunColor = new Color(0.8f, 0.85f, 1f),
            SunDirection = Vector3.Normalize(new Vector3(-0.4f, 0.5f, 0.6f)),
        };
        e.RenderSettings.Skybox = s.DaySky;
        var sunObject = e.Create("Sun");
        sunObject.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(-0.3f, -0.7f, 0.5f)), Vector3.UnitY);
        var sun = sunObject.AddComponent<Light>();
        sun.Intensity = 0.8f;
        sun.Color = new Color(1f, 0.97f, 0.9f);
        return sun;
    }

    /// <summary>The driving camera (tagged "MainCamera", off until the controller starts it) and the settings camera.</summary>
    private static void Cameras(GameEngine e)
    {
        var main = e.Create("DrivingCamera");
        main.Tag = Tags.MainCamera;
        main.Transform.Position = new Vector3(0, 30, 30);
        main.AddComponent(new Camera { FieldOfView = 60f, Depth = 1f, FarClip = 600f });
        // Only the driving behaviour starts disabled; the Camera component beside it is left as
        // created.
        main.AddComponent<DrivingCamera>().Enabled = false;

        var settings = e.Create("SettingsCamera");
        settings.Tag = Tags.RccCamera;
        settings.AddComponent(new Camera { FieldOfView = 55f, Depth = -1f, FarClip = 600f });
        settings.AddComponent(new DrivingCamera { View = DrivingCameraView.Near });
    }

    /// <summary>Every showroom car in the showroom's order, inactive, each ready to be the player's.</summary>
    private static GameObject[] Cars(GameplayScene s)
    {
        var cars = new GameObject[CarModels.All.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var car = CarFactory.Build(s.Engine, CarModels.All[i]);
            car.AddComponent<PlayerHitCounter>();
            car.AddComponent(new LevelFail { Failed = s.FailedPanel, Controls = s.Controls });
            car.AddComponent(new LevelFailed { levelFailed = s.CrashPanel });
            car.SetActive(false);
            cars[i] = car;
        }
        return cars;
    }

    /// <summary>Bare station markers, with the finish volume as the destination.</summary>
    private static void DefaultStations(GameplayScene s)
    {
        var root = s.StationsRoot;
        s.Stations.wash_station = s.Engine.Create("WashStation", root);
        s.Stations.MudPosition = s.Engine.Create("MudPit", root);
        s.Stations.FuelStation = s.Engine.Create("FuelStation", root);
        s.Stations.WorkShop = s.Engine.Create("WorkShop", root);
        s.Stations.final_Destination = s.FinishVolume("FinishZone", root);
        // Out of reach until the level's script puts it on its spot.
        s.Stations.final_Destination.Transform.Position = OffMap;
    }

    /// <summary>Where shared stations wait until a level places them: under the town, out of every car's way.</summary>
    public static readonly Vector3 OffMap = new(0f, -60f, 0f);

    private static LevelContent Level(GameplayScene s, GameplayLevel record)
    {
        var e = s.Engine;
        var kit = s.Kit;
        var root = e.Create($"Level{record.Number}", s.LevelsRoot);
        var spawn = s.Marker("Spawn", root, record.Spawn, 0.6f);
        var finishSpot = s.Marker("FinishSpot", root, record.Finish);
        var script = root.AddComponent<my_level_script>();
        script.On_start = [() => script.Set_Destination_pos(finishSpot.Transform)];

        foreach (var spot in record.RoadBlocks)
        {
            RoadBlock(s, root, spot);
        }

        var orange = kit.Material("cone", Color.FromHex("#FF7F11"), 0.3f);
        foreach (var spot in record.Cones)
        {
            var cone = kit.Shape("Cone", root, kit.UnitCone, orange, GameplayScene.At(spot, 0.45f), new Vector3(0.6f, 0.9f, 0.6f));
            cone.Tag = Tags.Hardle;
            var c = cone.AddComponent<BoxCollider>();
            c.Size = new Vector3(0.8f, 1f, 0.8f);
        }
        var concrete = kit.Material("block", Color.FromHex("#9AA0A6"));
        foreach (var spot in record.Blocks)
        {
            var block = kit.SolidBox("ConcreteBlock", root, concrete, GameplayScene.At(spot, 0.5f), new Vector3(2.4f, 1f, 1.2f), spot.Heading);
            block.Tag = Tags.Failed;
        }

        foreach (var run in record.Traffic)
        {
            var enemy = CityBuilder.ParkedCar(kit, root, GameplayScene.At(run.From), run.From.Heading, Color.FromHex("#8E44AD"), "EnemyCar", isStatic: false);
            enemy.Tag = Tags.Enemy;
            enemy.AddComponent<Rigidbody>().IsKinematic = true;
            enemy.AddComponent(new EnemyPatrol
            {
                From = GameplayScene.At(run.From),
                To = GameplayScene.At(run.To),
                Speed = run.Speed,
            });
        }

        var rule = root.AddComponent(new level
        {
            totalHit = record.HitLimit,
            failedPanel = s.HitLimitPanel,
            controls = s.Controls,
            HitText = s.HitsLeft,
        });

        var help = GameplayCanvas.HelpHint(s, record);
        root.SetActive(false);
        return new LevelContent { Record = record, Root = root, Spawn = spawn, Script = script, HitRule = rule, Help = help };
    }

    /// <summary>The road block: touching its volume fails the level.</summary>
    private static void RoadBlock(GameplayScene s, GameObject root, Spot spot)
    {
        var kit = s.Kit;
        var barrier = s.Engine.Create("RoadBlock", root);
        barrier.Tag = Tags.Hardals;
        barrier.Transform.Position = GameplayScene.At(spot);
        barrier.Transform.Rotation = GameplayScene.Facing(spot);
        var volume = barrier.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(4.5f, 2f, 1.5f);
        volume.Center = new Vector3(0, 1f, 0);
        var red = kit.Material("barrier red", Color.FromHex("#D63031"), 0.3f, emission: Color.FromHex("#300808"));
        var white = kit.Material("barrier white", Color.FromHex("#F5F6FA"), 0.3f);
        kit.Shape("Board", barrier, kit.UnitBox, red, new Vector3(0, 1.0f, 0), new Vector3(4.2f, 0.5f, 0.2f));
        for (int i = -1; i <= 1; i++)
        {
            kit.Shape("Stripe", barrier, kit.UnitBox, white, new Vector3(i * 1.4f, 1.0f, 0.02f), new Vector3(0.5f, 0.5f, 0.2f));
        }
        kit.Shape("Leg", barrier, kit.UnitBox, white, new Vector3(-1.9f, 0.4f, 0), new Vector3(0.15f, 0.8f, 0.6f));
        kit.Shape("Leg", barrier, kit.UnitBox, white, new Vector3(1.9f, 0.4f, 0), new Vector3(0.15f, 0.8f, 0.6f));
    }

    /// <summary>Falling drops and fog, off until rain is chosen; on from the start once it has been.</summary>
    private static GameObject Rain(GameplayScene s)
    {
        var rain = s.Engine.Create("RainShower");
        rain.AddComponent(new ParticleEmitter
        {
            // Drops start almost at rest across a wide sheet and gravity pulls them into streaks.
            Rate = 2200f,
            Lifetime = 0.9f,
            Speed = 1f,
            SpreadDegrees = 10f,
            BoxSize = new Vector3(36f, 0f, 36f),
            Gravity = new Vector3(0, -26f, 0),
            StartSize = 0.035f,
            EndSize = 0.035f,
            StartColor = new Color(0.82f, 0.86f, 0.95f, 0.85f),
            EndColor = new Color(0.82f, 0.86f, 0.95f, 0.5f),
            Streaks = true,
            MaxParticles = 2200,
        });
        rain.AddComponent<RainWeather>();
        rain.SetActive(GamePlay.env);
        return rain;
    }
}
