using System.Runtime.CompilerServices;

namespace Norva.Engine.Rendering;

/// <summary>
/// The enabled renderers, cameras, lights and emitters of one engine, kept up to date by their
/// OnEnable/OnDisable, so gathering a frame never scans every component. Static renderers are
/// kept apart from the rest, with a count of the changes to them, so static scenery is gathered
/// again only when something in it changed.
/// </summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<GameEngine, RenderRegistry> s_perEngine = new();

    /// <summary>Enabled renderers that are not static.</summary>
    public readonly Slots<MeshRenderer> Renderers = new();

    /// <summary>Enabled static renderers.</summary>
    public readonly Slots<MeshRenderer> Statics = new();

    public readonly Slots<Camera> Cameras = new();
    public readonly Slots<Light> Lights = new();
    public readonly Slots<ParticleEmitter> Emitters = new();

    public static RenderRegistry Of(GameEngine engine) => s_perEngine.GetValue(engine, static _ => new RenderRegistry());

    /// <summary>Bumped whenever a static renderer comes, goes or changes what it draws.</summary>
    public int StaticEpoch { get; private set; }

    public void StaticChanged() => StaticEpoch++;

    public void Add(MeshRenderer r)
    {
        if (r.IsStatic)
        {
            Statics.Add(r);
            StaticChanged();
        }
        else
        {
            Renderers.Add(r);
        }
    }

    public void Remove(MeshRenderer r)
    {
        if (r.IsStatic)
        {
            Statics.Remove(r);
            StaticChanged();
        }
        else
        {
            Renderers.Remove(r);
        }
    }

    /// <summary>An unordered set with O(1) add and remove; each member remembers its slot.</summary>
    public sealed class Slots<T> where T : Component, IRegistered
    {
        private readonly List<T> _items = [];

        public int Count => _items.Count;

        public T this[int index] => _items[index];

        public void Add(T item)
        {
            if (item.Slot >= 0)
            {
                return;
            }
            item.Slot = _items.Count;
            _items.Add(item);
        }

        public void Remove(T item)
        {
            int i = item.Slot;
            if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item))
            {
                return;
            }
            var last = _items[^1];
            _items[i] = last;
            last.Slot = i;
            _items.RemoveAt(_items.Count - 1);
            item.Slot = -1;
        }
    }
}

/// <summary>A component that sits in one of the registry's sets.</summary>
internal interface IRegistered
{
    int Slot { get; set; }
}
