/*
 * Checks small scene components by stepping a headless host a known number of frames and comparing
 * the result with hand-worked values. Some of them move per frame and ignore the time scale, while
 * others move per second and must stop when it is zero. The remaining tests cover the looping fill
 * bar, the self-hiding hint and the one-time move of ad placeholders under their canvas. Expected
 * values follow from step count times fixedStep, so change those together.
 */
using System.Numerics;
using Norva.Game.Ads;
using Norva.Game.Gameplay;

namespace Norva.Game.Tests.Gameplay;

public sealed class PropTests
{
    /// <summary>
    /// The dot product gives the cosine of half the angle. Its sign is dropped because q and -q are
    /// the same rotation, and the cap at 1 keeps rounding from making Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * MathUtil.Rad2Deg;

    /// <summary>
    /// Degrees are per frame, not per second; a negative value turns the other way.
    /// </summary>
    public static TheoryData<string, Vector3, float> PerFrameTurns => new()
    {
        { nameof(rotater), Vector3.UnitY, 20f },
        { nameof(rotaterx), Vector3.UnitY, 20f },
        { nameof(rotater1), Vector3.UnitX, 20f },
        { nameof(rotater2), Vector3.UnitY, -1f },
        { nameof(rotator), Vector3.UnitY, 1f },
    };

