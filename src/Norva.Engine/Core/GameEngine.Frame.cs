namespace Norva.Engine.Core;

public sealed partial class GameEngine
{
    /// <summary>True while <see cref="Frame"/> runs; work started between frames is due in the next one.</summary>
    internal bool InFrame { get; private set; }

    /// <summary>The frame a sequence or delayed call started in, or -1 between frames.</summary>
    internal int FrameMark => InFrame ? Time.FrameCount : -1;

    /// <summary>
    /// Runs one frame of <paramref name="realStep"/> real seconds, always in this order, whatever
    /// was created first:
    /// <list type="number">
    /// <item>input: this frame's device state (which a system holding the screen may take,
    /// <see cref="IEngineSystem.BeforeFrame"/>), the time step, pending starts;</item>
    /// <item>UI routing: pointer and keys reach the widgets, clicks call their operations
    /// (systems' <see cref="IEngineSystem.BeginFrame"/>);</item>
    /// <item>physics: fixed steps of scaled time, each after the components' FixedUpdate, with
    /// their trigger and collision callbacks; then the exits of colliders that left meanwhile
    /// (<see cref="IEngineSystem.FixedStep"/>, <see cref="IEngineSystem.BeforeUpdate"/>);</item>
    /// <item>Update of every enabled component on an active object;</item>
    /// <item>timed sequences that are due;</item>
    /// <item>delayed calls that are due;</item>
    /// <item>LateUpdate (cameras follow here);</item>
    /// <item>end of frame: systems' <see cref="IEngineSystem.EndFrame"/>, then a requested scene
    /// load, the store's writes, and the frame count.</item>
    /// </list>
    /// At each moment the systems run in the order <see cref="AddSystem"/> gives.
    /// </summary>
    public void Frame(float realStep)
    {
        InFrame = true;
        try
        {
            RunFrame(realStep);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFrame(float realStep)
    {
        Input.BeginFrame();
        foreach (var s in _systems)
        {
            s.BeforeFrame();
        }
        Time.Advance(realStep);
        RunPendingStarts();
        foreach (var s in _systems)
        {
            s.BeginFrame();
        }

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= GameTime.FixedStep - 1e-6f && steps < GameTime.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= GameTime.FixedStep;
            steps++;
            ForEachLive(_fixedUpdaters, static c => c.FixedUpdate(), "FixedUpdate");
            foreach (var s in _systems)
            {
                s.FixedStep(GameTime.FixedStep);
            }
        }
        if (steps == GameTime.MaxFixedStepsPerFrame && _fixedAccumulator > GameTime.FixedStep)
        {
            // Behind by more than the cap allows: let the lost time go rather than spiral.
            _fixedAccumulator = 0f;
        }

        RunPendingStarts();
        foreach (var s in _systems)
        {
            s.BeforeUpdate();
        }
        ForEachLive(_updaters, static c => c.Update(), "Update");
        Sequences.Tick(Time.DeltaTime);
        Delayed.Tick(Time.DeltaTime);
        ForEachLive(_lateUpdaters, static c => c.LateUpdate(), "LateUpdate");
        foreach (var s in _systems)
        {
            s.EndFrame();
        }
        EndOfFrame();
    }

    private void EndOfFrame()
    {
        Scenes.ApplyPendingLoad();
        if (_compactNeeded)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            DropDestroyedTagged();
            DropDestroyedComponents();
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _compactNeeded = false;
        }
        Prefs.EndOfFrame();
        Input.EndFrame();
        Time.EndFrame();
    }

    private bool _starting;

    /// <summary>
    /// Runs the Start of every component still waiting for it (a scene loaded since the last
    /// frame, a component just added), so whatever happens next meets a started scene. Does
    /// nothing when called from inside a Start.
    /// </summary>
    internal void StartPendingNow()
    {
        if (!_starting)
        {
            RunPendingStarts();
        }
    }

    private void RunPendingStarts()
    {
        _starting = true;
        try
        {
            RunPendingStartBatches();
        }
        finally
        {
            _starting = false;
        }
    }

    private void RunPendingStartBatches()
    {
        // Starts may wake components that also need starting this frame: swap buffers until none are left.
        while (_pendingStart.Count > 0)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            foreach (var c in _startBatch)
            {
                if (c.Started || !c.IsActiveAndEnabled || !c.EnabledCalled)
                {
                    continue;
                }
                c.Started = true;
                SafeCall(c, static x => x.Start(), "Start");
            }
            _startBatch.Clear();
        }
    }

    private void DropDestroyedComponents()
    {
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
    }

    private void ForEachLive(List<Component> hooked, Action<Component> call, string what)
    {
        // Components added during this pass wait for the next frame.
        int count = hooked.Count;
        for (int i = 0; i < count; i++)
        {
            var c = hooked[i];
            if (c.Started && c.EnabledCalled && !c.IsDestroyed && c.Enabled)
            {
                SafeCall(c, call, what);
            }
        }
    }

    /// <summary>A fault in one component's step is logged and stops only that step.</summary>
    internal void SafeCall(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{what} of {c} failed: {ex.GetType().Name}: {ex.Message}", ex);
        }
    }
}
