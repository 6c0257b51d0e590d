namespace Norva.Desktop.Rendering.World;

/// <summary>
/// Built batches put aside while another variant of the same key is drawn, a few a key, so
/// a variant that comes back (the town shown again as the car leaves a station) is drawn from
/// its GPU copy instead of being merged and uploaded again. The oldest beyond
/// <see cref="PerKey"/> is freed, and so is any whose scene is gone.
/// </summary>
internal sealed class ParkedBatches<TKey, TBatch>(int perKey)
    where TKey : notnull
    where TBatch : class, IDisposable
{
    private readonly Dictionary<TKey, List<TBatch>> _parked = [];

    public int PerKey { get; } = perKey;

    /// <summary>Batches put aside now, all keys together.</summary>
    public int Count => _parked.Values.Sum(l => l.Count);

    /// <summary>Puts <paramref name="batch"/> aside under <paramref name="key"/>, freeing the oldest there when full.</summary>
    public void Park(TKey key, TBatch batch)
    {
        if (!_parked.TryGetValue(key, out var list))
        {
            _parked[key] = list = [];
        }
        list.Add(batch);
        if (list.Count > PerKey)
        {
            list[0].Dispose();
            list.RemoveAt(0);
        }
    }

    /// <summary>Takes back the batch put aside under <paramref name="key"/> that <paramref name="matches"/>, if any.</summary>
    public TBatch? Take(TKey key, Func<TBatch, bool> matches)
    {
        if (!_parked.TryGetValue(key, out var list))
        {
            return null;
        }
        int at = list.FindIndex(b => matches(b));
        if (at < 0)
        {
            return null;
        }
        var batch = list[at];
        list.RemoveAt(at);
        if (list.Count == 0)
        {
            _parked.Remove(key);
        }
        return batch;
    }

    /// <summary>Frees every batch put aside that is <paramref name="gone"/>.</summary>
    public void Sweep(Func<TBatch, bool> gone)
    {
        List<TKey>? empty = null;
        foreach (var (key, list) in _parked)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (gone(list[i]))
                {
                    list[i].Dispose();
                    list.RemoveAt(i);
                }
            }
            if (list.Count == 0)
            {
                (empty ??= []).Add(key);
            }
        }
        foreach (var key in empty ?? [])
        {
            _parked.Remove(key);
        }
    }

    public void Clear()
    {
        foreach (var list in _parked.Values)
        {
            list.ForEach(static b => b.Dispose());
        }
        _parked.Clear();
    }
}