    [Theory]
    [MemberData(nameof(PerFrameTurns))]
    public void Per_frame_rotators_turn_about_their_own_axis_even_while_time_is_frozen(string type, Vector3 axis, float degrees)
    {
        using var host = new HeadlessHost();
        GameObject prop = null!;
        host.BuildScene(e =>
        {
            var parent = e.Create("Tilted");
            // Parent and prop are tilted about different axes, so turning about a world or parent
            // axis would give another result.
            parent.Transform.Rotation = MathUtil.FromEulerDegrees(0, 0, 30);
            prop = e.Create("Prop", parent);
            prop.Transform.LocalRotation = MathUtil.FromEulerDegrees(10, 0, 0);
            // The case carries only the type's name, so the component is found by reflection and
            // must stay in this namespace with a parameterless constructor.
            var component = (Component)Activator.CreateInstance(typeof(rotater).Assembly.GetType("Norva.Game.Gameplay." + type)!)!;
            prop.AddComponent(component);
        });
        host.Engine.Time.TimeScale = 0f;
        var before = prop.Transform.LocalRotation;

        host.Step(2);

        // Multiplying on the right applies the turn in the prop's own frame. Two steps at 20
        // degrees make 40, although the time scale is zero.
        var expected = before * Quaternion.CreateFromAxisAngle(axis, 2 * degrees * MathUtil.Deg2Rad);
        Assert.True(AngleBetween(expected, prop.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Rotate_turns_its_rate_times_speed_per_second_and_stops_when_time_is_frozen()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        GameObject prop = null!;
        host.BuildScene(e =>
        {
            prop = e.Create("Sign");
            prop.AddComponent(new rotate { rotat = new Vector3(0, 90, 0), rotationSpeed = 2f });
        });

        host.Step(10);
        // 10 steps of 0.05 s are 0.5 s, and 90 degrees times speed 2 over that time is 90 degrees.
        Assert.True(AngleBetween(MathUtil.FromEulerDegrees(0, 90, 0), prop.Transform.LocalRotation) < 0.01f);

        host.Engine.Time.TimeScale = 0f;
        var frozen = prop.Transform.LocalRotation;
        host.Step(10);
        // Exact equality is meant: with time frozen not even a tiny turn may be added.
        Assert.Equal(frozen, prop.Transform.LocalRotation);
    }

    [Fact]
    public void Wheel_rolls_five_hundred_degrees_a_second_about_its_right_axis_and_stops_when_frozen()
    {
        using var host = new HeadlessHost(fixedStep: 0.01f);
        GameObject wheel = null!;
        host.BuildScene(e =>
        {
            wheel = e.Create("Wheel");
            wheel.AddComponent<WheelRotation>();
        });

        host.Step(10);
        // 10 steps of 0.01 s are 0.1 s, which at 500 degrees a second is 50 degrees.
        Assert.True(AngleBetween(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50 * MathUtil.Deg2Rad), wheel.Transform.LocalRotation) < 0.01f);

        host.Engine.Time.TimeScale = 0f;
        var frozen = wheel.Transform.LocalRotation;
        host.Step(10);
        Assert.Equal(frozen, wheel.Transform.LocalRotation);
    }

    [Fact]
    public void Filler_fills_in_ten_seconds_starts_again_empty_and_restarts_when_re_enabled()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        Image image = null!;
        Filler filler = null!;
        host.BuildScene(e =>
        {
            var bar = e.Create("Fill");
            image = bar.AddComponent(new Image { Type = ImageType.Filled });
            filler = bar.AddComponent<Filler>();
        });

        host.Step(50);
        // 50 steps of 0.1 s are 5 s, half of the ten-second fill.
        Assert.Equal(0.5f, image.FillAmount, 3);

        filler.GameObject.SetActive(false);
        filler.GameObject.SetActive(true);
        // Read before another step, so the reset has to happen on enabling and not in the next
        // update.
        Assert.Equal(0f, filler.currentAmount);
        host.Step(1);
        Assert.Equal(0.01f, image.FillAmount, 3);

        // With the step above this makes 99 steps, or 9.9 s, just short of full; the next two
        // carry it past ten seconds and back to nearly empty.
        host.Step(98);
        Assert.True(image.FillAmount > 0.98f);
        host.Step(2);
        Assert.True(image.FillAmount < 0.02f);
        Assert.True(filler.currentAmount < 2f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ToolTip_hides_itself_on_its_first_frame_unless_told_to_stay(bool disableOnStart, bool staysActive)
    {
        using var host = new HeadlessHost();
        GameObject hint = null!;
        host.BuildScene(e =>
        {
            hint = e.Create("Hint");
            hint.AddComponent(new ToolTip { m_disableOnStart = disableOnStart });
        });
        // The hint is still visible once the scene is built, so hiding belongs to the first step.
        Assert.True(hint.ActiveSelf);

        host.Step();

        Assert.Equal(staysActive, hint.ActiveSelf);
    }

    [Fact]
    public void Ad_placeholders_active_at_two_seconds_move_under_the_canvas_keeping_their_place()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        GameObject canvas = null!;
        GameObject banner = null!;
        GameObject rect = null!;
        GameObject hidden = null!;
        GameObject other = null!;
        host.BuildScene(e =>
        {
            canvas = e.Create("AdCanvas");
            canvas.Transform.Position = new Vector3(5, 5, 5);
            // The canvas stands away from the origin, so a move that kept local instead of world
            // positions would be noticed.
            canvas.AddComponent(new GetAllObjectsInHierarchy { Canvas = canvas });
            var holder = e.Create("Holder");
            holder.Transform.Position = new Vector3(1, 2, 3);
            banner = e.Create("TOP_BANNER(Clone)", holder);
            banner.Transform.LocalPosition = new Vector3(1, 0, 0);
            rect = e.Create("MEDIUM_RECTANGLE");
            // Inactive when the two seconds are up, and switched on only afterwards, so it must be
            // left where it is.
            hidden = e.Create("BANNER_OFF");
            hidden.SetActive(false);
            other = e.Create("banner lower case");
        });

        host.Step(19);
        // 19 steps are 1.9 s, just before the move; the next two take it to 2.1 s.
        Assert.Null(rect.Parent);
        host.Step(2);
        var late = host.Engine.Create("LATE_BANNER");
        hidden.SetActive(true);
        // Three more seconds show that the search is not repeated for objects created or activated
        // later.
        host.Step(30);

        Assert.Same(canvas, banner.Parent);
        // The holder's (1, 2, 3) plus the local (1, 0, 0) is the world position held before the
        // change of parent.
        Assert.Equal(new Vector3(2, 2, 3), banner.Transform.Position);
        Assert.Same(canvas, rect.Parent);
        Assert.Null(hidden.Parent);
        Assert.Null(other.Parent);
        Assert.Null(late.Parent);
    }
}
