namespace Wendmire.Game;

/// <summary>An integer cell: an inventory cell (column x, row y) or a map region (x along world x, y along world z).</summary>
public readonly struct GridPoint : IEquatable<GridPoint>
{
    public static readonly GridPoint Zero = new(0, 0);

    /// <summary>No cell.</summary>
    public static readonly GridPoint Invalid = new(-1, -1);

    public readonly int x;
    public readonly int y;

    public GridPoint(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public bool Equals(GridPoint other) => x == other.x && y == other.y;
    public override bool Equals(object? obj) => obj is GridPoint other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(GridPoint a, GridPoint b) => a.Equals(b);
    public static bool operator !=(GridPoint a, GridPoint b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"({x}, {y})");
}
