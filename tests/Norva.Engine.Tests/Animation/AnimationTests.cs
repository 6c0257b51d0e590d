using System.Numerics;

namespace Norva.Engine.Tests.Animation;

public class AnimationTests
{
    // One metre along X per second, back to 0 at the loop point.
    private static AnimationClip Slide(string name = "slide", float axisValue = 1f) => new(name, 1f, loop: true,
        new AnimationCurve("", AnimatedProperty.LocalPosition, new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(axisValue, 0, 0))));

    // Keys are smoothed in and out, so the middle of a span is exactly half way.
    [Fact]
    public void A_looping_clip_plays_while_enabled_and_starts_over_when_enabled_again()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var e = host.Engine;
        global::Norva.Engine.Animations.Animation anim = null!;
        GameObject child = null!;
        host.BuildScene(_ =>
        {
            var go = e.Create("Door");
            child = e.Create("Hinge", go);
            anim = go.AddComponent<global::Norva.Engine.Animations.Animation>();
            anim.Clip = new AnimationClip("swing", 1f, true,
                new AnimationCurve("Hinge", AnimatedProperty.LocalEuler, new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(0, 90, 0))),
                new AnimationCurve("", AnimatedProperty.LocalPosition, new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(2, 0, 0))));
        });
        var door = anim.GameObject.Transform;

        host.Step(5); // 0.5 s
        Assert.Equal(1f, door.LocalPosition.X, 3);
        Assert.Equal(45f, child.Transform.LocalEulerAngles.Y, 2);
        host.Step(7); // 1.2 s: wrapped to 0.2, smoothed to 0.104 of the span
        Assert.Equal(2f * 0.104f, door.LocalPosition.X, 3);

        anim.Enabled = false;
        host.Step(2);
        Assert.Equal(2f * 0.104f, door.LocalPosition.X, 3);
        Assert.False(anim.IsPlaying);

        anim.Enabled = true;
        Assert.Equal(0f, door.LocalPosition.X, 4);
        host.Step(5);
        Assert.Equal(1f, door.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(0.25f, false, 0.25f)]
    [InlineData(1.25f, true, 0.25f)]
    [InlineData(-0.25f, true, 0.75f)]
    [InlineData(1.25f, false, 1f)]
    [InlineData(-0.25f, false, 0f)]
    public void Play_times_wrap_for_loops_and_hold_at_the_ends_otherwise(float t, bool loop, float expected) =>
        Assert.Equal(expected, new AnimationClip("c", 1f, loop).Wrap(t), 5);

    [Fact]
    public void The_controller_switches_clips_when_a_bool_becomes_true()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var e = host.Engine;
        var controller = new AnimatorController("car")
            .State("Idle", Slide("idle", 0f))
            .State("Drive", Slide("drive", 4f))
            .State("Crash", null)
            .OnTrue("Idle", "go", "Drive")
            .OnTrue(null, "crash", "Crash");
        Animator animator = null!;
        host.BuildScene(_ =>
        {
            animator = e.Create("Car").AddComponent<Animator>();
            animator.Controller = controller;
        });

        host.Step(2);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, animator.Transform.LocalPosition.X);

        animator.SetBool("go", true);
        Assert.Equal("Drive", animator.CurrentState);
        host.Step(5);
        Assert.Equal(2f, animator.Transform.LocalPosition.X, 3);
        Assert.Same(controller.ClipOf("Drive"), animator.CurrentClip);

        // From any state, once; the crash state has no clip, so the car holds its pose.
        animator.SetBool("crash", true);
        host.Step(3);
        Assert.Equal("Crash", animator.CurrentState);
        Assert.Equal(2f, animator.Transform.LocalPosition.X, 3);

        // Disabling stops it; enabling starts over in the default state, where "go" still holds.
        animator.Enabled = false;
        Assert.False(animator.IsPlaying);
        animator.Enabled = true;
        Assert.Equal("Drive", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void A_transition_names_existing_states()
    {
        var c = new AnimatorController("c").State("A", null);
        Assert.Throws<ArgumentException>(() => c.OnTrue("A", "p", "B"));
        Assert.Throws<ArgumentException>(() => c.OnTrue("B", "p", "A"));
    }
}
