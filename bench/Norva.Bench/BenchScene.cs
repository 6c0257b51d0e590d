/*
 * Defines a fixed scene as plain functions of an index, with nothing random, so that two renderers
 * can be compared on the same content. BareRenderer reads the placements, labels and camera
 * directly, while Build turns the same values into engine objects. The clear colour, fog, sun
 * strength and field of view are written out both in Build and in BareRenderer, so a change to one
 * needs the same change in the other.
 */
using System.Numerics;

namespace Norva.Bench;

/// <summary>
/// The scene both renderers draw: a field of lit primitives made of a few repeated meshes and
/// materials, and a grid of text labels over it.
/// </summary>
internal static class BenchScene
{
    /// <summary>
    /// With 50 columns this makes 30 full rows.
    /// </summary>
    public const int Primitives = 1500;
    public const int Labels = 100;
    public const float LabelSize = 18f;

    /// <summary>
    /// The order matters: Placement returns an index into this array, and BareRenderer builds its
    /// group numbers from it.
    /// </summary>
    public static readonly Mesh[] Meshes =
    [
        Mesh.Cube(1f),
        Mesh.Sphere(0.6f, 8, 12),
        Mesh.Cylinder(0.45f, 1.1f, 12),
        Mesh.Cone(0.55f, 1.2f, 12),
        Mesh.Wedge(1f, 0.6f, 1.2f),
    ];

    public static readonly Material[] Materials =
    [
        new("red") { Color = Color.FromHex("#D9534F"), Glossiness = 0.5f },
        new("teal") { Color = Color.FromHex("#2A9D8F"), Glossiness = 0.2f },
        new("sand") { Color = Color.FromHex("#E9C46A"), Glossiness = 0.7f },
    ];

    /// <summary>Where primitive i stands, and which mesh and material it has.</summary>
    public static (Matrix4x4 World, int Mesh, int Material) Placement(int i)
    {
        int columns = 50;
        int x = i % columns;
        int z = i / columns;
        // Columns run from x = -45 to 43.2 and rows go back from z = 0 to -52.2.
        var pos = new Vector3((x - columns / 2f) * 1.8f, 0.6f, -z * 1.8f);
        var rot = Quaternion.CreateFromYawPitchRoll(i * 0.37f, 0f, 0f);
        // Rotation comes first, so each primitive turns about its own centre before it is moved.
        // The material advances once per full pass over the meshes: i = 7 gets mesh 2 and material
        // 1, and 15 primitives in a row cover every pairing.
        return (Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos), i % Meshes.Length, (i / Meshes.Length) % Materials.Length);
    }

    public static string LabelText(int i) => $"Label {i:000} · Ærø";

    /// <summary>Top-left corner of label i in window pixels at 1280x720.</summary>
    public static Vector2 LabelPosition(int i) => new(20 + (i % 10) * 126, 40 + (i / 10) * 66);

    public static Vector3 CameraPosition => new(0f, 14f, 16f);

    public static Vector3 CameraTarget => new(0f, 0f, -22f);

    /// <summary>
    /// Points from the scene to the light, which is why Build negates it to aim the sun.
    /// </summary>
    public static Vector3 LightTowards => Vector3.Normalize(new Vector3(0.4f, 0.8f, 0.3f));

    public static void Build(GameEngine engine)
    {
        engine.RenderSettings.ClearColor = new Color(0.55f, 0.7f, 0.85f);
        engine.RenderSettings.FogEnabled = true;
        engine.RenderSettings.FogStart = 40f;
        engine.RenderSettings.FogEnd = 120f;
        engine.RenderSettings.FogColor = new Color(0.55f, 0.7f, 0.85f);

        var cam = engine.Create("Camera");
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);

        var sun = engine.Create("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.LookAt(-LightTowards);

        for (int i = 0; i < Primitives; i++)
        {
            var (world, mesh, material) = Placement(i);
            var go = engine.Create("P" + i);
            // The scale is discarded because Placement only rotates and moves.
            Matrix4x4.Decompose(world, out _, out var rot, out var pos);
            go.Transform.Position = pos;
            go.Transform.Rotation = rot;
            var r = go.AddComponent<MeshRenderer>();
            // Primitives share these few mesh and material objects instead of owning copies,
            // matching the repeated pairs that BareRenderer draws as instances.
            r.Mesh = Meshes[mesh];
            r.Material = Materials[material];
        }

        var canvas = engine.Create("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Labels; i++)
        {
            var go = engine.Create("L" + i, canvas);
            var rt = go.AddComponent<RectTransform>();
            // Anchors and pivot all at zero make the position a plain offset from one corner,
            // which is how LabelPosition gives it.
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = LabelPosition(i);
            rt.SizeDelta = new Vector2(120, 24);
            var label = go.AddComponent<Label>();
            label.Text = LabelText(i);
            label.FontSize = LabelSize;
            label.Alignment = TextAlign.UpperLeft;
            label.Wrap = false;
            label.Color = Color.White;
        }
    }
}
