/*
 * Checks how the engine clock turns real frame time into scaled game time and fixed steps. The
 * tests that run frames pick a real step for a HeadlessHost, set TimeScale and then step it, since
 * the scale acts on frames run after it is set. A counting component and an engine system record
 * the fixed steps they get, and two spinners set a turn per frame against a turn by DeltaTime.
 */
using System.Numerics;

namespace Norva.Engine.Tests.Core;

public sealed class TimeTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }
        public List<int> PerFrame { get; } = [];
        /// <summary>
        /// Starts at -1, a count no frame has, so the first fixed step opens an entry and
        /// PerFrame[^1] has something to index. Frames without a fixed step add no entry, which is
        /// why the per-frame check starts at 1 and not 0.
        /// </summary>
        private int _lastFrame = -1;

        protected internal override void FixedUpdate()
        {
            Assert.Equal(0.02f, Time.FixedDeltaTime);
            if (Time.FrameCount != _lastFrame)
            {
                PerFrame.Add(0);
                _lastFrame = Time.FrameCount;
            }
            PerFrame[^1]++;
            Steps++;
        }
    }

    private sealed class StepSystem : IEngineSystem
    {
        public List<float> Steps { get; } = [];

        public void FixedStep(float dt) => Steps.Add(dt);
    }

    // Turns a fixed angle every frame, whatever the clock says.
    private sealed class PerFrameSpinner : Component
    {
        protected internal override void Update() => Transform.Rotate(new Vector3(0f, 20f, 0f));
    }

    // Turns at 500 degrees per second of game time.
    private sealed class GameTimeSpinner : Component
    {
        protected internal override void Update() => Transform.Rotate(Vector3.UnitX, 500f * Time.DeltaTime);
    }

    /// <summary>
    /// The real step is capped at 0.1 s before scaling: 0.5 s at scale 0.5 gives 0.05, not 0.25.
    /// The unscaled clock is not capped.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1f / 60f)]
    [InlineData(0.5f, 1f, 0.1f)]
    [InlineData(0.5f, 0.5f, 0.05f)]
    [InlineData(0.05f, 2f, 0.1f)]
    [InlineData(0.05f, 0f, 0f)]
    public void FrameStepIsTheCappedRealStepTimesTheScale(float real, float scale, float expected)
    {
        using var host = new HeadlessHost(fixedStep: real);
        var time = host.Engine.Time;
        time.TimeScale = scale;
        host.Step(10);
        Assert.Equal(expected, time.DeltaTime, 6);
        Assert.Equal(real, time.UnscaledDeltaTime, 6);
        Assert.Equal(10, time.FrameCount);
        Assert.Equal(10 * expected, time.Time, 4);
        Assert.Equal(10 * real, time.UnscaledTime, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadTimeScaleIsRefusedAndTheOldOneKept(float scale)
    {
        var time = new GameTime { TimeScale = 0.5f };
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = scale);
        Assert.Equal(0.5f, time.TimeScale);
    }

    /// <summary>
    /// The expected count is the scaled time divided by 0.02 s: 60 frames of 1/60 s make 1 s, so 50
    /// steps. At 0.1 s and scale 3 each frame asks for 15 steps but the bound lets 5 through, so 4
    /// frames give 20.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.04f, 1f, 10, 20)]
    [InlineData(0.01f, 1f, 10, 5)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.1f, 1f, 4, 20)]
    [InlineData(0.5f, 1f, 4, 20)]
    [InlineData(0.1f, 3f, 4, 20)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]
    public void FixedStepsFollowScaledTimeAndAreBoundedPerFrame(float real, float scale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(fixedStep: real);
        var system = new StepSystem();
        host.Engine.AddSystem(system);
        FixedCounter counter = null!;
        host.BuildScene(e => counter = e.Create("Body").AddComponent(new FixedCounter()));
        host.Engine.Time.TimeScale = scale;
        host.Step(frames);
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(expectedSteps, system.Steps.Count);
        Assert.All(system.Steps, dt => Assert.Equal(GameTime.FixedStep, dt));
        Assert.All(counter.PerFrame, n => Assert.InRange(n, 1, GameTime.MaxFixedStepsPerFrame));
    }

    [Fact]
    public void PerFrameTurnGoesOnAtTimeScaleZeroWhileGameTimeTurnStops()
    {
        using var host = new HeadlessHost();
        PerFrameSpinner perFrame = null!;
        GameTimeSpinner gameTime = null!;
        host.BuildScene(e =>
        {
            perFrame = e.Create("rotater").AddComponent(new PerFrameSpinner());
            gameTime = e.Create("WheelRotation").AddComponent(new GameTimeSpinner());
        });
        host.Engine.Time.TimeScale = 0f;
        host.Step(3);
        Assert.Equal(60f, perFrame.Transform.LocalEulerAngles.Y, 3);
        Approx.SameRotation(Quaternion.Identity, gameTime.Transform.LocalRotation);

        host.Engine.Time.TimeScale = 1f;
        host.Step(3);
        Assert.Equal(120f, perFrame.Transform.LocalEulerAngles.Y, 3);
        // Three frames of 1/60 s at 500 degrees per second make 25 degrees, so nothing was saved
        // up while the scale was zero.
        Assert.Equal(25f, gameTime.Transform.LocalEulerAngles.X, 2);
    }
}
