using System.Diagnostics;
using EngineMeshRenderer = Norva.Engine.Rendering.MeshRenderer;

namespace Norva.Desktop.Rendering.World;

/// <summary>
/// Makes the GPU copies of a scene built ahead (its meshes and pictures, then its static scenery
/// merged by cell) a little each frame while the scene before it still shows, so its first
/// frame draws what is already there.
/// Each frame gets a small budget; whatever is left when the scene loads is made at its first
/// draw, as it would be without this.
/// </summary>
internal sealed class ScenePreloader(SceneRenderer scene, TextureCache textures)
{
    /// <summary>Most time a frame spends on it.</summary>
    public const double BudgetMs = 2.0;

    /// <summary>A frame that has already taken this long (building the scene ahead, say) makes only one thing.</summary>
    public const double FrameAimMs = 8.0;

    private IReadOnlyList<GameObject>? _objects;
    private int _next;
    private List<(SceneRenderer.StaticKey Key, (int Signature, int Count) Seen)>? _cells;
    private int _nextCell;

    /// <summary>Meshes and pictures made so far for the scene held now.</summary>
    public int Made { get; private set; }

    /// <summary>True once every object of the held scene has been looked at and its static scenery built.</summary>
    public bool Done => _objects is not null && _next >= _objects.Count && _cells is not null && _nextCell >= _cells.Count;

    /// <summary>
    /// Makes copies for the held scene until the budget is spent: at most <see cref="BudgetMs"/>,
    /// less when the frame begun at <paramref name="frameStart"/> (a timestamp) is already long,
    /// one thing only when it is past <see cref="FrameAimMs"/>: a scene is held only while a
    /// hand-over is announced (a splash, a loading bar), and on a machine whose every frame is
    /// long it would otherwise all be made at the scene's first draw.
    /// </summary>
    public void Step(GameEngine engine, long frameStart)
    {
        var objects = engine.Scenes.PreparedObjects;
        if (objects.Count == 0)
        {
            _objects = null;
            return;
        }
        if (!ReferenceEquals(objects, _objects))
        {
            _objects = objects;
            _next = 0;
            _cells = null;
            _nextCell = 0;
            Made = 0;
        }
        long start = Stopwatch.GetTimestamp();
        double budget = Math.Min(FrameAimMs - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, BudgetMs);
        // One object at a time (a few things at most): whatever one upload costs, the check comes after it.
        // Until something is made the budget does not count, so every frame moves the work on.
        int before = Made;
        while (_next < objects.Count && (Made == before || Stopwatch.GetElapsedTime(start).TotalMilliseconds < budget))
        {
            var o = objects[_next++];
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    // Static scenery is merged per cell once every object is seen (below); here only what is drawn on its own.
                    case EngineMeshRenderer { Mesh: { } mesh, IsStatic: false } r:
                        Made += scene.Preload(mesh) ? 1 : 0;
                        Made += Picture(r.Material?.MainTexture);
                        break;
                    case EngineMeshRenderer r:
                        Made += Picture(r.Material?.MainTexture);
                        break;
                    case Image { Sprite: { } sprite }:
                        Made += Picture(sprite);
                        break;
                }
            }
        }
        if (_next < objects.Count || (Made > before && Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budget))
        {
            return;
        }
        // Every object seen: the static scenery is keyed as the scene's first frame will key it, and built a cell at a time.
        _cells ??= scene.KeyAhead(objects);
        while (_nextCell < _cells.Count && (Made == before || Stopwatch.GetElapsedTime(start).TotalMilliseconds < budget))
        {
            var (key, seen) = _cells[_nextCell++];
            Made += scene.BuildAhead(key, seen) ? 1 : 0;
        }
    }

    private int Picture(Texture? texture)
    {
        if (texture is null || textures.Has(texture))
        {
            return 0;
        }
        textures.Get(texture);
        return 1;
    }
}
