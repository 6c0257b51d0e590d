namespace Norva.Engine.Core;

/// <summary>
/// Scenes built ahead of their load: the objects exist, but no find, system or frame sees them
/// and nothing in them has woken. Loading the scene takes them in and wakes them as a fresh
/// build would, so the load itself costs little.
/// </summary>
public sealed partial class GameEngine
{
    private HeldScene? _holding;

    /// <summary>What a build ahead made, kept until its scene is loaded or dropped.</summary>
    internal sealed class HeldScene(int handle)
    {
        public int Handle { get; } = handle;

        /// <summary>Every object made, in creation order.</summary>
        public List<GameObject> Objects { get; } = [];

        /// <summary>Components in the order they were added (the order of the per-frame hooks).</summary>
        public List<Component> Components { get; } = [];

        public RenderSettings Settings { get; } = new();

        public bool KeyboardNavigation { get; set; }
    }

    private static void Hold(HeldScene held, GameObject go)
    {
        go.IsHeld = true;
        go.SceneHandle = held.Handle;
        held.Objects.Add(go);
    }

    /// <summary>
    /// Runs a scene builder without waking or showing what it makes. The scene-wide settings a
    /// builder sets (sky, fog, keyboard navigation) are kept with the held scene, and the
    /// running scene's are left as they were.
    /// </summary>
    internal HeldScene BuildHeld(Action build, int handle)
    {
        if (_holding is not null || _building > 0)
        {
            throw new InvalidOperationException("a scene can only be built ahead outside any other build");
        }
        var held = new HeldScene(handle);
        var running = new RenderSettings();
        running.CopyFrom(RenderSettings);
        RenderSettings.Reset();
        bool navigation = _ui?.KeyboardNavigation ?? false;
        if (_ui is not null)
        {
            _ui.KeyboardNavigation = false;
        }
        _holding = held;
        try
        {
            Build(build);
        }
        catch
        {
            Drop(held);
            throw;
        }
        finally
        {
            _holding = null;
            held.Settings.CopyFrom(RenderSettings);
            RenderSettings.CopyFrom(running);
            if (_ui is not null)
            {
                held.KeyboardNavigation = _ui.KeyboardNavigation;
                _ui.KeyboardNavigation = navigation;
            }
        }
        return held;
    }

    /// <summary>Takes a held scene in as the loaded one (the old one already gone) and wakes it.</summary>
    internal void Adopt(HeldScene held)
    {
        RenderSettings.CopyFrom(held.Settings);
        if (held.KeyboardNavigation)
        {
            UI.KeyboardNavigation = true;
        }
        foreach (var o in held.Objects)
        {
            o.IsHeld = false;
            if (!o.IsDestroyed)
            {
                _objects.Add(o);
                if (o.Tag != Untagged)
                {
                    TagChanged(o, null);
                }
            }
        }
        foreach (var c in held.Components)
        {
            if (!c.IsDestroyed)
            {
                Hook(c);
            }
        }
        HierarchyChanged();
        LayoutChanged();
        WakeCreated(held.Objects);
    }

    /// <summary>Drops a held scene that will not be loaded. Nothing in it woke, so nothing is told.</summary>
    internal void Drop(HeldScene held)
    {
        foreach (var o in held.Objects)
        {
            o.IsDestroyed = true;
            foreach (var c in o.ComponentList)
            {
                c.IsDestroyed = true;
            }
        }
        held.Objects.Clear();
        held.Components.Clear();
    }
}
