using System.Collections.Concurrent;
using System.Numerics;

namespace Norva.Game.Scenes;

/// <summary>What a figure wears.</summary>
/// <param name="Skin">Face and hands.</param>
/// <param name="Top">Shirt, jacket or the overalls' top.</param>
/// <param name="Legs">Trousers (the same as the top for overalls).</param>
/// <param name="Shoes">Shoes or boots.</param>
/// <param name="Hair">Hair, when no cap covers it.</param>
/// <param name="Cap">A peaked cap, or null for none.</param>
/// <param name="Trim">Collar, pocket, belt and cuffs.</param>
public sealed record FigureLook(Color Skin, Color Top, Color Legs, Color Shoes, Color Hair, Color? Cap, Color Trim)
{
    /// <summary>The tyre shop's mechanic: navy overalls, orange cap and trim.</summary>
    public static readonly FigureLook Mechanic = new(
        Color.FromHex("#D9A47E"), Color.FromHex("#1F3F7A"), Color.FromHex("#1F3F7A"), Color.FromHex("#2A2A2A"),
        Color.FromHex("#3B2A1E"), Color.FromHex("#FF8C1A"), Color.FromHex("#FF8C1A"));

    /// <summary>The fuel station's attendant: red jacket, grey trousers, red cap.</summary>
    public static readonly FigureLook Attendant = new(
        Color.FromHex("#8D5B3D"), Color.FromHex("#C62828"), Color.FromHex("#54595F"), Color.FromHex("#1E1E1E"),
        Color.FromHex("#1B1B1B"), Color.FromHex("#C62828"), Color.FromHex("#F4F4F4"));

    /// <summary>The wash bay's hand: yellow waterproof, dark trousers, bare head.</summary>
    public static readonly FigureLook WashHand = new(
        Color.FromHex("#F0C8A0"), Color.FromHex("#F2C500"), Color.FromHex("#2F3A48"), Color.FromHex("#1D5E3A"),
        Color.FromHex("#7A4A24"), null, Color.FromHex("#2F3A48"));
}

/// <summary>How a figure stands.</summary>
public enum FigurePose
{
    /// <summary>Arms at the sides.</summary>
    Standing,

    /// <summary>Right hand forward with a wrench, left hand on the hip.</summary>
    Working,

    /// <summary>Right arm raised, pointing ahead: waving a car in.</summary>
    Pointing,
}

/// <summary>
/// People of the stations, modelled like the cars: a proportioned body of rounded limbs joined
/// at shoulders, elbows, hips and knees, a head with a face, clothes with trim, in one mesh per
/// look and pose. A figure is 1.75 m tall, stands on its origin and faces -Z.
/// </summary>
public static class Figures
{
    private static readonly ConcurrentDictionary<(FigureLook, FigurePose), Mesh> s_meshes = new();
    private static readonly Mesh s_limb = Mesh.Cylinder(0.5f, 1f, 10, name: "limb");
    private static readonly Mesh s_ball = Mesh.Sphere(0.5f, 8, 12, "joint");

    // Knees, knuckles and noses are a few pixels across: rounder than this shows nowhere.
    private static readonly Mesh s_joint = Mesh.Sphere(0.5f, 6, 8, "small joint");
    private static readonly Mesh s_bead = Mesh.Sphere(0.5f, 4, 6, "bead");
    private static readonly Mesh s_torso = Mesh.Cylinder(0.5f, 1f, 14, 0.58f, "torso");
    private static readonly Mesh s_box = Mesh.Box(Vector3.One, "figure box");

