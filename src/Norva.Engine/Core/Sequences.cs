using System.Collections;

namespace Norva.Engine.Core;

/// <summary>A running timed sequence; it ends with its steps, on Stop, or with its object.</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>Game seconds still to wait; 0 means "next frame".</summary>
    internal double WaitLeft { get; set; }

    /// <summary>Frame on which the sequence last yielded (-1: between frames); it never resumes in the same frame.</summary>
    internal int YieldFrame { get; set; }

    internal Sequence? WaitingOn { get; set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs the sequence until its next wait. Returns false once it is finished.</summary>
    internal bool Step(GameEngine engine)
    {
        while (_stack.Count > 0 && !IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                engine.Log.Error($"timed sequence of {Owner} stopped: {ex.Message}", ex);
                IsDone = true;
                return false;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    WaitLeft = 0;
                    return true;
                case WaitSeconds w:
                    WaitLeft = w.Seconds;
                    return true;
                case float f:
                    WaitLeft = f;
                    return true;
                case double d:
                    WaitLeft = d;
                    return true;
                case int i:
                    WaitLeft = i;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Sequence other:
                    WaitingOn = other;
                    WaitLeft = 0;
                    return true;
                default:
                    WaitLeft = 0;
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}

/// <summary>Runs every component's timed sequences on scaled game time, in start order.</summary>
public sealed class SequenceScheduler
{
    // Running in 1e-6 s slack keeps a 3 s wait at 60 frames/s from slipping a frame on rounding.
    private const double Slack = 1e-6;
    private readonly GameEngine _engine;
    private readonly List<Sequence> _running = [];
    private readonly List<Sequence> _snapshot = [];

    internal SequenceScheduler(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Nothing runs on an inactive object.
            _engine.Log.Error($"timed sequence not started: {owner} is inactive");
            seq.Stop();
            return seq;
        }
        seq.YieldFrame = _engine.FrameMark;
        if (seq.Step(_engine))
        {
            // Its first step may have switched its own object off before it was on the list.
            if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
            {
                seq.Stop();
                return seq;
            }
            _running.Add(seq);
        }
        return seq;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].Stop();
            }
        }
    }

    internal void StopAllOn(GameObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner.GameObject == obj)
            {
                _running[i].Stop();
            }
        }
    }

    /// <summary>Resumes what is due this frame; waits count down by the frame's game-time step.</summary>
    internal void Tick(float deltaTime)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        int frame = _engine.Time.FrameCount;
        bool finished = false;
        foreach (var s in _snapshot)
        {
            if (s.IsDone || s.YieldFrame == frame)
            {
                continue;
            }
            if (s.WaitingOn is { } other)
            {
                if (!other.IsDone)
                {
                    continue;
                }
                s.WaitingOn = null;
            }
            else
            {
                s.WaitLeft -= deltaTime;
                if (s.WaitLeft > Slack)
                {
                    continue;
                }
            }
            s.YieldFrame = frame;
            finished |= !s.Step(_engine);
        }
        // A sequence waiting on one that ended this frame goes on in this frame too, whatever
        // their order on the list.
        while (finished)
        {
            finished = false;
            foreach (var s in _snapshot)
            {
                if (!s.IsDone && s.YieldFrame != frame && s.WaitingOn is { IsDone: true })
                {
                    s.WaitingOn = null;
                    s.YieldFrame = frame;
                    finished |= !s.Step(_engine);
                }
            }
        }
        _running.RemoveAll(static s => s.IsDone);
    }
}
