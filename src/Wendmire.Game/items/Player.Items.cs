using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

public partial class Player
{
    /// <summary>The master tells the owner that an item went into the inventory.</summary>
    [RemoteCallable]
    public void tookItem(RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tookItem)) && isMine) tookItem();
    }
}
