using System.Diagnostics;
using EngineMeshRenderer = Norva.Engine.Rendering.MeshRenderer;

namespace Norva.Desktop.Rendering.World;

/// <summary>
/// Makes the GPU copies of a scene built ahead (its meshes and pictures) a little each frame
/// while the scene before it still shows, so its first frame draws what is already there.
/// Each frame gets a small budget; whatever is left when the scene loads is made at its first
/// draw, as it would be without this.
/// </summary>
internal sealed class ScenePreloader(SceneRenderer scene, TextureCache textures)
{
    /// <summary>Most time a frame spends on it.</summary>
    public const double BudgetMs = 2.0;

    /// <summary>A frame that has already taken this long (building the scene ahead, say) makes nothing.</summary>
    public const double FrameAimMs = 8.0;

    private IReadOnlyList<GameObject>? _objects;
    private int _next;

    /// <summary>Meshes and pictures made so far for the scene held now.</summary>
    public int Made { get; private set; }

    /// <summary>True once every object of the held scene has been looked at.</summary>
    public bool Done => _objects is not null && _next >= _objects.Count;

    /// <summary>
    /// Makes copies for the held scene until the budget is spent: at most <see cref="BudgetMs"/>,
    /// less when the frame begun at <paramref name="frameStart"/> (a timestamp) is already long,
    /// nothing when it is past <see cref="FrameAimMs"/>. Whatever a machine too busy for it
    /// leaves is made at the scene's first draw, as it would be without this.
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
            Made = 0;
        }
        long start = Stopwatch.GetTimestamp();
        double budget = Math.Min(FrameAimMs - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, BudgetMs);
        // One object at a time (a few things at most): whatever one upload costs, the check comes after it.
        while (_next < objects.Count && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budget)
        {
            var o = objects[_next++];
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    // Static scenery is merged per cell at the first draw; only what is drawn on its own is made here.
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
