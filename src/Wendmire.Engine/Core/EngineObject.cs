using System.Runtime.CompilerServices;

namespace Wendmire.Engine;

/// <summary>
/// Base of everything that lives in a scene. Once destroyed, an object compares equal to null (through == and the
/// bool conversion), so a reference held past its object's death reads as "none" instead of a zombie that still
/// answers. <see cref="Equals(object?)"/> and <see cref="GetHashCode"/> stay by reference, for collections.
/// </summary>
public abstract partial class EngineObject
{
    private static int nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    public int InstanceId { get; private set; }

    internal void AssignNewInstanceId() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>True once the end-of-frame destroy has carried the object away.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    // Identity, not the null-like ==: collections must tell two destroyed objects apart, or Remove(b) takes a
    // and Contains finds what was never added.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
