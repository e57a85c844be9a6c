namespace Wendmire.Game;

/// <summary>
/// A widget coordinate: a pixel offset plus a fraction of the parent's extent, used both for a position (the
/// top-left corner relative to the parent's) and for a size.
/// </summary>
public struct SleekCoord : IEquatable<SleekCoord>
{
    public int offsetX;
    public int offsetY;
    public float scaleX;
    public float scaleY;

    public SleekCoord(int offsetX, int offsetY, float scaleX, float scaleY)
    {
        this.offsetX = offsetX;
        this.offsetY = offsetY;
        this.scaleX = scaleX;
        this.scaleY = scaleY;
    }

    public SleekCoord(float scaleX, float scaleY) : this(0, 0, scaleX, scaleY) { }

    public SleekCoord(int offsetX, int offsetY) : this(offsetX, offsetY, 0f, 0f) { }

    public static SleekCoord zero => default;

    public readonly bool Equals(SleekCoord o) =>
        offsetX == o.offsetX && offsetY == o.offsetY && scaleX.Equals(o.scaleX) && scaleY.Equals(o.scaleY);

    public override readonly bool Equals(object? obj) => obj is SleekCoord c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(offsetX, offsetY, scaleX, scaleY);
    public static bool operator ==(SleekCoord a, SleekCoord b) => a.Equals(b);
    public static bool operator !=(SleekCoord a, SleekCoord b) => !a.Equals(b);
    public override readonly string ToString() => $"({offsetX}, {offsetY}, {scaleX}, {scaleY})";
}
