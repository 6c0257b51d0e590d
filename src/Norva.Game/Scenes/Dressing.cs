using System.Numerics;

namespace Norva.Game.Scenes;

/// <summary>
/// Props that make a park a place: grandstands, flags, tyre stacks, barriers, billboards, trees,
/// lamps and low hills. Each placer keeps its props off the drivable ground it is told of
/// (<see cref="Clearance"/>) and notes their feet for the contact shading.
/// </summary>
public sealed class Dressing(SceneKit kit, GameObject parent, Dressing.Clearance clear)
{
    private readonly List<Shadows.Foot> _feet = [];

    /// <summary>Drivable ground: strips (a centre line and a half width) and round spots, each with room to spare.</summary>
    public sealed class Clearance
    {
        private readonly List<(Vector2 From, Vector2 To, float Half)> _strips = [];
        private readonly List<(Vector2 At, float Radius)> _spots = [];

        public Clearance Strip(Vector2 from, Vector2 to, float half)
        {
            _strips.Add((from, to, half));
            return this;
        }

        public Clearance Spot(Vector2 at, float radius)
        {
            _spots.Add((at, radius));
            return this;
        }

        /// <summary>Whether a prop of this radius at this point keeps <paramref name="margin"/> off every strip and spot.</summary>
        public bool Free(Vector2 p, float radius, float margin)
        {
            foreach (var (from, to, half) in _strips)
            {
                if (Distance(p, from, to) < half + radius + margin)
                {
                    return false;
                }
            }
            foreach (var (at, r) in _spots)
            {
                if (Vector2.Distance(p, at) < r + radius + margin)
                {
                    return false;
                }
            }
            return true;
        }

        private static float Distance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
    }

    public Clearance Clear => clear;

    private Material M(string name, string hex, float gloss = 0.2f, string? glow = null) =>
        kit.Material(name, Color.FromHex(hex), gloss, glow is null ? null : Color.FromHex(glow));

    /// <summary>A covered grandstand of five tiers, its front edge on <paramref name="front"/>, facing along <paramref name="facing"/>.</summary>
    public bool Grandstand(Vector2 front, Vector2 facing, float length = 18f)
    {
        var f = Vector2.Normalize(facing);
        var centre = front - f * 4f;
        if (!clear.Free(centre, length / 2f, 1f))
        {
            return false;
        }
        float yaw = Yaw(f);
        var concrete = M("stand concrete", "#9AA3AD");
        string[] seats = ["#C0392B", "#2471A3", "#F1C40F", "#2471A3", "#C0392B"];
        for (int i = 0; i < 5; i++)
        {
            float h = 0.6f + i * 0.6f;
            var at = front - f * (0.8f + i * 1.4f);
            kit.SolidBox("StandTier", parent, concrete, new Vector3(at.X, h / 2f, at.Y), new Vector3(length, h, 1.4f), yaw);
            kit.Shape("StandSeats", parent, kit.UnitBox, M($"seat {seats[i]}", seats[i], 0.4f), new Vector3(at.X, h + 0.2f, at.Y) - V3(f) * 0.3f, new Vector3(length - 0.4f, 0.4f, 0.5f), yaw);
        }
        var back = front - f * 7.6f;
        kit.SolidBox("StandBack", parent, concrete, new Vector3(back.X, 3.5f, back.Y), new Vector3(length, 7f, 0.4f), yaw);
        var roofAt = front - f * 3.8f;
        kit.Shape("StandRoof", parent, kit.UnitBox, M("stand roof", "#ECF0F1", 0.3f), new Vector3(roofAt.X, 7.2f, roofAt.Y), new Vector3(length + 1f, 0.25f, 8.4f), yaw);
        var side = new Vector2(-f.Y, f.X);
        foreach (float s in new[] { -1f, 1f })
        {
            var post = front + side * s * (length / 2f);
            kit.Shape("StandPost", parent, kit.UnitBox, M("stand post", "#5D6D7E", 0.4f), new Vector3(post.X, 3.6f, post.Y), new Vector3(0.3f, 7.2f, 0.3f), yaw);
        }
        _feet.Add(new Shadows.Foot(new Vector3(centre.X, 0f, centre.Y), new Vector2(length, 8.2f), yaw));
        return true;
    }

    /// <summary>A flag on a pole, in one of the park's colours.</summary>
    public void Flag(Vector2 at, int colour)
    {
        string[] colours = ["#E74C3C", "#F1C40F", "#3498DB", "#2ECC71", "#FF3CAC"];
        kit.Shape("FlagPole", parent, kit.UnitCylinder, M("flag pole", "#D5D8DC", 0.6f), new Vector3(at.X, 3f, at.Y), new Vector3(0.12f, 6f, 0.12f));
        string c = colours[colour % colours.Length];
        kit.Shape("Flag", parent, kit.UnitBox, M($"flag {c}", c, 0.2f, c), new Vector3(at.X + 0.8f, 5.4f, at.Y), new Vector3(1.5f, 0.95f, 0.05f));
        _feet.Add(new Shadows.Foot(new Vector3(at.X, 0f, at.Y), new Vector2(0.3f, 0.3f), 0f, Round: true));
    }

