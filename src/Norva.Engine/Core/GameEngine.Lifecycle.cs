namespace Norva.Engine.Core;

public sealed partial class GameEngine
{
    /// <summary>
    /// Builds objects without waking them: components wake (Awake, OnEnable) in creation order
    /// when the outermost build ends, so a builder can wire fields before any code runs.
    /// </summary>
    public void Build(Action build)
    {
        _building++;
        try
        {
            build();
        }
        finally
        {
            _building--;
            if (_building == 0)
            {
                var created = _objectLists.Rent(_buildCreated);
                _buildCreated.Clear();
                WakeCreated(created);
                _objectLists.Return(created);
            }
        }
    }

    /// <summary>Wakes what a build made, in creation order, as far as it is active.</summary>
    private void WakeCreated(List<GameObject> created)
    {
        foreach (var o in created)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy)
            {
                Activate(o);
            }
        }
    }

    internal void Register(Component c)
    {
        if (c.GameObject.IsHeld)
        {
            // A scene prepared ahead: hooked and woken when it is loaded.
            _holding?.Components.Add(c);
            return;
        }
        Hook(c);
        var o = c.GameObject;
        if (_building > 0 || !o.ActiveInHierarchy)
        {
            return;
        }
        Wake(c);
        if (c.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        if (o.ActivationNotified)
        {
            foreach (var s in _systems)
            {
                s.ComponentAdded(c);
            }
        }
        else
        {
            NotifyActivated(o);
        }
    }

    private void Hook(Component c)
    {
        var hooks = c.Overrides;
        if ((hooks & Callbacks.Update) != 0)
        {
            _updaters.Add(c);
        }
        if ((hooks & Callbacks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }
        if ((hooks & Callbacks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }
    }

    private void WakeObject(GameObject o)
    {
        var components = _componentLists.Rent(o.Components);
        foreach (var c in components)
        {
            // An Awake or OnEnable may switch the object off again: the rest wait for the next activation.
            if (!o.ActiveInHierarchy)
            {
                break;
            }
            Wake(c);
        }
        _componentLists.Return(components);
        if (o.ActiveInHierarchy && !o.ActivationNotified)
        {
            NotifyActivated(o);
        }
    }

    private void NotifyActivated(GameObject o)
    {
        o.ActivationNotified = true;
        foreach (var s in _systems)
        {
            s.ObjectActivated(o);
        }
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (!c.Awakened)
        {
            c.Awakened = true;
            SafeCall(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.EnabledCalled = true;
            SafeCall(c, static x => x.OnEnable(), "OnEnable");
            if (!c.Started)
            {
                _pendingStart.Add(c);
            }
        }
    }

    private void Sleep(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            SafeCall(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool nowActive)
    {
        if (root.IsHeld)
        {
            // Nothing of a prepared scene has woken: it wakes as it stands when loaded.
            return;
        }
        if (nowActive)
        {
            if (_building > 0)
            {
                // Woken together with everything else when the build ends.
                _buildCreated.Add(root);
                return;
            }
            Activate(root);
        }
        else
        {
            Deactivate(root);
        }
    }

    private void Activate(GameObject o)
    {
        WakeObject(o);
        var children = _objectLists.Rent(o.Children);
        foreach (var child in children)
        {
            if (!o.ActiveInHierarchy)
            {
                break;
            }
            if (child.ActiveSelf && !child.IsDestroyed && child.Parent == o)
            {
                Activate(child);
            }
        }
        _objectLists.Return(children);
    }

    private void Deactivate(GameObject o)
    {
        Sequences.StopAllOn(o);
        var components = _componentLists.Rent(o.Components);
        foreach (var c in components)
        {
            Sleep(c);
        }
        _componentLists.Return(components);
        NotifyDeactivated(o);
        // Children that were already off on their own were not active to begin with.
        var children = _objectLists.Rent(o.Children);
        foreach (var child in children)
        {
            if (child.ActiveSelf && child.Parent == o)
            {
                Deactivate(child);
            }
        }
        _objectLists.Return(children);
    }

    private void NotifyDeactivated(GameObject o)
    {
        if (!o.ActivationNotified)
        {
            return;
        }
        o.ActivationNotified = false;
        foreach (var s in _systems)
        {
            s.ObjectDeactivated(o);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awakened || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (c.Enabled)
        {
            Wake(c);
        }
        else
        {
            Sleep(c);
        }
    }
}
