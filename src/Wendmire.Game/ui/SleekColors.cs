using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The widget kit's named colours.</summary>
public static class SleekColors
{
    /// <summary>The highlight colour of names and texts.</summary>
    public static readonly Color gold = new(217f / 255f, 174f / 255f, 26f / 255f);
}