    /// <summary>Three tyres stacked, a car's width of them across.</summary>
    public void TyreStack(Vector2 at, Vector2 along)
    {
        var rubber = M("tyre stack", "#1C1D21", 0.25f);
        var band = M("tyre band", "#ECF0F1", 0.3f);
        var a = Vector2.Normalize(along);
        for (int i = -1; i <= 1; i++)
        {
            var p = at + a * (i * 0.95f);
            for (int k = 0; k < 3; k++)
            {
                kit.Shape("Tyre", parent, kit.UnitCylinder, k == 1 ? band : rubber, new Vector3(p.X, 0.2f + k * 0.38f, p.Y), new Vector3(0.9f, 0.36f, 0.9f));
            }
        }
        _feet.Add(new Shadows.Foot(new Vector3(at.X, 0f, at.Y), new Vector2(0.9f, 2.8f), Yaw(a)));
    }

    /// <summary>A concrete barrier block in red and white.</summary>
    public void Barrier(Vector2 at, Vector2 along, int index)
    {
        var yaw = Yaw(along);
        kit.Shape("Barrier", parent, kit.UnitBox, index % 2 == 0 ? M("barrier red", "#C0392B", 0.2f) : M("barrier white", "#ECECE6", 0.2f), new Vector3(at.X, 0.45f, at.Y), new Vector3(0.6f, 0.9f, 3f), yaw);
        _feet.Add(new Shadows.Foot(new Vector3(at.X, 0f, at.Y), new Vector2(0.6f, 3f), yaw));
    }

    /// <summary>A billboard on two legs, showing one of the town's posters.</summary>
    public void Billboard(Vector2 at, Vector2 facing, Texture picture)
    {
        var f = Vector2.Normalize(facing);
        float yaw = Yaw(f);
        var side = new Vector2(-f.Y, f.X);
        var leg = M("billboard leg", "#566573", 0.4f);
        foreach (float s in new[] { -2.6f, 2.6f })
        {
            var p = at + side * s;
            kit.Shape("BillboardLeg", parent, kit.UnitBox, leg, new Vector3(p.X, 2.5f, p.Y), new Vector3(0.25f, 5f, 0.25f), yaw);
        }
        kit.Shape("BillboardBack", parent, kit.UnitBox, M("billboard back", "#2C3E50", 0.3f), new Vector3(at.X, 5.6f, at.Y) - V3(f) * 0.08f, new Vector3(7.2f, 4.2f, 0.2f), yaw);
        var face = new Material("billboard " + picture.Name) { MainTexture = picture, Emission = Color.FromHex("#262626"), Glossiness = 0.1f };
        kit.Shape("Billboard", parent, kit.UnitBox, face, new Vector3(at.X, 5.6f, at.Y) + V3(f) * 0.05f, new Vector3(6.8f, 3.8f, 0.05f), yaw);
        _feet.Add(new Shadows.Foot(new Vector3(at.X, 0f, at.Y), new Vector2(5.6f, 0.4f), yaw));
    }

    public void Tree(Vector2 at, float scale, bool conifer)
    {
        CityBuilder.Tree(kit, parent, new Vector3(at.X, 0f, at.Y), scale, conifer);
        _feet.Add(new Shadows.Foot(new Vector3(at.X, 0f, at.Y), new Vector2(2.4f * scale, 2.4f * scale), 0f, Round: true));
    }

    public void Lamp(Vector2 at, float yaw)
    {
        CityBuilder.StreetLight(kit, parent, new Vector3(at.X, 0f, at.Y), yaw);
        _feet.Add(new Shadows.Foot(new Vector3(at.X, 0f, at.Y), new Vector2(0.3f, 0.3f), 0f, Round: true));
    }

    /// <summary>A low grassy hill: a flattened dome, far enough out to be scenery only.</summary>
    public void Hill(Vector2 at, float radius, float height)
    {
        kit.Shape("Hill", parent, kit.UnitSphere, M("hill grass", "#5E8A45", 0.05f), new Vector3(at.X, -height * 0.15f, at.Y), new Vector3(radius * 2f, height * 2f, radius * 1.6f), Yaw(at));
    }

    /// <summary>Trees scattered round <paramref name="centre"/> between two radii where the ground is free.</summary>
    public void Woods(Vector2 centre, float inner, float outer, int count, int seed)
    {
        var rng = new Random(seed);
        for (int tries = 0, placed = 0; placed < count && tries < count * 8; tries++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float r = inner + (float)rng.NextDouble() * (outer - inner);
            var p = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * r;
            if (!clear.Free(p, 2f, 6f))
            {
                continue;
            }
            Tree(p, 0.9f + (float)rng.NextDouble() * 0.5f, rng.Next(3) == 0);
            placed++;
        }
    }

    /// <summary>The contact shading of everything placed so far, as one see-through mesh.</summary>
    public void Shade(string name) => Shadows.ContactShade(kit, name, _feet)?.SetParent(parent);

    private static Vector3 V3(Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>The heading (degrees) that turns a box's length (local z) along a direction.</summary>
    public static float Yaw(Vector2 d) => MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
}
