using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The widget kit's named colours.</summary>
public static class SleekColors
{
    public static readonly Color light = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Color dark = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The highlight colour of names and texts.</summary>
    public static readonly Color gold = Content.KitArt.gold;

    /// <summary>Vision modes of the day cycle.</summary>
    public static readonly Color green = new(0f, 0.75f, 0f, 1f);
    public static readonly Color grey = new(0.5f, 0.5f, 0.5f, 1f);
}
