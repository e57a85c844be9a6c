using System.Diagnostics;

namespace Wendmire.Net.Service;

/// <summary>A flood limit: tokens refill at a steady rate up to a burst size; a step costs one or more.</summary>
internal sealed class TokenBucket
{
    private readonly double _perSecond;
    private readonly double _burst;
    private double _tokens;
    private long _lastTicks = Stopwatch.GetTimestamp();

    public TokenBucket(double perSecond, double burst)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
    }

    public bool TryTake(double cost = 1)
    {
        if (_perSecond <= 0) return true;
        long now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(_burst, _tokens + (now - _lastTicks) * _perSecond / Stopwatch.Frequency);
        _lastTicks = now;
        if (_tokens < cost) return false;
        _tokens -= cost;
        return true;
    }
}
