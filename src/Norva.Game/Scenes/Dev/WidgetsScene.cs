/*
 * Builds a demo scene in two independent halves: BuildWorld sets up sky, fog, camera, sun, a row
 * of shapes, a fountain and an animated plate, and BuildCanvas lays a panel of widgets over it.
 * Shape, Box and Text are the small factories behind them, and the textures are computed pixel by
 * pixel. Button, toggle and input field answer through listeners that write to labels, while
 * SkyTurner and DemoPulse keep the sky, the fills and the fading group moving.
 */
using System.Globalization;
using System.Numerics;
using Norva.Game.Core;
using Color = Norva.Engine.Rendering.Color;

namespace Norva.Game.Scenes.Dev;

/// <summary>
/// A showcase of every widget and primitive the window draws: lit shapes of each kind under a
/// sky, textures made in code, a fountain, an animated object, and a canvas of named widgets a
/// scenario can click. Not in the game's build list; tools register it under <see cref="Name"/>.
/// </summary>
public static class WidgetsScene
{
    public const string Name = "widgets";

    public const string ButtonName = "DemoButton";
    public const string LabelName = "DemoLabel";
    public const string ToggleName = "DemoToggle";
    public const string ToggleLabelName = "DemoToggleLabel";
    public const string InputName = "DemoInput";
    public const string EchoLabelName = "DemoEcho";
    public const string FillBarName = "DemoFillBar";
    public const string RadialName = "DemoRadial";
    public const string FadeGroupName = "DemoFadeGroup";
    public const string DisabledButtonName = "DemoDisabledButton";

    private static readonly Color Ink = Color.FromHex("#F4F6FB");
    private static readonly Color Accent = Color.FromHex("#2F80ED");
    private static readonly Color PanelColor = Color.FromHex("#141C2BD9");

    public static void Build(GameEngine e)
    {
        BuildWorld(e);
        BuildCanvas(e);
    }

    // ---- the 3D side ----

