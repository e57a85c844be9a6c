using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// How many asks of one kind the master answers per sender: a burst, then a steady rate. Asks whose answers are
/// larger than they are (a region's barricades, an object's state) go through one of these, set well above what an
/// honest client sends, so a flooding peer costs the master little and never stalls it.
/// </summary>
public sealed class SenderBudget
{
    private readonly string call;
    private readonly float burst, perSecond;
    private readonly Dictionary<int, (float tokens, float at)> senders = new();
    private int dropped;

    public SenderBudget(string call, float burst, float perSecond)
    {
        this.call = call;
        this.burst = burst;
        this.perSecond = perSecond;
    }

    /// <summary>True when the sender may be answered now; false (and counted, with a warning now and then) when over.</summary>
    public bool take(NetPlayer sender)
    {
        // The master's own direct calls never pass through here; a call it sends itself is not held back either.
        if (sender.IsMasterClient) return true;
        float now = Time.RealtimeSinceStartup;
        var (tokens, at) = senders.TryGetValue(sender.ActorNumber, out var s) ? s : (burst, now);
        tokens = MathF.Min(burst, tokens + (now - at) * perSecond);
        if (tokens < 1f)
        {
            senders[sender.ActorNumber] = (tokens, now);
            if (dropped++ % 100 == 0) Log.Warn("Network", $"\"{call}\" from {sender} over its rate; {dropped} dropped so far");
            return false;
        }
        senders[sender.ActorNumber] = (tokens - 1f, now);
        return true;
    }

    public void clear()
    {
        senders.Clear();
        dropped = 0;
    }
}
