using System.Reflection;

namespace Norva.Engine;

/// <summary>
/// Operations a component scheduled on itself by name. Pending calls are never cancelled:
/// they run even when the object has been switched off meanwhile.
/// </summary>
public sealed class DelayedCalls
{
    private const double Slack = 1e-6;
    private readonly GameEngine _engine;
    private readonly List<Pending> _pending = [];
    private readonly List<Pending> _due = [];

    internal DelayedCalls(GameEngine engine) => _engine = engine;

    public int Count => _pending.Count;

    internal void Schedule(Component owner, string operation, float delaySeconds)
    {
        var method = owner.GetType().GetMethod(
            operation,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy,
            binder: null,
            types: Type.EmptyTypes,
            modifiers: null);
        if (method is null)
        {
            _engine.Log.Error($"delayed call {operation} not found on {owner.GetType().Name}");
            return;
        }
        _pending.Add(new Pending(owner, method, Math.Max(0, delaySeconds), _engine.Time.FrameCount));
    }

    internal void Tick(float deltaTime)
    {
        _due.Clear();
        int frame = _engine.Time.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Frame == frame)
            {
                continue;
            }
            p.Left -= deltaTime;
            if (p.Left <= Slack)
            {
                _due.Add(p);
            }
        }
        _pending.RemoveAll(p => p.Frame != frame && p.Left <= Slack);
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
    }

    private sealed class Pending(Component owner, MethodInfo method, double left, int frame)
    {
        public Component Owner { get; } = owner;
        public MethodInfo Method { get; } = method;
        public double Left { get; set; } = left;
        public int Frame { get; } = frame;
    }
}
