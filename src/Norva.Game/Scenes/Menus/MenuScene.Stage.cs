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
        // The hall closes the view all round and overhead; the sky stays for the menu's turning
        // of it, and costs nothing where the hall covers it (it is drawn last, under the rest).
        e.RenderSettings.Skybox = new SkyMaterial("menu sky")
        {
            TopColor = Color.FromHex("#1D4E89"),
            HorizonColor = Color.FromHex("#F3C98B"),
            GroundColor = Color.FromHex("#2E3B4E"),
            Clouds = 0.25f,
        };
        var ambient = new Color(0.36f, 0.38f, 0.45f);
        e.RenderSettings.AmbientColor = ambient;
        e.RenderSettings.FogEnabled = true;
        e.RenderSettings.FogColor = Color.FromHex("#2A3142");
        e.RenderSettings.FogStart = 45f;
        e.RenderSettings.FogEnd = 140f;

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

        Hall(kit, new HallLight(ambient, -sun.Transform.Forward, light.Color * light.Intensity));
        var rim = kit.Material("stage rim", Color.FromHex("#F2C94C"), 0.5f, emission: Color.FromHex("#3A2A05"));
        kit.Shape("StageRim", null, Mesh.Cylinder(3.7f, 0.16f, 48, name: "stage rim"), rim, new Vector3(0f, 0.08f, 0f), Vector3.One);
        var top = kit.Material("stage top", Color.FromHex("#2B3440"), 0.45f);
        var disc = kit.Shape("StageTop", null, Mesh.Cylinder(3.4f, 0.25f, 48, name: "stage top"), top, new Vector3(0f, 0.125f, 0f), Vector3.One, isStatic: false);
        // Marks on the disc so its turning shows, merged into it: they turn as one.
        var mark = kit.Material("stage mark", Color.FromHex("#3C4858"), 0.45f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var m = kit.Shape("Mark", disc, kit.UnitBox, mark, new Vector3(MathF.Sin(a) * 3f, 0.13f, MathF.Cos(a) * 3f), new Vector3(0.12f, 0.01f, 0.6f), i * 45f, isStatic: false);
            m.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 3f, 0.13f, MathF.Cos(a) * 3f);
        }
        kit.MergeStill(disc);

        var stageObject = e.Create("Turntable");
        var stage = stageObject.AddComponent(new Turntable { Disc = disc, Spot = StageTop });
        var cars = ShowCars.Build(e, StageTop, Quaternion.Identity);
        stage.Cars = cars;
        return stage;
    }

    /// <summary>Radius of the showroom's hall: the chain's viewpoints all stand inside it.</summary>
    internal const float HallRadius = 21f;

    internal const float HallHeight = 10f;

    // One gloss for the hall's lit parts, so they merge into one batch whatever their colours.
    private const float HallGloss = 0.25f;

    /// <summary>The hall's light: what its walls, ceiling and pictures have baked into them.</summary>
    private readonly record struct HallLight(Color Ambient, Vector3 TowardsSun, Color Sun)
    {
        /// <summary>The light on a face turned this way, as the window lights a matte face.</summary>
        public Color On(Vector3 normal, float glow = 0f)
        {
            float sky = 0.8f + 0.2f * normal.Y;
            float sun = MathF.Max(Vector3.Dot(normal, TowardsSun), 0f);
            return new Color(Ambient.R * sky + Sun.R * sun + glow, Ambient.G * sky + Sun.G * sun + glow, Ambient.B * sky + Sun.B * sun + glow);
        }
    }

    /// <summary>
    /// The showroom hall round the turntable: a tiled floor, sixteen wall bays with lit strips
    /// between them and pictures of the town at dusk on every other bay, a cove light under a dark
    /// ceiling with rows of panels, and a lit plinth round the stage, with tyre stands by the walls.
    /// The show lamps never reach the walls and the ceiling, so those have the sun and the
    /// ambient baked into their colours and draw unlit; each surface is one mesh, one draw.
    /// </summary>
    private static void Hall(SceneKit kit, HallLight light)
    {
        var tiles = new Material("showroom tiles") { MainTexture = SurfaceTextures.ShowroomTileTexture, TextureScale = new Vector2(30f, 30f), Glossiness = 0.65f };
        kit.Shape("Floor", null, Mesh.Plane(60f, 60f, "showroom floor"), tiles, Vector3.Zero, Vector3.One);

        // Lit by the sun and the lamps: the plinth and the stands.
        var near = new List<(Mesh, Matrix4x4, Color)>
        {
            (Mesh.Cylinder(5.2f, 0.06f, 48, name: "stage plinth"), Matrix4x4.CreateTranslation(0f, 0.03f, 0f), Color.FromHex("#1C222C")),
        };
        // Baked: the shell, its panels and frames; glowing: strips, cove, lamp panels, the plinth's ring.
        var shell = new List<(Mesh, Matrix4x4, Color)>();
        var glow = new List<(Mesh, Matrix4x4, Color)>
        {
            (Mesh.Cylinder(5.3f, 0.03f, 48, name: "plinth glow"), Matrix4x4.CreateTranslation(0f, 0.015f, 0f), Color.FromHex("#A8E2FF")),
        };
        PosterMood[] views = [PosterMood.Dusk, PosterMood.Harbour];
        var pictures = views.Select(_ => new List<(Mesh, Matrix4x4, Color)>()).ToArray();

        const int bays = 16;
        float bayWidth = 2f * HallRadius * MathF.Tan(MathF.PI / bays) + 0.05f;
        var wall = Color.FromHex("#323C4C");
        var panel = Color.FromHex("#263040");
        var skirting = Color.FromHex("#12161D");
        var strip = Color.FromHex("#FFF3DA");
        var cove = Color.FromHex("#FFE6B8");
        var box = kit.UnitBox;
        for (int i = 0; i < bays; i++)
        {
            float heading = (i + 0.5f) * 360f / bays;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.Deg2Rad);
            Vector3 at(float inward, float y) => Vector3.Transform(new Vector3(0f, y, -(HallRadius - inward)), turn);
            shell.Add((box, SceneKit.Place(at(-0.2f, HallHeight / 2f), new Vector3(bayWidth, HallHeight, 0.4f), heading), wall));
            shell.Add((box, SceneKit.Place(at(0.05f, 0.2f), new Vector3(bayWidth, 0.4f, 0.1f), heading), skirting));
            glow.Add((box, SceneKit.Place(at(0.1f, HallHeight - 1.2f), new Vector3(bayWidth, 0.12f, 0.2f), heading), cove));
            // A lit strip at the joint between this bay and the next.
            var joint = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (heading + 180f / bays) * MathUtil.Deg2Rad);
            glow.Add((box, SceneKit.Place(Vector3.Transform(new Vector3(0f, 4.2f, -(HallRadius - 0.1f)), joint), new Vector3(0.16f, 7.6f, 0.12f), heading + 180f / bays), strip));
            if (i % 2 == 0)
            {
                // The town outside, as big pictures in frames.
                shell.Add((box, SceneKit.Place(at(0.12f, 4.6f), new Vector3(bayWidth - 1.4f, 4.2f, 0.16f), heading), panel));
                var face = SceneKit.Place(at(0.22f, 4.6f), new Vector3(bayWidth - 1.9f, (bayWidth - 1.9f) * 9f / 16f, 0.05f), heading);
                // Turned to the room, lit as a face of the wall, and a little lit from within.
                var lit = light.On(Vector3.Transform(Vector3.UnitZ, turn), glow: 0.19f);
                pictures[i / 2 % pictures.Length].Add((box, face, lit));
            }
            else
            {
                shell.Add((box, SceneKit.Place(at(0.1f, 3.4f), new Vector3(bayWidth - 1.6f, 5f, 0.12f), heading), panel));
            }
        }

        // The ceiling as a fan, its light as the lamps left it: a shade lighter over the stage.
        glow.Add((Ceiling(2f * HallRadius + 4f, Color.FromHex("#1A1E2A"), Color.FromHex("#07090D")), Matrix4x4.CreateTranslation(0f, HallHeight, 0f), Color.White));
        var lamp = Color.FromHex("#FFF8EC");
        for (int ring = 0; ring < 2; ring++)
        {
            int count = ring == 0 ? 8 : 16;
            float radius = ring == 0 ? 7f : 14f;
            for (int i = 0; i < count; i++)
            {
                float a = (i + 0.5f * ring) * MathF.Tau / count;
                glow.Add((box, SceneKit.Place(new Vector3(MathF.Sin(a) * radius, HallHeight - 0.06f, MathF.Cos(a) * radius), new Vector3(2.6f, 0.08f, 0.5f), a * MathUtil.Rad2Deg), lamp));
            }
        }

        // Two stands by the wall: a tyre stack and a wheel on show.
        var rubber = Color.FromHex("#1A1C20");
        var stand = Color.FromHex("#3B4556");
        foreach (var (x, z) in new[] { (-11f, -12f), (12f, -10f), (-13f, 9f) })
        {
            near.Add((box, SceneKit.Place(new Vector3(x, 0.3f, z), new Vector3(2.4f, 0.6f, 2.4f)), stand));
            for (int t = 0; t < 4; t++)
            {
                near.Add((kit.UnitCylinder, SceneKit.Place(new Vector3(x, 0.75f + t * 0.3f, z), new Vector3(1.3f, 0.28f, 1.3f)), rubber));
            }
        }

        kit.Batch("HallNear", null, kit.Material("hall near", Color.White, HallGloss), near);
        var unlit = kit.Material("hall unlit", Color.White, 0f, unlit: true);
        Lit(kit.Batch("HallShell", null, unlit, shell), light);
        kit.Batch("HallGlow", null, unlit, glow);
        for (int i = 0; i < views.Length; i++)
        {
            var picture = new Material("hall picture " + views[i]) { MainTexture = MenuArt.Poster(views[i]), Unlit = true, Glossiness = 0f };
            kit.Batch("HallPictures", null, picture, pictures[i]);
        }
    }

    /// <summary>Multiplies each vertex's colour by the light its face gets: lit once here, drawn unlit.</summary>
    private static void Lit(GameObject batch, HallLight light)
    {
        var r = batch.GetComponent<MeshRenderer>()!;
        var m = r.Mesh!;
        var colours = new Color[m.Positions.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var c = m.Colors?[i] ?? Color.White;
            colours[i] = c * light.On(m.Normals[i]);
        }
        r.Mesh = new Mesh(m.Name + " lit", m.Positions, m.Normals, m.Uvs, m.Indices, colours);
    }

    /// <summary>A square ceiling facing down, as a fan: <paramref name="middle"/> over the centre, <paramref name="edge"/> at its rim.</summary>
    private static Mesh Ceiling(float size, Color middle, Color edge)
    {
        const int sides = 16;
        var p = new List<Vector3> { Vector3.Zero };
        var c = new List<Color> { middle };
        float half = size / 2f;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // Out to the square's edge along this direction.
            float reach = half / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            p.Add(new Vector3(d.X * reach, 0f, d.Y * reach));
            c.Add(edge);
        }
        var idx = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            // Wound to face down.
            idx.AddRange([0, 1 + (i + 1) % sides, 1 + i]);
        }
        var n = Enumerable.Repeat(-Vector3.UnitY, p.Count).ToArray();
        return new Mesh("hall ceiling", [.. p], n, new Vector2[p.Count], [.. idx], [.. c]);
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

    /// <summary>What must stay in view: the turntable's rim and the room the longest, tallest car sweeps as it turns.</summary>
    internal static readonly Vector3[] StageOutline =
    [
        .. StageFraming.Ring(Vector3.Zero, 3.7f, 0f, 0.25f),
        .. StageFraming.Ring(Vector3.Zero, 2.75f, 0.25f, 2.35f),
    ];

    /// <summary>The main panel's title along the top and its card on the right.</summary>
    internal static readonly ScreenReserve MainReserve = new(24f, 150f, 480f, 24f);

    /// <summary>The showroom's heading, its card on the right, and the arrows and price under the car.</summary>
    internal static readonly ScreenReserve ShowroomReserve = new(24f, 128f, 460f, 204f);

    private static (GameObject Main, GameObject Showroom) Cameras(GameEngine e, Turntable stage)
    {
        var main = e.Create("MainMenuCamera");
        main.Tag = Tags.MainCamera;
        main.AddComponent<Camera>().FieldOfView = 60f;
        main.AddComponent(new MainMenu { vehicleRoot = stage.Transform });
        // Framed in the window left of the main card, under the title.
        main.Transform.Position = new Vector3(0f, 2.2f, 8.5f);
        main.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        main.AddComponent(new StageCamera { Points = StageOutline, Pitch = 11f, Reserve = MainReserve });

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
            if (i == 0)
            {
                // The showroom's view frames the car between the title, its card and the row of arrows below it.
                view.AddComponent(new StageCamera { Points = StageOutline, Pitch = 13f, FramingFov = 45f, Reserve = ShowroomReserve });
            }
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
