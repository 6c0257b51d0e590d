/*
 * Assembles a playable gameplay scene from a GameplaySceneSetup and returns its pieces as one
 * GameplayScene record. Build runs Compose inside the engine's build call, and Compose makes the
 * world, the controller, the HUD, the panels, the cameras, the cars, the stations and the levels,
 * later steps taking objects made by earlier ones. It then hands those objects to the GamePlay
 * controller and the TimeController by setting their fields. All cars and levels are built up
 * front and left inactive. Through optional hooks a setup can replace the town and the stations,
 * add to each level and finish the whole scene.
 */
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Gameplay;
using Norva.Game.Levels;
using Norva.Game.Menu.Profile;
using Norva.Game.Modes.Wash;
using Norva.Game.Progress;
using Norva.Vehicle;

namespace Norva.Game.Scenes;

/// <summary>
/// Builds what every gameplay scene shares: the town, the player cars, the driving camera and
/// HUD, the gameplay canvas with its panels and buttons, the level contents with their hazards,
/// the gameplay controller and the level timer. The mode's builder adds its own content through
/// the hooks of <see cref="GameplaySceneSetup"/>.
/// </summary>
public static class GameplaySceneBuilder
{
    /// <summary>
    /// The result comes out through a captured local, so this relies on e.Build having run the
    /// callback by the time it returns; a deferred callback would make the method return null
    /// despite its signature.
    /// </summary>
    public static GameplayScene Build(GameEngine e, GameplaySceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(setup);
        GameplayScene? scene = null;
        e.Build(() => scene = Compose(new SceneKit(e), setup));
        return scene!;
    }

    /// <summary>
    /// The order is a chain of needs. The HUD and panel buttons bind methods of play, so the
    /// controller exists first; BuildPanels adds a listener to the HUD's settings button, so the
    /// HUD precedes the panels; cars, stations and levels keep references to panels, so they
    /// follow.
    /// </summary>
    private static GameplayScene Compose(SceneKit kit, GameplaySceneSetup setup)
    {
        var e = kit.Engine;
        var world = World(kit);
        // BuildWorld replaces the city altogether: CityBuilder runs only when the hook is null.
        // Either way the ground is built under the world root.
        var town = setup.BuildWorld is { } ground ? ground(kit, world.Root) : CityBuilder.Build(kit, world.Root);

        var drivingHud = Vehicle.DrivingHud.Build(e);
        drivingHud.Tag = Tags.RccCanvas;
        drivingHud.SetActive(false);

        var playObject = e.Create("GamePlay");
        // This source must be in place before OptionsPanel.Fit below, which fetches it from the
        // object with a null-forgiving GetComponent.
        playObject.AddComponent<AudioSource>().Loop = true;
        var play = playObject.AddComponent(new GamePlay());

        var hud = GameplayCanvas.BuildHud(e, play, setup.Mode);
        MiniMapHud.Build(e, hud.Canvas);
        var panels = GameplayCanvas.BuildPanels(e, play, setup.Levels, hud);
        Cameras(e);
        OptionsPanel.Fit(e, drivingHud, hud, panels, playObject.GetComponent<AudioSource>()!);
        var cars = Cars(kit, hud, panels);

        var stationsRoot = e.Create("Stations", world.Root);
        var site = new StationSite(kit, stationsRoot, drivingHud, panels);
        // A mode's BuildStations takes the place of the default stations rather than adding to
        // them. The five parts of the set it returns are then copied into the world's
        // my_level_data component.
        var stations = (setup.BuildStations ?? DefaultStations)(site);
        world.Stations.MudPosition = stations.MudPit;
        world.Stations.wash_station = stations.WashBay;
        world.Stations.FuelStation = stations.FuelStation;
        world.Stations.WorkShop = stations.WorkShop;
        world.Stations.final_Destination = stations.Destination;

        var levelsRoot = e.Create("Levels", world.Root);
        var levels = new List<LevelContent>();
        foreach (var record in setup.Levels.Levels)
        {
            var content = Level(kit, levelsRoot, record, hud, panels);
            levels.Add(content);
            // The hook gets a level whose shared content is complete and whose root is already
            // inactive, so whatever a mode parents to that root stays hidden with it.
            setup.BuildLevel?.Invoke(content);
        }

        var rain = Rain(e);
        play.RccCanvas = drivingHud;
        play.Cars = cars;
        // PlayLevels, LevelCarPositions and HelpGameObjects run in step: index i in each belongs
        // to record i of the catalogue. Sorting or filtering one alone would pair a level with
        // another's spawn point or hint.
        play.PlayLevels = [.. levels.Select(l => l.Root)];
        play.LevelCarPositions = [.. levels.Select(l => l.Spawn)];
        play.message = hud.EngineHint;
        play.start = hud.EngineButton;
        play.stop = hud.EngineStopped;
        play.run = hud.EngineRunning;
        play.checkEngine = true;
        play.night = world.NightSky;
        play.Day = world.DaySky;
        play.Dlight = world.Sun;
        play.Controls = hud.Controls;
        play.plane = hud.IntroHint;
        // These two arrays are one shorter than PlayLevels and start at level 2. With 10 levels
        // there are 9 entries, and index 0 is the button named "2".
        play.Levels = panels.LevelSelect.Entries;
        play.LockedLevels = panels.LevelSelect.Locks;
        play.HelpGameObjects = [.. levels.Select(l => l.Help)];
        play.complevel = panels.Complete;
        play.levelselect = panels.LevelSelect.Panel;
        play.missionpanel = panels.Objective;
        play.loading = panels.Loading;
        play.LevelFailed = panels.Failed;
        play.RainEffect = rain;
        play.GameObject.AddComponent(new WeatherLook { play = play });

        var timerObject = e.Create("LevelTimer");
        timerObject.AddComponent<AudioSource>();
        var timer = timerObject.AddComponent(new TimeController
        {
            timeTM = hud.Clock,
            timeToCompleteLevels = setup.Levels.TimeTable(),
            timeToCompleteLevel = 120f,
            buttonPaused = hud.PauseButton,
            zoomSprite = null,
            player1 = drivingHud,
        });
        var scene = new GameplayScene(kit, setup, world, town, drivingHud, play, hud, panels, cars, stationsRoot, stations, levelsRoot, levels, rain, timer);
        GameplaySounds.Fit(scene);
        ProgressFit.Fit(scene);
        // Finish runs last, when the wiring, the sounds and the progress pieces are all in place,
        // so a mode can read or change any of them.
        setup.Finish?.Invoke(scene);
        return scene;
    }

