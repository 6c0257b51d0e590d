namespace Norva.Engine;

/// <summary>A state machine of clips: named states, and transitions taken when a bool parameter becomes true.</summary>
public sealed class AnimatorController(string name)
{
    private readonly Dictionary<string, AnimationClip?> _states = new(StringComparer.Ordinal);
    private readonly List<Transition> _transitions = [];

    public string Name { get; } = name;

    public string? DefaultState { get; private set; }

    public IReadOnlyCollection<string> States => _states.Keys;

    public IReadOnlyList<Transition> Transitions => _transitions;

    /// <summary>Adds a state; the first one added is where the machine starts. A null clip holds still.</summary>
    public AnimatorController State(string state, AnimationClip? clip)
    {
        _states[state] = clip;
        DefaultState ??= state;
        return this;
    }

    /// <summary>From a state (null: from any state) to another when the parameter becomes true.</summary>
    public AnimatorController OnTrue(string? from, string parameter, string to)
    {
        if (!_states.ContainsKey(to) || (from is not null && !_states.ContainsKey(from)))
        {
            throw new ArgumentException($"transition {from ?? "any"} -> {to} names a state that does not exist");
        }
        _transitions.Add(new Transition(from, parameter, to));
        return this;
    }

    public AnimationClip? ClipOf(string state) => _states.GetValueOrDefault(state);

    public sealed record Transition(string? From, string Parameter, string To);
}

/// <summary>Runs an <see cref="AnimatorController"/> on its object while enabled.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public AnimatorController? Controller { get; set; }

    public string? CurrentState { get; private set; }

    public float StateTime { get; private set; }

    public float Speed { get; set; } = 1f;

    public bool GetBool(string parameter) => _bools.GetValueOrDefault(parameter);

    public void SetBool(string parameter, bool value)
    {
        bool was = GetBool(parameter);
        _bools[parameter] = value;
        if (value && !was && Controller is not null)
        {
            CurrentState ??= Controller.DefaultState;
            foreach (var t in Controller.Transitions)
            {
                if (t.Parameter == parameter && (t.From is null || t.From == CurrentState))
                {
                    CurrentState = t.To;
                    StateTime = 0f;
                    break;
                }
            }
        }
    }

    protected internal override void Awake() => CurrentState ??= Controller?.DefaultState;

    protected internal override void Update()
    {
        if (Controller is null)
        {
            return;
        }
        CurrentState ??= Controller.DefaultState;
        if (CurrentState is null)
        {
            return;
        }
        StateTime += Time.DeltaTime * Speed;
        Controller.ClipOf(CurrentState)?.Apply(GameObject, StateTime);
    }
}
