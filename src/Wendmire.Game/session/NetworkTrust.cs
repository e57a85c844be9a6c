using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Who may send what. The service stamps every call with its true sender, so a receiver only has to ask the
/// question; every receiver that takes state or orders from the master asks it here, the same way.
/// </summary>
public static class NetworkTrust
{
    private const string LOG = "Network";

    /// <summary>
    /// True when the call comes from the current master client (actor 1 online, -1 offline; the master never
    /// changes while a room lives). Otherwise false, with a debug line naming the call and the sender.
    /// </summary>
    public static bool fromMaster(RemoteCallInfo info, string call)
    {
        if (info.Sender.IsMasterClient) return true;
        Log.Debug(LOG, $"\"{call}\" from {info.Sender} ignored: only the master sends it");
        return false;
    }

    /// <summary>
    /// True when a call on an object (its pose, its place) comes from the object's owner; otherwise false, with a
    /// debug line. An object whose owner is not known yet takes such calls from nobody.
    /// </summary>
    public static bool fromOwner(NetPlayer? owner, RemoteCallInfo info, string call)
    {
        if (owner is not null && info.Sender == owner) return true;
        Log.Debug(LOG, $"\"{call}\" from {info.Sender} on {info.View} ignored: only its owner sends it");
        return false;
    }

    /// <summary>
    /// True when a call that names the player it asks for comes from that player; otherwise false, with a debug
    /// line. The answer then goes to the sender, who is the one who asked.
    /// </summary>
    public static bool namesSender(NetPlayer named, RemoteCallInfo info, string call)
    {
        if (named == info.Sender) return true;
        Log.Debug(LOG, $"\"{call}\" from {info.Sender} names {named}; ignored");
        return false;
    }
}
