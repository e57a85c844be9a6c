using System.Diagnostics;

namespace Wendmire.Net.Service;

/// <summary>A flood limit: tokens refill at a steady rate up to a burst size; a step costs one or more.</summary>
internal sealed class TokenBucket
{
    private double _perSecond;
    private double _burst;
    private double _tokens;
    private long _lastTicks = Stopwatch.GetTimestamp();

    public TokenBucket(double perSecond, double burst)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
    }

    /// <summary>New rates from now on; what is left is kept (never more than the new burst) unless <paramref name="fill"/> asks for a full burst.</summary>
    public void Retune(double perSecond, double burst, bool fill = false)
    {
        TryTake(0);
        _perSecond = perSecond;
        _burst = burst;
        _tokens = fill ? burst : Math.Min(_tokens, burst);
    }

    /// <summary>The largest step this bucket can ever pay for.</summary>
    public double Burst => _perSecond <= 0 ? double.PositiveInfinity : _burst;

    /// <summary>Whether a step of this cost could be paid now, without paying it.</summary>
    public bool CanTake(double cost)
    {
        if (_perSecond <= 0) return true;
        Refill();
        return _tokens >= cost;
    }

    public bool TryTake(double cost = 1)
    {
        if (_perSecond <= 0) return true;
        Refill();
        if (_tokens < cost) return false;
        _tokens -= cost;
        return true;
    }

    private void Refill()
    {
        long now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(_burst, _tokens + (now - _lastTicks) * _perSecond / Stopwatch.Frequency);
        _lastTicks = now;
    }
}