    /// <summary>A figure at <paramref name="foot"/> under <paramref name="parent"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public static GameObject Person(SceneKit kit, string name, GameObject parent, Vector3 foot, float yaw, FigureLook look, FigurePose pose)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(look);
        var mesh = s_meshes.GetOrAdd((look, pose), k => Build(k.Item1, k.Item2));
        return kit.Shape(name, parent, mesh, kit.Material("figure", Color.White, 0.25f), foot, Vector3.One, yaw, isStatic: false);
    }

    private static Mesh Build(FigureLook look, FigurePose pose)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        void Limb(Vector3 a, Vector3 b, float radius, Color c)
        {
            parts.Add((s_limb, Between(a, b, radius), c));
            parts.Add((s_ball, Ball(b, radius), c));
        }
        void Part(Mesh m, Vector3 at, Vector3 size, Color c, float pitch = 0f) =>
            parts.Add((m, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateTranslation(at), c));

        // Legs: hip, knee, ankle; boots a little forward of the ankle.
        foreach (float side in new[] { -1f, 1f })
        {
            var hip = new Vector3(0.095f * side, 0.95f, 0f);
            var knee = new Vector3(0.1f * side, 0.52f, -0.015f);
            var ankle = new Vector3(0.1f * side, 0.1f, 0.01f);
            parts.Add((s_ball, Ball(hip, 0.085f), look.Legs));
            Limb(hip, knee, 0.08f, look.Legs);
            Limb(knee, ankle, 0.065f, look.Legs);
            Part(s_box, new Vector3(0.1f * side, 0.05f, -0.04f), new Vector3(0.12f, 0.1f, 0.28f), look.Shoes);
            Part(s_box, new Vector3(0.1f * side, 0.105f, -0.12f), new Vector3(0.11f, 0.05f, 0.1f), look.Shoes, 0.35f);
        }

        // Pelvis, belt, torso (wider at the chest), collar.
        Part(s_box, new Vector3(0, 0.99f, 0), new Vector3(0.34f, 0.17f, 0.2f), look.Legs);
        Part(s_box, new Vector3(0, 1.085f, 0), new Vector3(0.35f, 0.05f, 0.21f), look.Trim);
        Part(s_torso, new Vector3(0, 1.33f, 0), new Vector3(0.34f, 0.47f, 0.22f), look.Top);
        Part(s_box, new Vector3(0, 1.57f, 0), new Vector3(0.3f, 0.04f, 0.2f), look.Trim);
        // A chest pocket with its flap, and a stripe across the back.
        Part(s_box, new Vector3(-0.08f, 1.4f, -0.115f), new Vector3(0.09f, 0.1f, 0.015f), look.Trim);
        Part(s_box, new Vector3(0, 1.36f, 0.118f), new Vector3(0.3f, 0.05f, 0.012f), look.Trim);

        // Arms by pose: shoulder, elbow, wrist.
        var (rightElbow, rightWrist, leftElbow, leftWrist) = pose switch
        {
            FigurePose.Working => (new Vector3(0.25f, 1.28f, -0.2f), new Vector3(0.17f, 1.2f, -0.44f), new Vector3(-0.34f, 1.27f, 0.04f), new Vector3(-0.2f, 1.06f, -0.02f)),
            FigurePose.Pointing => (new Vector3(0.3f, 1.46f, -0.22f), new Vector3(0.34f, 1.45f, -0.5f), new Vector3(-0.25f, 1.22f, 0.02f), new Vector3(-0.27f, 0.96f, -0.01f)),
            _ => (new Vector3(0.25f, 1.22f, 0.01f), new Vector3(0.27f, 0.96f, -0.02f), new Vector3(-0.25f, 1.22f, 0.01f), new Vector3(-0.27f, 0.96f, -0.02f)),
        };
        foreach (var (shoulder, elbow, wrist) in new[]
        {
            (new Vector3(0.2f, 1.5f, 0f), rightElbow, rightWrist),
            (new Vector3(-0.2f, 1.5f, 0f), leftElbow, leftWrist),
        })
        {
            parts.Add((s_ball, Ball(shoulder, 0.075f), look.Top));
            Limb(shoulder, elbow, 0.058f, look.Top);
            Limb(elbow, wrist, 0.048f, look.Top);
            // Cuff, then the hand a little past the wrist.
            var along = Vector3.Normalize(wrist - elbow);
            parts.Add((s_limb, Between(wrist - along * 0.03f, wrist, 0.052f), look.Trim));
            parts.Add((s_ball, Matrix4x4.CreateScale(0.085f, 0.11f, 0.085f) * Matrix4x4.CreateTranslation(wrist + along * 0.06f), look.Skin));
        }
        if (pose == FigurePose.Working)
        {
            // A wrench in the right hand, pointing ahead.
            var hand = rightWrist + Vector3.Normalize(rightWrist - rightElbow) * 0.06f;
            parts.Add((s_box, Matrix4x4.CreateScale(0.025f, 0.03f, 0.26f) * Matrix4x4.CreateTranslation(hand + new Vector3(0, 0, -0.1f)), Color.FromHex("#B8BEC6")));
            parts.Add((s_box, Matrix4x4.CreateScale(0.06f, 0.03f, 0.05f) * Matrix4x4.CreateTranslation(hand + new Vector3(0, 0, -0.24f)), Color.FromHex("#B8BEC6")));
        }

        // Neck, head, ears, a face: eyes, brows, nose, mouth.
        parts.Add((s_limb, Between(new Vector3(0, 1.58f, 0), new Vector3(0, 1.65f, 0), 0.05f), look.Skin));
        var head = new Vector3(0, 1.74f, -0.005f);
        parts.Add((s_ball, Matrix4x4.CreateScale(0.2f, 0.24f, 0.22f) * Matrix4x4.CreateTranslation(head), look.Skin));
        foreach (float side in new[] { -1f, 1f })
        {
            parts.Add((s_ball, Matrix4x4.CreateScale(0.03f, 0.06f, 0.04f) * Matrix4x4.CreateTranslation(head + new Vector3(0.1f * side, 0f, 0.01f)), look.Skin));
            parts.Add((s_ball, Matrix4x4.CreateScale(0.028f, 0.022f, 0.02f) * Matrix4x4.CreateTranslation(head + new Vector3(0.04f * side, 0.02f, -0.1f)), Color.FromHex("#1A1A1A")));
            parts.Add((s_box, Matrix4x4.CreateScale(0.045f, 0.01f, 0.012f) * Matrix4x4.CreateTranslation(head + new Vector3(0.042f * side, 0.05f, -0.102f)), look.Hair));
        }
        parts.Add((s_ball, Matrix4x4.CreateScale(0.03f, 0.045f, 0.04f) * Matrix4x4.CreateTranslation(head + new Vector3(0, -0.01f, -0.11f)), look.Skin));
        parts.Add((s_box, Matrix4x4.CreateScale(0.05f, 0.01f, 0.01f) * Matrix4x4.CreateTranslation(head + new Vector3(0, -0.06f, -0.1f)), Color.FromHex("#8A3B32")));
        if (look.Cap is { } cap)
        {
            parts.Add((s_ball, Matrix4x4.CreateScale(0.215f, 0.14f, 0.235f) * Matrix4x4.CreateTranslation(head + new Vector3(0, 0.065f, 0.005f)), cap));
            parts.Add((s_box, Matrix4x4.CreateScale(0.17f, 0.015f, 0.1f) * Matrix4x4.CreateRotationX(-0.15f) * Matrix4x4.CreateTranslation(head + new Vector3(0, 0.07f, -0.135f)), cap));
        }
        else
        {
            parts.Add((s_ball, Matrix4x4.CreateScale(0.21f, 0.15f, 0.23f) * Matrix4x4.CreateTranslation(head + new Vector3(0, 0.06f, 0.012f)), look.Hair));
        }
        return Mesh.Combine("figure", parts.Select(p => p.Item1 == s_ball ? (RoundFor(p.Item2), p.Item2, p.Item3) : p));
    }

    /// <summary>The sphere fine enough for a ball this large (its widest diameter, metres).</summary>
    private static Mesh RoundFor(in Matrix4x4 m)
    {
        float size = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return size < 0.07f ? s_bead : size < 0.2f ? s_joint : s_ball;
    }

    internal static Matrix4x4 Ball(Vector3 at, float radius) => Matrix4x4.CreateScale(2f * radius) * Matrix4x4.CreateTranslation(at);

    /// <summary>The unit limb (upright, centred, height 1) stretched from <paramref name="a"/> to <paramref name="b"/>.</summary>
    internal static Matrix4x4 Between(Vector3 a, Vector3 b, float radius)
    {
        var d = b - a;
        float len = d.Length();
        var dir = len > 1e-5f ? d / len : Vector3.UnitY;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f);
        var rotation = axis.LengthSquared() < 1e-8f
            ? (dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
        return Matrix4x4.CreateScale(2f * radius, len, 2f * radius) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((a + b) / 2f);
    }
}
