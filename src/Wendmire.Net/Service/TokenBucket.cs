using System.Diagnostics;

namespace Wendmire.Net.Service;

/// <summary>Per-peer flood limit: tokens refill at a steady rate up to a burst size.</summary>
internal sealed class TokenBucket(int perSecond, int burst)
{
    private double _tokens = burst;
    private long _lastTicks = Stopwatch.GetTimestamp();

    public bool TryTake()
    {
        if (perSecond <= 0) return true;
        long now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + (now - _lastTicks) * (double)perSecond / Stopwatch.Frequency);
        _lastTicks = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
