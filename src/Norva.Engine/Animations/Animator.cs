namespace Norva.Engine.Animations;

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

    /// <summary>
    /// From a state (null: from any state) to another when the parameter is true. A transition from
    /// a named state is taken whenever the machine is there with the parameter true; one from any
    /// state only at the moment the parameter becomes true (so two of them cannot bounce).
    /// </summary>
    public AnimatorController OnTrue(string? from, string parameter, string to)
    {
        if (!_states.ContainsKey(to) || (from is not null && !_states.ContainsKey(from)))
        {
            throw new ArgumentException($"transition {from ?? "any"} -> {to} names a state that does not exist");
        }
        _transitions.Add(new Transition(from, parameter, to));
        return this;
    }

    public bool HasState(string state) => _states.ContainsKey(state);

    public AnimationClip? ClipOf(string state) => _states.GetValueOrDefault(state);

    public sealed record Transition(string? From, string Parameter, string To);
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object while enabled: enabling starts it in the
/// default state, disabling stops it; its parameters are kept across both.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimationClip? _targetsClip;
    private GameObject?[]? _targets;

    public AnimatorController? Controller { get; set; }

    public string? CurrentState { get; private set; }

    /// <summary>The clip of the current state, or null.</summary>
    public AnimationClip? CurrentClip => CurrentState is null ? null : Controller?.ClipOf(CurrentState);

    public float StateTime { get; private set; }

    public float Speed { get; set; } = 1f;

    public bool IsPlaying => IsActiveAndEnabled && CurrentClip is not null;

    public bool GetBool(string parameter) => _bools.GetValueOrDefault(parameter);

    public void SetBool(string parameter, bool value)
    {
        bool was = GetBool(parameter);
        _bools[parameter] = value;
        if (value && !was)
        {
            CurrentState ??= Controller?.DefaultState;
            Evaluate(risingParameter: parameter);
        }
    }

    /// <summary>Jumps straight to a state (scene set-up, tools).</summary>
    public void Play(string state)
    {
        if (Controller is null || !Controller.HasState(state))
        {
            Log.Error($"animator on {GameObject.Name} has no state {state}");
            return;
        }
        Enter(state);
    }

    protected internal override void OnEnable()
    {
        CurrentState = Controller?.DefaultState;
        StateTime = 0f;
        Evaluate(risingParameter: null);
        Pose();
    }

    protected internal override void Update()
    {
        if (Controller is null)
        {
            return;
        }
        CurrentState ??= Controller.DefaultState;
        Evaluate(risingParameter: null);
        StateTime += Time.DeltaTime * Speed;
        Pose();
    }

    private void Evaluate(string? risingParameter)
    {
        if (Controller is null || CurrentState is null)
        {
            return;
        }
        // A few hops at most per call, so a cycle of true conditions cannot hang the frame.
        for (int hop = 0; hop < 4; hop++)
        {
            string? next = null;
            foreach (var t in Controller.Transitions)
            {
                if (t.To == CurrentState || !GetBool(t.Parameter))
                {
                    continue;
                }
                if (t.From == CurrentState || (t.From is null && t.Parameter == risingParameter))
                {
                    next = t.To;
                    break;
                }
            }
            if (next is null)
            {
                return;
            }
            Enter(next);
            risingParameter = null;
        }
    }

    private void Enter(string state)
    {
        CurrentState = state;
        StateTime = 0f;
    }

    private void Pose()
    {
        var clip = CurrentClip;
        if (clip is null)
        {
            return;
        }
        if (!ReferenceEquals(clip, _targetsClip) || _targets is null)
        {
            _targets = clip.ResolveTargets(GameObject);
            _targetsClip = clip;
        }
        clip.Apply(_targets, StateTime);
    }
}
