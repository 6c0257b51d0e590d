using System.Globalization;
using System.Numerics;
using Norva.Game.Core;
using Norva.Game.Menu;

namespace Norva.Game.Scenes.Menus;

public static partial class MenuScene
{
    private static Turntable Stage(SceneKit kit)
    {
        var e = kit.Engine;
        var sky = new SkyMaterial("menu sky")
        {
            TopColor = Color.FromHex("#1D4E89"),
            HorizonColor = Color.FromHex("#F3C98B"),
            GroundColor = Color.FromHex("#2E3B4E"),
            Clouds = 0.25f,
        };
        e.RenderSettings.Skybox = sky;
        e.RenderSettings.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
        e.RenderSettings.FogEnabled = true;
        e.RenderSettings.FogColor = Color.FromHex("#B9C3CF");
        e.RenderSettings.FogStart = 25f;
        e.RenderSettings.FogEnd = 90f;

        var sun = e.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(-45f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.9f;
        light.Color = new Color(1f, 0.95f, 0.86f);

        // Show lights around the turntable: warm key, cool rim.
        ShowCars.Lamps(e,
            ("KeyLight", new Vector3(-4.5f, 4.5f, 4.5f), new Color(1f, 0.9f, 0.75f), 1.3f),
            ("FillLight", new Vector3(5f, 3.5f, 3f), new Color(0.75f, 0.85f, 1f), 0.8f),
            ("RimLight", new Vector3(0f, 5f, -5.5f), new Color(0.8f, 0.9f, 1f), 1.0f));

        var floor = kit.Material("menu floor", Color.FromHex("#4A5568"), 0.35f);
        kit.Shape("Floor", null, Mesh.Plane(200f, 200f, "menu floor"), floor, Vector3.Zero, Vector3.One);
        var rim = kit.Material("stage rim", Color.FromHex("#F2C94C"), 0.5f, emission: Color.FromHex("#3A2A05"));
        kit.Shape("StageRim", null, Mesh.Cylinder(3.7f, 0.16f, 48, name: "stage rim"), rim, new Vector3(0f, 0.08f, 0f), Vector3.One);
        var top = kit.Material("stage top", Color.FromHex("#2B3440"), 0.45f);
        var disc = kit.Shape("StageTop", null, Mesh.Cylinder(3.4f, 0.25f, 48, name: "stage top"), top, new Vector3(0f, 0.125f, 0f), Vector3.One, isStatic: false);
        // Marks on the disc so its turning shows.
        var mark = kit.Material("stage mark", Color.FromHex("#3C4858"), 0.3f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var m = kit.Shape("Mark", disc, kit.UnitBox, mark, new Vector3(MathF.Sin(a) * 3f, 0.13f, MathF.Cos(a) * 3f), new Vector3(0.12f, 0.01f, 0.6f), i * 45f, isStatic: false);
            m.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 3f, 0.13f, MathF.Cos(a) * 3f);
        }

        var stageObject = e.Create("Turntable");
        var stage = stageObject.AddComponent(new Turntable { Disc = disc, Spot = StageTop });
        var cars = ShowCars.Build(e, StageTop, Quaternion.Identity);
        stage.Cars = cars;
        return stage;
    }

    // Where the chain camera stands for the showroom, mode, city, environment and level panels:
    // heading round the stage, distance, height, and how far right of the car it looks.
    private static readonly (float Heading, float Distance, float Height, float Shift)[] Viewpoints =
    [
        (20f, 9.5f, 2.2f, 2.4f),
        (75f, 13f, 4.5f, 0f),
        (140f, 14f, 6f, 0f),
        (215f, 12f, 3f, 0f),
        (290f, 15f, 8f, 0f),
    ];

    private static (GameObject Main, GameObject Showroom) Cameras(GameEngine e, Turntable stage)
    {
        var main = e.Create("MainMenuCamera");
        main.Tag = Tags.MainCamera;
        main.AddComponent<Camera>().FieldOfView = 60f;
        main.AddComponent(new MainMenu { vehicleRoot = stage.Transform });
        main.AddComponent(new StageCamera { Target = new Vector3(0f, 0.5f, 0f), Back = new Vector3(0f, 2.2f, 8.5f) });

        var showroom = e.Create("ShowroomCamera");
        showroom.Tag = Tags.MainCamera;
        showroom.AddComponent<Camera>().FieldOfView = 45f;
        var views = new GameObject[Viewpoints.Length];
        var look = new Vector3(0f, 0.6f, 0f);
        for (int i = 0; i < views.Length; i++)
        {
            var (heading, distance, height, shift) = Viewpoints[i];
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
            var at = look + Vector3.Transform(new Vector3(shift, 0f, 0f), turn);
            var view = e.Create("Viewpoint" + i.ToString(CultureInfo.InvariantCulture));
            view.Transform.Position = at + Vector3.Transform(new Vector3(0f, height, distance), turn);
            view.Transform.LookAt(at);
            // Only its orientation is read: it never draws.
            view.AddComponent(new Camera { FieldOfView = 45f }).Enabled = false;
            views[i] = view;
        }
        var glide = showroom.AddComponent(new smothlyfollowcam { Cars = views });
        showroom.Transform.Position = views[0].Transform.Position;
        showroom.Transform.Rotation = views[0].Transform.Rotation;
        showroom.AddComponent(new PanelViewpoints { Glide = glide });
        showroom.SetActive(false);
        return (main, showroom);
    }
}
