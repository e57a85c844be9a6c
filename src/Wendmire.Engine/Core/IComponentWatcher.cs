namespace Wendmire.Engine;

/// <summary>A runtime service that keeps its own index of some component kinds (physics, rendering, audio).</summary>
public interface IComponentWatcher
{
    void ComponentAdded(Component c);
    void ComponentRemoved(Component c);
}
