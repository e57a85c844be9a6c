using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The map's water.</summary>
public partial class Ocean : Behaviour
{
    /// <summary>World height of the water surface in metres, set with the map.</summary>
    public static float level;
}
