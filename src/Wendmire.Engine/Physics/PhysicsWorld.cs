namespace Wendmire.Engine;

/// <summary>Placeholder: colliders, bodies and queries of one runtime.</summary>
public sealed class PhysicsWorld : IComponentWatcher
{
    internal PhysicsWorld(EngineRuntime runtime) { _ = runtime; }

    public void ComponentAdded(Component c) { }
    public void ComponentRemoved(Component c) { }

    /// <summary>Advances bodies by one fixed step and reports trigger contacts.</summary>
    internal void Step(float dt) { _ = dt; }
}
