/*
 * Runs posted actions one at a time on a dedicated background thread, each no earlier than its due
 * time. Post adds an action to a queue ordered by due time; Loop sleeps until the first is due,
 * takes it out and calls it without holding the lock. One lock guards the queue and the flags, and
 * Post, the end of an action and Dispose pulse it so that Loop and WaitIdle look again. Dispose
 * ends the loop and drops what is still pending.
 */
using System.Diagnostics;

namespace Norva.Ads.Sdk;

/// <summary>
/// The SDK's own thread: everything it reports (loads, closes, rewards) runs here, after its
/// latency, never on the game's main thread. Events due at the same moment keep their order.
/// </summary>
internal sealed class EventThread : IDisposable
{
    private readonly object _gate = new();
    /// <summary>
    /// PriorityQueue promises no order among equal keys, so the running number breaks ties: (500,
    /// 3) leaves before (500, 4).
    /// </summary>
    private readonly PriorityQueue<Action, (long Due, long Order)> _queue = new();
    private readonly Thread _thread;
    private readonly Action<Exception> _onError;
    private long _order;
    private bool _running;
    private bool _stopped;

    public EventThread(string name, Action<Exception> onError)
    {
        _onError = onError;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    public void Post(Action action, double delaySeconds = 0)
    {
        // The delay is held to 0 to 60 s, then turned into ticks: 0.5 s at a frequency of
        // 10,000,000 is 5,000,000 ticks from now.
        long due = Stopwatch.GetTimestamp() + (long)(Math.Clamp(delaySeconds, 0, FillPolicy.MaxLatencySeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_stopped)
            {
                return;
            }
            _queue.Enqueue(action, (due, _order++));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until nothing is pending or running (events scheduled by events included); false on timeout.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            // An action that calls this from the event thread keeps _running true itself, so it
            // waits out the timeout and gets false.
            while (_queue.Count > 0 || _running)
            {
                long left = until - Stopwatch.GetTimestamp();
                if (left <= 0)
                {
                    return false;
                }
                Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(left / (double)Stopwatch.Frequency, 0.05)));
            }
            return true;
        }
    }

    private void Loop()
    {
        while (true)
        {
            Action action;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped)
                    {
                        return;
                    }
                    if (_queue.TryPeek(out _, out var key))
                    {
                        long wait = key.Due - Stopwatch.GetTimestamp();
                        if (wait <= 0)
                        {
                            action = _queue.Dequeue();
                            // Set in the same lock hold as the dequeue, or WaitIdle could see an
                            // empty queue before the action has run.
                            _running = true;
                            break;
                        }
                        // A Post may pulse with something due sooner, so the loop peeks again
                        // after each wake.
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
            }
            try
            {
                action();
            }
            catch (Exception ex)
            {
                // A handler's fault must not take the SDK's thread down with it.
                _onError(ex);
            }
            finally
            {
                lock (_gate)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
        // An action that disposes would wait for its own end here, so it skips the join; other
        // threads give a running action up to 2 s.
        if (!IsCurrent)
        {
            _thread.Join(TimeSpan.FromSeconds(2));
        }
    }
}
