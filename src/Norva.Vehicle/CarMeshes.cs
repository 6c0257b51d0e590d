/*
 * Turns a model's dimensions, style and colours into six merged meshes: five for the body and one
 * for a wheel. For is the way in: it looks the model up in a shared cache and runs Build on a
 * miss. Build fills one Parts list per material, working from the lower body up to the cabin,
 * whose measures then place the glass, style extras and mirrors. BuildWheel does the same for a
 * single wheel around its own centre. Body coordinates start on the ground midway between the
 * axles, with Y up and the front towards -Z, matching the frame in which CarFactory places
 * colliders and wheels.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Norva.Vehicle;

/// <summary>
/// The meshes of one car model, built from primitives and merged by material so a car costs a
/// handful of draw calls. Shared by every car of the model (meshes are never changed after).
/// </summary>
internal sealed class CarMeshes
{
    /// <summary>
    /// Filled only through For and never emptied, so a model's meshes live as long as the process.
    /// </summary>
    private static readonly ConcurrentDictionary<CarModel, CarMeshes> s_cache = new();

    /// <summary>
    /// Six parameters of one type: a swapped pair still compiles and shows up only as panels drawn
    /// with the wrong material, so keep this order in step with the call at the end of Build.
    /// </summary>
    private CarMeshes(Mesh paint, Mesh trim, Mesh glass, Mesh lights, Mesh mirrors, Mesh wheel)
    {
        Paint = paint;
        Trim = trim;
        Glass = glass;
        Lights = lights;
        Mirrors = mirrors;
        Wheel = wheel;
    }

    /// <summary>Painted panels; white, so the material's colour is the paint.</summary>
    public Mesh Paint { get; }

    /// <summary>Bumpers, grille, accents; coloured per vertex.</summary>
    public Mesh Trim { get; }

    public Mesh Glass { get; }

    /// <summary>Head and tail lights, coloured per vertex, drawn unlit.</summary>
    public Mesh Lights { get; }

    public Mesh Mirrors { get; }

    /// <summary>Tyre, rim and spokes around the wheel's centre, axle along X.</summary>
    public Mesh Wheel { get; }

    /// <summary>
    /// GetOrAdd may run Build on two threads at once for the same model, but keeps one result and
    /// hands it to both callers. Build must therefore stay harmless to repeat, with no effect
    /// beyond the meshes it returns.
    /// </summary>
    public static CarMeshes For(CarModel model) => s_cache.GetOrAdd(model, Build);

    /// <summary>
    /// The order matters from the cabin on: roofFront, roofBack, screenLen and backLen are worked
    /// out once and reused by the windows, the extras, the door seams and the mirrors, so a change
    /// to one moves them all.
    /// </summary>
    private static CarMeshes Build(CarModel model)
    {
        var d = model.Dimensions;
        var look = model.Look;
        var paint = new Parts();
        var trim = new Parts();
        var glass = new Parts();
        var lights = new Parts();
        var mirrors = new Parts();

        float halfL = d.Length / 2f;
        // The same sum as the collider's floor in CarFactory.Create; change both together or the
        // drawn floor leaves the collider.
        float bottom = d.GroundClearance + 0.06f;
        float belt = d.BeltHeight;
        // Maps a share of the length to Z, 0 at the nose and 1 at the tail: with a length of 4,
        // Z(0.25) is -2 + 1 = -1.
        float Z(float fraction) => -halfL + fraction * d.Length;
        var accent = look.Accent ?? look.Trim;

        // Lower body with the bonnet line on top, drawn inside the collider's shape: the ends no
        // lower than a wheel's radius, the floor between the wheels, the underside sloping between.
        float ends = CarController.EndsBottom(d);
        float halfFloor = CarController.FloorLength(d) / 2f;
        // The panels stop 3 % short of the collider's ends and the bumpers cover the gap. At a
        // length of 4 they end at 1.94 while the bumper spans 1.92 to 2.08. Its 0.08 half depth
        // hides the gap up to a length of about 5.3.
        float halfDrawn = halfL * 0.97f;
        paint.Box(new Vector3(d.Width, belt - ends, halfDrawn * 2f), new Vector3(0f, (belt + ends) / 2f, 0f));
        // When the ends are no higher than the floor, the box above already reaches down far
        // enough, and the pieces below would have zero or negative height.
        if (ends > bottom)
        {
            paint.Box(new Vector3(d.Width, ends - bottom, halfFloor * 2f), new Vector3(0f, (ends + bottom) / 2f, 0f));
            // Wedges turned upside down, their upright face against the floor's end.
            float slopeLen = halfDrawn - halfFloor;
            // One wedge serves both ends. Its length is positive only while the floor is shorter
            // than the drawn body.
            var wedge = Mesh.Wedge(d.Width, ends - bottom, slopeLen);
            // Both half turns hang the wedge below the height of the ends, but they differ in
            // where the tall face lands. About X, Z flips too, so the face turns to the back and
            // meets the floor's front end.
            paint.Add(wedge, new Vector3(0f, ends, -(halfFloor + slopeLen / 2f)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), Color.White);
            // About Z, the tall face keeps pointing to the front, which is where the floor ends
            // for the rear slope.
            paint.Add(wedge, new Vector3(0f, ends, halfFloor + slopeLen / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI), Color.White);
        }
        float bonnetLen = Z(d.CabinStart) - Z(0f);
        paint.Box(new Vector3(d.Width * 0.94f, 0.04f, bonnetLen * 0.92f), new Vector3(0f, belt + 0.02f, Z(0f) + bonnetLen * 0.5f));

        // Cabin: a windscreen slope, the roof box, and for some styles a sloping rear.
        float cabinW = d.Width * (model.Style == BodyStyle.Van ? 0.96f : 0.86f);
        float cabinH = d.Height - belt;
        // Run of the windscreen as a multiple of the cabin's height, so a larger factor lies
        // flatter: 0.45 gives about 66 degrees from level, 0.95 about 46 and 1.5 about 34.
        float screenLen = model.Style switch
        {
            BodyStyle.Van => cabinH * 0.45f,
            BodyStyle.Sports => cabinH * 1.5f,
            _ => cabinH * 0.95f,
        };
        float cabinFront = Z(d.CabinStart);
        float cabinBack = Z(d.CabinEnd);
        bool slopedBack = model.Style is BodyStyle.Sedan or BodyStyle.Sports;
        // Zero for an upright back, which makes roofBack equal cabinBack and lets the later sums
        // work without a special case.
        float backLen = slopedBack ? cabinH * (model.Style == BodyStyle.Sports ? 1.3f : 0.8f) : 0f;
        float roofFront = cabinFront + screenLen;
        float roofBack = cabinBack - backLen;
        // Steep demands on a short cabin can leave almost no roof. With a cabin 1.5 long and 0.5
        // high, a Sports model's slopes take 0.75 and 0.65, leaving 0.1; the box becomes 0.3 and,
        // being centred on the gap, runs 0.1 into each slope.
        float roofLen = MathF.Max(roofBack - roofFront, 0.3f);
        var roofCenter = new Vector3(0f, belt + cabinH / 2f, (roofFront + roofBack) / 2f);
        paint.Box(new Vector3(cabinW, cabinH, roofLen), roofCenter);
        // Wedge rises towards -Z; turned half round it rises towards the back, like a windscreen.
        paint.Wedge(cabinW, cabinH, screenLen, new Vector3(0f, belt, cabinFront + screenLen / 2f), MathF.PI);
        if (slopedBack)
        {
            paint.Wedge(cabinW, cabinH, backLen, new Vector3(0f, belt, cabinBack - backLen / 2f), 0f);
        }

        // Glass: windscreen along the slope, side windows, rear window.
        float slope = MathF.Atan2(cabinH, screenLen);
        float screenDiag = MathF.Sqrt(cabinH * cabinH + screenLen * screenLen);
        var screenMid = new Vector3(0f, belt + cabinH * 0.5f, cabinFront + screenLen * 0.5f);
        // At right angles to the slope, pointing up and forward. Moving the pane 0.012 along it,
        // with a half thickness of 0.01, leaves its underside 2 mm clear of the paint so the two
        // surfaces do not flicker.
        var screenNormal = Vector3.Normalize(new Vector3(0f, screenLen, -cabinH));
        glass.Box(new Vector3(cabinW * 0.9f, 0.02f, screenDiag * 0.82f), screenMid + screenNormal * 0.012f,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
        float windowH = cabinH * 0.62f;
        float windowY = belt + cabinH * 0.5f;
        // Except on a van, the side glass runs 30 % into each slope; on an upright back backLen is
        // zero, so it stops at roofBack. A van has glass along only the first 35 % of its roof,
        // leaving the rest as panel.
        float windowFront = model.Style == BodyStyle.Van ? roofFront : roofFront - screenLen * 0.3f;
        float windowBack = model.Style == BodyStyle.Van ? roofFront + roofLen * 0.35f : roofBack + backLen * 0.3f;
        float windowLen = MathF.Max(windowBack - windowFront, 0.2f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            glass.Box(new Vector3(0.02f, windowH, windowLen), new Vector3(side * (cabinW / 2f + 0.008f), windowY, (windowFront + windowBack) / 2f));
        }
        if (slopedBack)
        {
            float backSlope = MathF.Atan2(cabinH, backLen);
            float backDiag = MathF.Sqrt(cabinH * cabinH + backLen * backLen);
            var backNormal = Vector3.Normalize(new Vector3(0f, backLen, cabinH));
            glass.Box(new Vector3(cabinW * 0.86f, 0.02f, backDiag * 0.7f), new Vector3(0f, belt + cabinH * 0.5f, cabinBack - backLen * 0.5f) + backNormal * 0.012f,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, backSlope));
        }
        else if (model.Style != BodyStyle.Van)
        {
            // Upright rear glass for the styles with neither a sloped back nor a van's closed one.
            glass.Box(new Vector3(cabinW * 0.8f, windowH, 0.02f), new Vector3(0f, windowY, roofBack + 0.008f));
        }

        // Style extras.
        switch (model.Style)
        {
            case BodyStyle.Pickup:
                {
                    // An open bed behind the cab: side walls and a tailgate above the belt line.
                    float bedFront = cabinBack + 0.05f;
                    // Ends flush with the drawn lower body. The bed has a positive length only if
                    // the cabin stops well ahead of this.
                    float bedBack = halfL * 0.97f;
                    float bedLen = bedBack - bedFront;
                    const float wall = 0.32f;
                    foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        paint.Box(new Vector3(0.08f, wall, bedLen), new Vector3(side * (d.Width / 2f - 0.04f), belt + wall / 2f, (bedFront + bedBack) / 2f));
                    }
                    paint.Box(new Vector3(d.Width, wall, 0.08f), new Vector3(0f, belt + wall / 2f, bedBack - 0.04f));
                    // Narrower by the two 0.08 walls, so the bed floor fits between them.
                    trim.Box(new Vector3(d.Width - 0.16f, 0.02f, bedLen - 0.1f), new Vector3(0f, belt + 0.01f, (bedFront + bedBack) / 2f), look.Trim);
                    break;
                }
            case BodyStyle.Sports:
                {
                    // Twin stripes over bonnet and roof, and a rear wing.
                    foreach (float x in (ReadOnlySpan<float>)[-0.18f, 0.18f])
                    {
                        // The bonnet panel tops out at belt + 0.04, exactly where this 0.012 thick
                        // stripe begins.
                        trim.Box(new Vector3(0.14f, 0.012f, bonnetLen * 0.9f), new Vector3(x, belt + 0.046f, Z(0f) + bonnetLen * 0.5f), accent);
                        trim.Box(new Vector3(0.14f, 0.012f, roofLen), new Vector3(x, d.Height + 0.006f, roofCenter.Z), accent);
                    }
                    float wingZ = halfL * 0.9f;
                    foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        trim.Box(new Vector3(0.06f, 0.22f, 0.1f), new Vector3(side * d.Width * 0.32f, belt + 0.11f, wingZ), look.Trim);
                    }
                    // Rests on the struts, which end at belt + 0.22, the wing's underside.
                    trim.Box(new Vector3(d.Width * 0.9f, 0.04f, 0.32f), new Vector3(0f, belt + 0.24f, wingZ), accent);
                    break;
                }
            case BodyStyle.Suv:
                {
                    foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        trim.Box(new Vector3(0.05f, 0.06f, roofLen * 0.9f), new Vector3(side * cabinW * 0.42f, d.Height + 0.05f, roofCenter.Z), look.Trim);
                    }
                    trim.Box(new Vector3(cabinW * 0.98f, 0.02f, roofLen * 0.98f), new Vector3(0f, d.Height + 0.005f, roofCenter.Z), accent);
                    // Wheel arch cladding along the sills.
                    foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        trim.Box(new Vector3(0.04f, 0.16f, halfFloor * 2f), new Vector3(side * (d.Width / 2f + 0.01f), bottom + 0.08f, 0f), look.Trim);
                    }
                    break;
                }
            case BodyStyle.Van:
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    trim.Box(new Vector3(0.02f, 0.14f, d.Length * 0.9f), new Vector3(side * (d.Width / 2f + 0.006f), belt - 0.12f, 0.05f), accent);
                }
                break;
            case BodyStyle.Hatchback:
                trim.Box(new Vector3(cabinW * 0.7f, 0.05f, 0.18f), new Vector3(0f, d.Height + 0.02f, roofBack - 0.1f), accent);
                break;
            // Sedan lands here, as would any style without a case of its own: a lip on the boot.
            default:
                trim.Box(new Vector3(d.Width * 0.8f, 0.03f, 0.12f), new Vector3(0f, belt + 0.015f, halfL * 0.93f), look.Trim);
                break;
        }

        // Arches over the wheels and a door seam on each side.
        float archX = d.Width / 2f + 0.015f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (float axle in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // A resting wheel's top is at twice its radius, so the arch sits just above it,
                // capped to stay below the belt line. With a radius of 0.33, a belt of 0.9 gives
                // 0.70, while a belt of 0.7 caps it at 0.65.
                float archY = MathF.Min(2f * d.WheelRadius + 0.04f, belt - 0.05f);
                trim.Box(new Vector3(0.05f, 0.07f, d.WheelRadius * 2.4f), new Vector3(side * archX, archY, axle * d.WheelBase / 2f), look.Trim);
            }
            // The seam stands at the mean of the windscreen's foot and the roof's two ends: -0.6,
            // 0 and 1.2 give 0.2. The handle follows 0.25 behind it.
            trim.Box(new Vector3(0.02f, (belt - bottom) * 0.8f, 0.025f), new Vector3(side * (d.Width / 2f + 0.004f), (belt + bottom) / 2f + 0.03f, (cabinFront + roofFront + roofBack) / 3f), Color.FromHex("#202022"));
            trim.Box(new Vector3(0.03f, 0.035f, 0.14f), new Vector3(side * (d.Width / 2f + 0.01f), belt - 0.12f, (cabinFront + roofFront + roofBack) / 3f + 0.25f), look.Rim);
        }

        // Bumpers, grille and sills.
        float bumperY = ends + 0.12f;
        trim.Box(new Vector3(d.Width * 1.01f, 0.22f, 0.16f), new Vector3(0f, bumperY, -halfL), look.Trim);
        trim.Box(new Vector3(d.Width * 1.01f, 0.22f, 0.16f), new Vector3(0f, bumperY, halfL), look.Trim);
        trim.Box(new Vector3(d.Width * 0.46f, 0.16f, 0.03f), new Vector3(0f, belt - 0.17f, -halfL * 0.97f - 0.015f), Color.FromHex("#141416"));
        trim.Box(new Vector3(0.36f, 0.1f, 0.03f), new Vector3(0f, bumperY, halfL + 0.08f), Color.FromHex("#E8E8E0"));

        // Lights: warm white at the front corners, red at the back, amber indicators.
        float lightY = belt - 0.14f;
        float lightX = d.Width / 2f - 0.26f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Centred half its depth beyond the drawn end, so the lamp's back face touches the
            // panel and its whole depth shows.
            lights.Box(new Vector3(0.34f, 0.13f, 0.04f), new Vector3(side * lightX, lightY, -halfL * 0.97f - 0.02f), Color.FromHex("#FFF6D8"));
            lights.Box(new Vector3(0.1f, 0.08f, 0.04f), new Vector3(side * (d.Width / 2f - 0.06f), lightY, -halfL * 0.97f - 0.02f), Color.FromHex("#FFA21F"));
            lights.Box(new Vector3(0.3f, 0.12f, 0.04f), new Vector3(side * lightX, lightY, halfL * 0.97f + 0.02f), Color.FromHex("#D6161B"));
            // Left white, so the colour comes from the mirror material.
            mirrors.Box(new Vector3(0.16f, 0.1f, 0.08f), new Vector3(side * (cabinW / 2f + 0.1f), belt + 0.14f, cabinFront + screenLen * 0.55f));
        }

        return new CarMeshes(
            paint.ToMesh($"{model.Id}-paint"),
            trim.ToMesh($"{model.Id}-trim"),
            glass.ToMesh($"{model.Id}-glass"),
            lights.ToMesh($"{model.Id}-lights"),
            mirrors.ToMesh($"{model.Id}-mirrors"),
            BuildWheel(model));
    }

    /// <summary>
    /// Built around the origin and alike on both sides, so one mesh serves all four wheels and can
    /// spin about X without wobbling.
    /// </summary>
    private static Mesh BuildWheel(CarModel model)
    {
        var d = model.Dimensions;
        var look = model.Look;
        var parts = new Parts();
        // Cylinders stand on Y; a quarter turn about Z lays the axle along X.
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        parts.Add(Mesh.Cylinder(d.WheelRadius, d.WheelWidth, 20), Vector3.Zero, axle, look.Tyre);
        float rimR = d.WheelRadius * 0.62f;
        // Rim, spokes and hub are each wider than the last, standing 6, 10 and 15 mm proud of the
        // tyre on both sides; equal widths would bury them or make them flicker.
        parts.Add(Mesh.Cylinder(rimR, d.WheelWidth + 0.012f, 16), Vector3.Zero, axle, look.Rim);
        parts.Add(Mesh.Cylinder(rimR * 0.28f, d.WheelWidth + 0.03f, 10), Vector3.Zero, axle, look.Trim);
        // Spokes show the wheel turning.
        for (int i = 0; i < 5; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Tau * i / 5f);
            // Each bar runs through the axle and shows at both ends, so five bars 72 degrees apart
            // read as ten spokes 36 degrees apart.
            parts.Add(Mesh.Box(new Vector3(d.WheelWidth + 0.02f, rimR * 1.7f, 0.05f)), Vector3.Zero, turn, look.Rim * 0.8f);
        }
        return parts.ToMesh($"{model.Id}-wheel");
    }

    /// <summary>Placed primitives to merge into one mesh.</summary>
    private sealed class Parts
    {
        private readonly List<(Mesh, Matrix4x4, Color)> _parts = [];

        public void Box(Vector3 size, Vector3 center, Color? tint = null) => Add(Mesh.Box(size), center, Quaternion.Identity, tint ?? Color.White);

        public void Box(Vector3 size, Vector3 center, Quaternion rotation, Color? tint = null) => Add(Mesh.Box(size), center, rotation, tint ?? Color.White);

        /// <summary>A wedge whose base sits at <paramref name="baseCenter"/>, turned about Y.</summary>
        public void Wedge(float width, float height, float length, Vector3 baseCenter, float yaw) =>
            Add(Mesh.Wedge(width, height, length), baseCenter, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), Color.White);

        /// <summary>
        /// System.Numerics applies the left matrix first: the part turns about its own origin, then
        /// moves. Swapped, a turned part would swing around the car's origin instead.
        /// </summary>
        public void Add(Mesh mesh, Vector3 at, Quaternion rotation, Color tint) =>
            _parts.Add((mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at), tint));

        /// <summary>
        /// The list is not cleared, so use a fresh Parts for each mesh.
        /// </summary>
        public Mesh ToMesh(string name) => Mesh.Combine(name, _parts);
    }
}
