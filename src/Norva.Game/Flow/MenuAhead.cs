using System.Diagnostics;
using System.Numerics;
using Norva.Game.Scenes;
using Norva.Game.Scenes.Menus;

namespace Norva.Game.Flow;

/// <summary>
/// Builds the menu scene behind the splash, so that when the splash's wait opens it the scene
/// is already made and the hand-over costs a frame like any other. The first build of anything
/// in a process is slow (code compiled on first use, tables made once): a rehearsal on a worker
/// pays for that in a throwaway engine first, then the real build here costs a few
/// milliseconds of one splash frame. The splash's timers are untouched; if its wait ends before
/// the rehearsal does, the menu is simply built at its load.
/// </summary>
public sealed class MenuAhead : Component
{
    // What the rehearsal warms stays warm for the process: one is enough, however often the splash shows.
    private static Task? s_rehearsal;

    private Task? _rehearsal;
    private bool _done;

    protected override void Start() => _rehearsal = LazyInitializer.EnsureInitialized(ref s_rehearsal, static () => Task.Run(Rehearse));

    protected override void Update()
    {
        if (_done || _rehearsal is not { IsCompleted: true })
        {
            return;
        }
        _done = true;
        if (_rehearsal.Exception is { } failed)
        {
            Log.Write($"menu rehearsal failed: {failed.InnerException?.Message}; the menu is built at its load");
        }
        long start = Stopwatch.GetTimestamp();
        Scenes.Prepare(SceneList.MenuIndex);
        if (Scenes.PreparedIndex == SceneList.MenuIndex)
        {
            Log.Write($"menu built behind the splash in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
        }
    }

    /// <summary>
    /// Builds the menu once in an engine of its own, held and never woken (so no component of it
    /// runs or touches anything shared), and lets a body fall on a floor there so the physics
    /// is warm too, and readies the store's writer (the menu saves in its first frame);
    /// everything is thrown away.
    /// </summary>
    internal static void Rehearse()
    {
        PreferenceStore.WarmUp();
        var scratch = new GameEngine(new EngineOptions { LogToConsole = false });
        scratch.Scenes.RegisterAt(SceneList.MenuIndex, SceneList.Menu, MenuScene.Build);
        scratch.Scenes.Prepare(SceneList.MenuIndex);
        scratch.Build(() =>
        {
            var floor = scratch.Create("Floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var box = scratch.Create("Box");
            box.Transform.Position = new Vector3(0f, 2f, 0f);
            box.AddComponent<Rigidbody>();
            box.AddComponent<BoxCollider>();
        });
        for (int i = 0; i < 10; i++)
        {
            scratch.Frame(GameTime.FixedStep);
        }
        scratch.Dispose();
        // What it made is garbage now, much of it large arrays that only a full collection frees:
        // collect it in the background here rather than let it come due at the hand-over.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }
}