    /// <summary>The world root with the shared-station record, the sun and the day and night skies; the day sky is up at start.</summary>
    private static GameplayWorld World(SceneKit kit)
    {
        var e = kit.Engine;
        var root = e.Create("World");
        var stations = root.AddComponent<my_level_data>();
        var day = new SkyMaterial("day sky")
        {
            TopColor = Color.FromHex("#2F74D0"),
            HorizonColor = Color.FromHex("#CFE6F7"),
            GroundColor = Color.FromHex("#70806A"),
            Clouds = 0.35f,
            SunColor = new Color(1f, 0.96f, 0.85f),
        };
        var night = new SkyMaterial("night sky")
        {
            TopColor = Color.FromHex("#050A1A"),
            HorizonColor = Color.FromHex("#1B2845"),
            GroundColor = Color.FromHex("#101418"),
            Stars = 1f,
            Clouds = 0.1f,
            SunColor = new Color(0.8f, 0.85f, 1f),
            SunDirection = Vector3.Normalize(new Vector3(-0.4f, 0.5f, 0.6f)),
        };
        // The night sky is not put up here; it only travels in GameplayWorld, from which Compose
        // gives both skies to the controller.
        e.RenderSettings.Skybox = day;
        var sunObject = e.Create("Sun");
        // The vector (-0.3, -0.7, 0.5) is about 0.91 long, so normalising gives a Y of about
        // -0.77: the sun object faces roughly 50 degrees below the horizon.
        sunObject.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(-0.3f, -0.7f, 0.5f)), Vector3.UnitY);
        var sun = sunObject.AddComponent<Light>();
        sun.Intensity = 0.8f;
        sun.Color = new Color(1f, 0.97f, 0.9f);
        return new GameplayWorld(root, stations, sun, day, night);
    }

    /// <summary>The driving camera (tagged "MainCamera", off until the controller starts it) and the settings camera.</summary>
    private static void Cameras(GameEngine e)
    {
        var main = e.Create("DrivingCamera");
        // The settings panel's view buttons find this camera by its tag. Without the tag they
        // would change nothing, and neither view would be marked as chosen.
        main.Tag = Tags.MainCamera;
        main.Transform.Position = new Vector3(0, 30, 30);
        main.AddComponent(new Camera { FieldOfView = 60f, Depth = 1f, FarClip = 600f });
        main.AddComponent<DrivingCamera>().Enabled = false;

        var settings = e.Create("SettingsCamera");
        settings.Tag = Tags.RccCamera;
        settings.AddComponent(new Camera { FieldOfView = 55f, Depth = -1f, FarClip = 600f });
        settings.AddComponent(new DrivingCamera { View = DrivingCameraView.Near });
    }

    /// <summary>Every showroom car in the showroom's order, inactive, each ready to be the player's.</summary>
    private static GameObject[] Cars(SceneKit kit, GameplayHud hud, GameplayPanels panels)
    {
        var e = kit.Engine;
        var cars = new GameObject[CarModels.All.Length];
        // The same index picks the model, the garage paint and the slot in the array, so cars[i]
        // stays matched to CarModels.All[i].
        for (int i = 0; i < cars.Length; i++)
        {
            var car = CarFactory.Build(e, CarModels.All[i]);
            GaragePaint.Apply(car, i);
            car.AddComponent<PlayerHitCounter>();
            // Two components with similar names lead to different panels: LevelFail holds the one
            // that blames a road block, LevelFailed the one that blames a crash into another car.
            car.AddComponent(new LevelFail { Failed = panels.Failed, Controls = hud.Controls });
            car.AddComponent(new LevelFailed { levelFailed = panels.Crash });
            // Every mode shows the way: the arrow turns to the station, the bay or the next gate.
            GuidanceArrow.Add(kit, car);
            Shadows.ForCar(e, car);
            car.SetActive(false);
            cars[i] = car;
        }
        return cars;
    }

    /// <summary>Bare station markers, with the finish volume as the destination.</summary>
    private static StationSet DefaultStations(StationSite site)
    {
        // The first four stations are empty objects with no shape or collider, there so that every
        // part of the set is filled. Only the destination is a working volume.
        var e = site.Engine;
        var root = site.Root;
        var wash = e.Create(StationSet.WashBayName, root);
        var mud = e.Create(StationSet.MudPitName, root);
        var fuel = e.Create(StationSet.FuelStationName, root);
        var shop = e.Create(StationSet.WorkShopName, root);
        var destination = GameplayPrefabs.FinishVolume(site.Kit, "FinishZone", root, site.Panels.Complete);
        // Out of reach until the level's script puts it on its spot.
        destination.Transform.Position = OffMap;
        return new StationSet(mud, wash, fuel, shop, destination);
    }

    /// <summary>Where shared stations wait until a level places them: under the town, out of every car's way.</summary>
    public static readonly Vector3 OffMap = new(0f, -60f, 0f);

    /// <summary>
    /// One record becomes one root holding the level's own pieces, so switching that root shows or
    /// hides them together. The help hint is the exception: it hangs on the HUD canvas and is
    /// switched separately.
    /// </summary>
    private static LevelContent Level(SceneKit kit, GameObject levelsRoot, GameplayLevel record, GameplayHud hud, GameplayPanels panels)
    {
        var e = kit.Engine;
        var root = e.Create($"Level{record.Number}", levelsRoot);
        var spawn = GameplayPrefabs.Marker(e, "Spawn", root, record.Spawn, 0.6f);
        var finishSpot = GameplayPrefabs.Marker(e, "FinishSpot", root, record.Finish);
        var script = root.AddComponent<my_level_script>();
        // All levels share one destination, so each script carries its own start action to bring
        // it to that level's finish spot. The marker has to exist before the action can refer to
        // it.
        script.On_start = [() => script.Set_Destination_pos(finishSpot.Transform)];

        foreach (var spot in record.RoadBlocks)
        {
            RoadBlock(kit, root, spot);
        }

        foreach (var spot in record.Cones)
        {
            // Only the spot's position is used, its heading is dropped, and the cone keeps the
            // default tag that makes a knock count as a hit.
            GameplayPrefabs.Cone(kit, root, GameplayPrefabs.At(spot));
        }
        var concrete = kit.Material("block", Color.FromHex("#9AA0A6"));
        foreach (var spot in record.Blocks)
        {
            var block = kit.SolidBox("ConcreteBlock", root, concrete, GameplayPrefabs.At(spot, 0.5f), new Vector3(2.4f, 1f, 1.2f), spot.Heading);
            block.Tag = Tags.Failed;
        }

        foreach (var run in record.Traffic)
        {
            var enemy = CityBuilder.ParkedCar(kit, root, GameplayPrefabs.At(run.From), run.From.Heading, Color.FromHex("#8E44AD"), "EnemyCar", isStatic: false);
            enemy.Tag = Tags.Enemy;
            // A kinematic body is not pushed by collisions, so a knock from the player cannot
            // throw the car off the line between From and To.
            enemy.AddComponent<Rigidbody>().IsKinematic = true;
            enemy.AddComponent(new EnemyPatrol
            {
                From = GameplayPrefabs.At(run.From),
                To = GameplayPrefabs.At(run.To),
                Speed = run.Speed,
            });
        }

        // Only the hit limit differs between levels; every rule points at the same panel, controls
        // and HUD label.
        var rule = root.AddComponent(new level
        {
            totalHit = record.HitLimit,
            failedPanel = panels.HitLimit,
            controls = hud.Controls,
            HitText = hud.HitsLeft,
        });

        var help = GameplayCanvas.HelpHint(e, hud.Canvas, record);
        root.SetActive(false);
        return new LevelContent(record, root, spawn, script, rule, help);
    }

    /// <summary>The road block: touching its volume fails the level.</summary>
    private static void RoadBlock(SceneKit kit, GameObject root, Spot spot)
    {
        var barrier = kit.Engine.Create("RoadBlock", root);
        barrier.Tag = Tags.Hardals;
        barrier.Transform.Position = GameplayPrefabs.At(spot);
        barrier.Transform.Rotation = GameplayPrefabs.Facing(spot);
        var volume = barrier.AddComponent<BoxCollider>();
        // As a trigger the volume reports contact without stopping the car. Raising its centre by
        // 1, half its height of 2, makes it reach from the road up to 2.
        volume.IsTrigger = true;
        volume.Size = new Vector3(4.5f, 2f, 1.5f);
        volume.Center = new Vector3(0, 1f, 0);
        var red = kit.Material("barrier red", Color.FromHex("#D63031"), 0.3f, emission: Color.FromHex("#300808"));
        var white = kit.Material("barrier white", Color.FromHex("#F5F6FA"), 0.3f);
        kit.Shape("Board", barrier, kit.UnitBox, red, new Vector3(0, 1.0f, 0), new Vector3(4.2f, 0.5f, 0.2f));
        for (int i = -1; i <= 1; i++)
        {
            // Stripes sit at -1.4, 0 and 1.4 along the board. The 0.02 offset brings their front
            // face to 0.12 against the board's 0.10, so the two do not flicker in the same plane.
            kit.Shape("Stripe", barrier, kit.UnitBox, white, new Vector3(i * 1.4f, 1.0f, 0.02f), new Vector3(0.5f, 0.5f, 0.2f));
        }
        kit.Shape("Leg", barrier, kit.UnitBox, white, new Vector3(-1.9f, 0.4f, 0), new Vector3(0.15f, 0.8f, 0.6f));
        kit.Shape("Leg", barrier, kit.UnitBox, white, new Vector3(1.9f, 0.4f, 0), new Vector3(0.15f, 0.8f, 0.6f));
    }

    /// <summary>Falling drops and fog, off until rain is chosen; on from the start once it has been.</summary>
    private static GameObject Rain(GameEngine e)
    {
        var rain = e.Create("RainShower");
        // At 2200 drops a second living 0.9 seconds, about 1980 are in the air at once, which
        // stays under MaxParticles. Raising the rate or the lifetime needs a higher cap as well.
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
