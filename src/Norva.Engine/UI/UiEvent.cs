namespace Norva.Engine.UI;

/// <summary>The operations bound to a widget, called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _calls = [];

    public int Count => _calls.Count;

    public void AddListener(Action call) => _calls.Add(call);

    public void RemoveAllListeners() => _calls.Clear();

    public void Invoke()
    {
        foreach (var call in _calls.ToArray())
        {
            call();
        }
    }
}

/// <summary>Operations that receive a value (a toggle's new state, an input field's text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _calls = [];

    public int Count => _calls.Count;

    public void AddListener(Action<T> call) => _calls.Add(call);

    public void RemoveAllListeners() => _calls.Clear();

    public void Invoke(T value)
    {
        foreach (var call in _calls.ToArray())
        {
            call(value);
        }
    }
}
