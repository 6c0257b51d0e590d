using System.Collections.Concurrent;
using System.Reflection;

namespace Norva.Engine.Core;

/// <summary>
/// Operations a component scheduled on itself by name. Pending calls are never cancelled:
/// they run even when the object has been switched off meanwhile (only a destroyed
/// component is skipped, as there is nothing left to call).
/// </summary>
public sealed class DelayedCalls
{
    private const double Slack = 1e-6;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly GameEngine _engine;
    private readonly List<Pending> _pending = [];
    private readonly List<Pending> _due = [];

    internal DelayedCalls(GameEngine engine) => _engine = engine;

    public int Count => _pending.Count;

    internal void Schedule(Component owner, string operation, float delaySeconds)
    {
        var method = Methods.GetOrAdd((owner.GetType(), operation), static key => Lookup(key.Item1, key.Item2));
        if (method is null)
        {
            _engine.Log.Error($"delayed call {operation} not found on {owner.GetType().Name}");
            return;
        }
        double delay = double.IsNaN(delaySeconds) || delaySeconds < 0f ? 0 : delaySeconds;
        _pending.Add(new Pending(owner, method, delay, _engine.FrameMark));
    }

    /// <summary>A parameterless instance method of the class or any base class, private ones included.</summary>
    private static MethodInfo? Lookup(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(
                name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null,
                types: Type.EmptyTypes,
                modifiers: null);
            if (m is not null)
            {
                return m;
            }
        }
        return null;
    }

    internal void Tick(float deltaTime)
    {
        _due.Clear();
        int frame = _engine.Time.FrameCount;
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Frame != frame)
            {
                p.Left -= deltaTime;
            }
            if (p.Frame != frame && p.Left <= Slack)
            {
                InsertByDueTime(p);
            }
            else
            {
                _pending[kept++] = p;
            }
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        // Calls scheduled by these calls land in _pending and wait for a later frame.
        foreach (var p in _due)
        {
            if (p.Owner.IsDestroyed)
            {
                continue;
            }
            try
            {
                p.Method.Invoke(p.Owner, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                _engine.Log.Error($"delayed call {p.Method.Name} on {p.Owner} failed: {ex.InnerException.Message}", ex.InnerException);
            }
        }
        _due.Clear();
    }

    /// <summary>Several calls due in one frame run in the order their times came up (ties keep schedule order).</summary>
    private void InsertByDueTime(Pending p)
    {
        int at = _due.Count;
        while (at > 0 && _due[at - 1].Left > p.Left)
        {
            at--;
        }
        _due.Insert(at, p);
    }

    private sealed class Pending(Component owner, MethodInfo method, double left, int frame)
    {
        public Component Owner { get; } = owner;
        public MethodInfo Method { get; } = method;
        public double Left { get; set; } = left;
        public int Frame { get; } = frame;
    }
}