    private static void BuildWorld(GameEngine e)
    {
        var sky = new SkyMaterial("demo sky")
        {
            TopColor = Color.FromHex("#2D6CDF"),
            HorizonColor = Color.FromHex("#CFE3F7"),
            GroundColor = Color.FromHex("#5B6B5A"),
            Clouds = 0.45f,
        };
        // SkyTurner adds to the value it reads back at each update, so the property gets a defined
        // start here.
        sky.SetFloat(SkyMaterial.RotationProperty, 0f);
        e.RenderSettings.Skybox = sky;
        e.RenderSettings.AmbientColor = new Color(0.38f, 0.41f, 0.48f);
        e.RenderSettings.FogEnabled = true;
        // Same colour as the horizon, so the far ground fades into the sky instead of ending at a
        // visible edge.
        e.RenderSettings.FogColor = Color.FromHex("#CFE3F7");
        e.RenderSettings.FogStart = 40f;
        e.RenderSettings.FogEnd = 160f;

        var camera = e.Create("Main Camera");
        camera.Tag = Tags.MainCamera;
        // Off to the right, so the widget panel on the left does not hide the shapes.
        camera.Transform.Position = new Vector3(2.5f, 5.5f, 13f);
        camera.Transform.LookAt(new Vector3(2.5f, 1f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        var sun = e.Create("Sun");
        // The object is still at the origin, so the target point doubles as the light's direction:
        // down, and towards negative x and z.
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, -0.6f));
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        sun.AddComponent<SkyTurner>().Sky = sky;

        var grass = new Material("grass") { MainTexture = GrassTexture(), TextureScale = new Vector2(12, 12) };
        Shape(e, "Ground", Mesh.Plane(80, 80), grass, Vector3.Zero, isStatic: true);

        var checker = new Material("checker") { MainTexture = CheckerTexture(), Glossiness = 0.5f };
        var stripes = new Material("stripes") { MainTexture = StripeTexture() };
        var plain = new Material("orange") { Color = Color.FromHex("#F2994A"), Glossiness = 0.7f };
        var teal = new Material("teal") { Color = Color.FromHex("#2BB3A3") };
        var painted = new Material("painted");

        // A running x: each later call moves it by 2.3 before using it, so the shapes stand at
        // -0.5, 1.8, 4.1 and so on up to 13.3, and one put in between shifts those after it. The
        // heights are half of each shape's own, except for the pad, just above the grass, and the
        // wedge and tree, placed at 0.
        float x = -0.5f;
        Shape(e, "Box", Mesh.Box(new Vector3(1.6f, 1.6f, 1.6f)), checker, new Vector3(x, 0.8f, 0));
        Shape(e, "Pad", Mesh.Plane(2f, 2f), stripes, new Vector3(x += 2.3f, 0.02f, 0));
        Shape(e, "Cylinder", Mesh.Cylinder(0.7f, 1.8f, 24), stripes, new Vector3(x += 2.3f, 0.9f, 0));
        Shape(e, "Sphere", Mesh.Sphere(0.9f, 16, 24), plain, new Vector3(x += 2.3f, 0.9f, 0));
        Shape(e, "Cone", Mesh.Cone(0.8f, 1.8f, 24), teal, new Vector3(x += 2.3f, 0.9f, 0));
        Shape(e, "Wedge", Mesh.Wedge(1.6f, 1f, 2.4f), checker, new Vector3(x += 2.3f, 0f, 0));
        Shape(e, "Tree", TreeMesh(), painted, new Vector3(x += 2.3f, 0f, 0), isStatic: true);

        // One renderer flashed the way the game marks a hit object.
        var flashed = Shape(e, "FlashedBox", Mesh.Cube(0.8f), plain, new Vector3(6.5f, 0.4f, -3.2f));
        flashed.LightProbeUsage = LightProbeUsage.CustomProvided;

        // A row of the same crate shows instancing.
        var crate = Mesh.Cube(0.6f);
        // The eight crates use one mesh and one material, which instancing needs; making a new
        // cube inside the loop would defeat the demonstration.
        for (int i = 0; i < 8; i++)
        {
            Shape(e, "Crate" + i.ToString(CultureInfo.InvariantCulture), crate, checker, new Vector3(-2f + i * 2f, 0.3f, -5f), isStatic: true);
        }

        var fountain = e.Create("Fountain");
        fountain.Transform.Position = new Vector3(3f, 0.1f, -2.5f);
        fountain.Transform.LookAt(fountain.Transform.Position + Vector3.UnitY);
        var jet = fountain.AddComponent<ParticleEmitter>();
        // About 117 drops are alive at once: 90 a second, each for 1.3 seconds.
        jet.Rate = 90f;
        jet.Speed = 6f;
        jet.SpreadDegrees = 12f;
        jet.Lifetime = 1.3f;
        jet.StartSize = 0.12f;
        jet.EndSize = 0.04f;
        jet.StartColor = Color.FromHex("#9CD3FF");
        jet.EndColor = Color.FromHex("#FFFFFF00");

        var spinner = Shape(e, "Spinner", Mesh.Box(new Vector3(1.2f, 0.25f, 1.2f)), teal, new Vector3(9f, 2.4f, -3f)).GameObject;
        // Both curves end on the pose they start with, 360 degrees being the same as 0, so the 4
        // second loop has no jump. The position keys hold full coordinates, not offsets, and
        // repeat the place given to Shape; to move the plate, change both.
        spinner.AddComponent<Norva.Engine.Animations.Animation>().Clip = new AnimationClip("spin and bob", 4f, loop: true,
            new AnimationCurve("", AnimatedProperty.LocalEuler,
                new Keyframe(0f, Vector3.Zero), new Keyframe(2f, new Vector3(0, 180, 0)), new Keyframe(4f, new Vector3(0, 360, 0))),
            new AnimationCurve("", AnimatedProperty.LocalPosition,
                new Keyframe(0f, new Vector3(9f, 2.4f, -3f)), new Keyframe(2f, new Vector3(9f, 3.2f, -3f)), new Keyframe(4f, new Vector3(9f, 2.4f, -3f))));
    }

