namespace Wendmire.Engine;

/// <summary>Placeholder: keys, mouse, touches and typed text, filled by a host each frame.</summary>
public sealed class InputState
{
    public void BeginFrame() { }
}
