using Wendmire.Net;

namespace Wendmire.Game;

public partial class Player
{
    /// <summary>The master tells the owner that the tree or rock it was chopping fell.</summary>
    [RemoteCallable]
    public void collectedResource(RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(collectedResource)) && isMine) collectedResource();
    }
}
