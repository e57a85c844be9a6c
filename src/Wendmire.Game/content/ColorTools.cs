using Wendmire.Engine;

namespace Wendmire.Game.Content;

public static class ColorTools
{
    /// <summary>
    /// The colour made lighter or darker, its alpha kept: scaling the alpha too would leave opaque surfaces
    /// part see-through wherever the picture's alpha is used (a screenshot, a composited window).
    /// </summary>
    public static Color dim(this Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
