namespace Norva.Ads.Sdk;

/// <summary>
/// The SDK's main-thread queue: any thread puts actions in, the main thread runs them in order
/// once per frame. The lock guards only the list; actions run outside it, so an action may
/// queue another (it runs next frame) without a deadlock.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private List<Action> _incoming = [];
    private List<Action> _running = [];
    private long _executed;

    /// <summary>Actions run so far.</summary>
    public long Executed => Interlocked.Read(ref _executed);

    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _incoming.Count;
            }
        }
    }

    public void ExecuteInUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            _incoming.Add(action);
        }
    }

    /// <summary>Runs what was queued before this call; a fault in one action is reported and the rest still run.</summary>
    internal void RunPending(Action<Exception> onError)
    {
        lock (_gate)
        {
            (_incoming, _running) = (_running, _incoming);
        }
        foreach (var action in _running)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                onError(ex);
            }
            Interlocked.Increment(ref _executed);
        }
        _running.Clear();
    }
}
