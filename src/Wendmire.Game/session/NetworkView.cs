using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// A view marker that some object templates carry from before their objects were networked. It sends nothing:
/// networked objects get their real view when they are created.
/// </summary>
public class NetworkView : Component
{
    public Component? observed;
    public int viewID;
    public int group;

    public bool isMine => true;

    public void RPC(string method, NetPlayer? target, params object?[] args)
    {
        _ = (method, target, args);
        Log.Error("NetworkView", "Skipped method!");
    }
}
