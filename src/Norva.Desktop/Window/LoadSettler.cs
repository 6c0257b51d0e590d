using Norva.Desktop.Platform;

namespace Norva.Desktop.Window;

/// <summary>
/// Once a freshly loaded scene has drawn its first frame (its scenery merged and uploaded, its
/// shaders compiled), the garbage of building it is collected and compacted at once and the C
/// heap's freed pages handed back, so the drive starts from what the scene really holds
/// instead of carrying the build's high water (about 15 MB in a town scene). It happens at a
/// scene change, never while playing, and only when the load made garbage worth the pause.
/// </summary>
internal sealed class LoadSettler(int loadCount, long allocatedNow, Action? settle = null)
{
    /// <summary>Bytes allocated since the last settle below which a load is left alone (a light menu).</summary>
    public const long Threshold = 16L * 1024 * 1024;

    private readonly Action _settle = settle ?? Settle;
    private int _seenLoads = loadCount;
    private long _allocatedAtLast = allocatedNow;

    /// <summary>Settles happened so far (for tests and the log).</summary>
    public int Settles { get; private set; }

    /// <summary>
    /// Call after a frame was drawn, with the scene manager's load count and the bytes allocated
    /// so far: settles when this was the first frame drawn since a load and more than
    /// <see cref="Threshold"/> was allocated since the last settle.
    /// </summary>
    public bool AfterDrawn(int loadCount, long allocatedBytes)
    {
        if (loadCount == _seenLoads)
        {
            return false;
        }
        _seenLoads = loadCount;
        if (allocatedBytes - _allocatedAtLast < Threshold)
        {
            return false;
        }
        _settle();
        _allocatedAtLast = allocatedBytes;
        Settles++;
        return true;
    }

    public static void Settle()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
