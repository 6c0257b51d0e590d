namespace Norva.Engine.Core;

public sealed partial class GameEngine
{
    private PhysicsWorld? _physics;

    /// <summary>The physics world, created with the first collider, body or query.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics is null)
            {
                _physics = new PhysicsWorld(this);
                AddSystem(_physics);
            }
            return _physics;
        }
    }
}