    private static MeshRenderer Shape(GameEngine e, string name, Mesh mesh, Material material, Vector3 at, bool isStatic = false)
    {
        var go = e.Create(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>A trunk and two cones in one mesh, tinted per part: the way props are batched.</summary>
    private static Mesh TreeMesh() => Mesh.Combine("tree",
    [
        (Mesh.Cylinder(0.18f, 1.2f, 10), Matrix4x4.CreateTranslation(0, 0.6f, 0), Color.FromHex("#7A5230")),
        (Mesh.Cone(0.9f, 1.4f, 16), Matrix4x4.CreateTranslation(0, 1.6f, 0), Color.FromHex("#2E8B57")),
        (Mesh.Cone(0.65f, 1.1f, 16), Matrix4x4.CreateTranslation(0, 2.3f, 0), Color.FromHex("#3CB371")),
    ]);

    /// <summary>
    /// Squares of 8 pixels: (0, 0) adds up to 0 and is light, (8, 0) to 1 and is dark. 64 holds an
    /// even number of squares, so the pattern repeats without a seam.
    /// </summary>
    private static Texture CheckerTexture() => Texture.Generate("checker", 64, 64, static (x, y) =>
        ((x / 8) + (y / 8)) % 2 == 0 ? Color.FromHex("#E8EAF0") : Color.FromHex("#3D4A66"));

    /// <summary>
    /// Diagonal bands, 8 pixels wide along each axis; the pair repeats every 16, which divides 64,
    /// so tiles join cleanly.
    /// </summary>
    private static Texture StripeTexture() => Texture.Generate("stripes", 64, 64, static (x, y) =>
        ((x + y) / 8) % 2 == 0 ? Color.FromHex("#F2C94C") : Color.FromHex("#333333"));

    /// <summary>
    /// A pixel's colour follows from its position alone, so the texture is the same in each run.
    /// The product for x overflows an int from x = 30 on and wraps round; the hash needs its bits,
    /// not its size.
    /// </summary>
    private static Texture GrassTexture() => Texture.Generate("grass", 64, 64, static (x, y) =>
    {
        // Cheap hash noise: enough variation that the ground does not look flat.
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        // Mixes high bits into the low byte, which is the one read below. That byte becomes n from
        // 0 to 1, and the green then runs from 0.48 to 0.60.
        h ^= h >> 13;
        h *= 0x5bd1e995;
        float n = (h & 0xFF) / 255f;
        return new Color(0.24f + 0.08f * n, 0.48f + 0.12f * n, 0.2f + 0.05f * n);
    });

    private static Texture DiscTexture() => Texture.Generate("disc", 64, 64, static (x, y) =>
    {
        // Measured from pixel centres, so the disc is symmetric: x = 0 gives about -0.98 and x =
        // 63 gives 0.98.
        float dx = (x + 0.5f) / 32f - 1f;
        float dy = (y + 0.5f) / 32f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        // Fades out over the last sixteenth of the radius, 2 pixels, for a smooth rim: d = 0.95
        // gives 0.8, and from d = 1 outwards, as in the corners, the result is 0.
        float edge = Math.Clamp((1f - d) * 16f, 0f, 1f);
        return new Color(1f, 1f, 1f, edge);
    });

    // ---- the canvas ----

    private static void BuildCanvas(GameEngine e)
    {
        var canvas = e.Create("DemoCanvas");
        canvas.AddComponent<Canvas>();

        var title = Text(e, canvas, "Title", "Norva widgets", 40, anchor: Anchor.TopCentre, pivot: Anchor.TopCentre, at: new Vector2(0, 16), size: new Vector2(600, 56));
        title.Outline = true;
        Text(e, canvas, "CornerTopRight", "top right", 18, anchor: Anchor.TopRight, pivot: Anchor.TopRight, at: new Vector2(-16, 16), size: new Vector2(200, 28)).Alignment = TextAlign.UpperRight;
        Text(e, canvas, "CornerBottomLeft", "bottom left", 18, anchor: Anchor.BottomLeft, pivot: Anchor.BottomLeft, at: new Vector2(16, -16), size: new Vector2(200, 28)).Alignment = TextAlign.LowerLeft;

        var panel = Box(e, canvas, "WidgetsPanel", anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f), at: new Vector2(24, 20), size: new Vector2(380, 560), PanelColor, radius: 18);

        // Running height inside the panel, moved on by y += in the arguments of later widgets: 24,
        // 96, 144, 208, 266, 310, 350. A step has to cover the widget above, as 72 does for the
        // button of 64. The disabled button hangs from the bottom edge and takes no part.
        float y = 24;
        // Button and its counter.
        var button = Box(e, panel, ButtonName, Anchor.TopCentre, Anchor.TopCentre, new Vector2(0, y), new Vector2(300, 64), Accent, radius: 14);
        Text(e, button, "Caption", "Press me", 26, fill: true);
        var counter = Text(e, panel, LabelName, "Presses: 0", 22, Anchor.TopCentre, Anchor.TopCentre, new Vector2(0, y += 72), new Vector2(300, 32));
        int presses = 0;
        var b = button.AddComponent<Button>();
        b.TargetGraphic = button.GetComponent<Image>();
        // The count lives in a captured local, so it starts at 0 with each build of the scene.
        b.OnClick.AddListener(() => counter.Text = "Presses: " + (++presses).ToString(CultureInfo.InvariantCulture));

        // Toggle with a check mark and a state label.
        var toggle = Box(e, panel, ToggleName, Anchor.TopLeft, Anchor.TopLeft, new Vector2(40, y += 48), new Vector2(44, 44), Color.FromHex("#E0E6F0"), radius: 8);
        var check = Box(e, toggle, "Checkmark", Anchor.Centre, Anchor.Centre, Vector2.Zero, new Vector2(26, 26), Accent, radius: 5);
        var toggleLabel = Text(e, panel, ToggleLabelName, "Off", 22, Anchor.TopLeft, Anchor.TopLeft, new Vector2(100, y + 6), new Vector2(200, 32));
        toggleLabel.Alignment = TextAlign.MiddleLeft;
        var t = toggle.AddComponent<Toggle>();
        t.TargetGraphic = toggle.GetComponent<Image>();
        t.Checkmark = check.GetComponent<Image>();
        // Set without notice, and the label already reads Off, so both agree before the first
        // click.
        t.SetIsOnWithoutNotify(false);
        t.OnValueChanged.AddListener(on => toggleLabel.Text = on ? "On" : "Off");

        // Text input echoing what was entered.
        var input = Box(e, panel, InputName, Anchor.TopCentre, Anchor.TopCentre, new Vector2(0, y += 64), new Vector2(300, 52), Color.White, radius: 10);
        // Text and placeholder fill the same box with the same inset, so typing begins where the
        // hint stood.
        var typed = Text(e, input, "Text", "", 22, fill: true, inset: 12);
        typed.Color = Color.FromHex("#1B2333");
        typed.Alignment = TextAlign.MiddleLeft;
        typed.Wrap = false;
        var placeholder = Text(e, input, "Placeholder", "Type here...", 22, fill: true, inset: 12);
        placeholder.Color = Color.FromHex("#8A94A8");
        placeholder.Alignment = TextAlign.MiddleLeft;
        var echo = Text(e, panel, EchoLabelName, "", 18, Anchor.TopCentre, Anchor.TopCentre, new Vector2(0, y += 58), new Vector2(300, 28));
        var field = input.AddComponent<InputField>();
        field.TextComponent = typed;
        field.Placeholder = placeholder;
        field.CharacterLimit = 20;
        field.OnEndEdit.AddListener(text => echo.Text = "Entered: " + text);

        // Horizontal fill bar on a track.
        var track = Box(e, panel, "FillTrack", Anchor.TopCentre, Anchor.TopCentre, new Vector2(0, y += 44), new Vector2(300, 22), Color.FromHex("#2A3550"), radius: 11);
        // Box wants an anchor, place and size, but Fill on the next line stretches the bar over
        // the whole track instead.
        var bar = Box(e, track, FillBarName, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.FromHex("#27AE60"), radius: 11);
        bar.GetComponent<RectTransform>()!.Fill();
        var barImage = bar.GetComponent<Image>()!;
        barImage.Type = ImageType.Filled;
        barImage.FillMethod = FillMethod.Horizontal;
        // Shows until DemoPulse first updates; from then on the sweep sets the amount.
        barImage.FillAmount = 0.6f;
        barImage.RaycastTarget = false;

        // Radial fill on a disc picture, like a countdown ring.
        var radial = Box(e, panel, RadialName, Anchor.TopLeft, Anchor.TopLeft, new Vector2(40, y += 40), new Vector2(96, 96), Color.FromHex("#EB5757"));
        var radialImage = radial.GetComponent<Image>()!;
        radialImage.Sprite = DiscTexture();
        radialImage.Type = ImageType.Filled;
        radialImage.FillMethod = FillMethod.Radial360;
        radialImage.FillAmount = 0.75f;
        radialImage.PreserveAspect = true;
        radialImage.RaycastTarget = false;

        // A group that fades in and out as a whole.
        var fade = e.Create(FadeGroupName, panel);
        // Uses y without moving it on, so the group stands to the right of the ring: that ends at
        // x 136, this begins at 160.
        fade.AddComponent<RectTransform>().Place(Anchor.TopLeft, new Vector2(160, y + 8), new Vector2(180, 80));
        var group = fade.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Box(e, fade, "FadeCard", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.FromHex("#9B51E0"), radius: 12)
            .GetComponent<RectTransform>()!.Fill();
        Text(e, fade, "FadeText", "Fading", 22, fill: true);

        // A button that cannot be used, to show the disabled look.
        var disabled = Box(e, panel, DisabledButtonName, Anchor.BottomCentre, Anchor.BottomCentre, new Vector2(0, -24), new Vector2(300, 52), Accent, radius: 14);
        Text(e, disabled, "Caption", "Not available", 22, fill: true);
        var db = disabled.AddComponent<Button>();
        db.TargetGraphic = disabled.GetComponent<Image>();
        db.Interactable = false;

        var pulse = canvas.AddComponent<DemoPulse>();
        pulse.Bar = barImage;
        pulse.Ring = radialImage;
        pulse.Group = group;
    }

    private static GameObject Box(GameEngine e, GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size, Color color, float radius = 0)
    {
        var go = e.Create(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, at, size, pivot);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return go;
    }

    /// <summary>
    /// With fill the label stretches over its parent, and anchor, pivot, at and size2 are ignored;
    /// otherwise they place it, with the centre used where anchor or pivot is left out.
    /// </summary>
    private static Label Text(GameEngine e, GameObject parent, string name, string text, float size,
        Vector2? anchor = null, Vector2? pivot = null, Vector2 at = default, Vector2 size2 = default, bool fill = false, float inset = 0)
    {
        var go = e.Create(name, parent);
        if (fill)
        {
            var rt = go.AddComponent<RectTransform>().Fill();
            // In a stretched rectangle SizeDelta is added to the parent's size: an inset of 12 in
            // a field 300 wide leaves 276, 12 off each side. The height is not reduced.
            rt.SizeDelta = new Vector2(-2 * inset, 0);
        }
        else
        {
            go.AddComponent<RectTransform>().Place(anchor ?? Anchor.Centre, at, size2, pivot ?? Anchor.Centre);
        }
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Ink;
        // A label over a button must let the click through to the image beneath.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Lets callers give a plain anchor, pivot, place and size. The fill argument, which this
    /// overload lacks, sends the call to the longer one; without it and the cast the method would
    /// call itself.
    /// </summary>
    private static Label Text(GameEngine e, GameObject parent, string name, string text, float fontSize,
        Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size) =>
        Text(e, parent, name, text, fontSize, (Vector2?)anchor, pivot, at, size, fill: false);
}
