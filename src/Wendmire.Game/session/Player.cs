using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>The player object. For now only the local avatar's handle that the region grid follows.</summary>
public partial class Player : Behaviour
{
    /// <summary>The local player's avatar; none until it is spawned, after it is removed, and on a dedicated host.</summary>
    public static GameObject? model;

    /// <summary>The network player whose avatar this is: the one its record is found by.</summary>
    public NetPlayer? network;
}
