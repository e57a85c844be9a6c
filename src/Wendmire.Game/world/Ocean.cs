using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The map's water.</summary>
public partial class Ocean : Behaviour
{
    /// <summary>World height of the water surface in metres: the height of the water object last created.</summary>
    public static float level;

    protected override void Awake() => level = Transform.Position.Y;

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => level = 0f;
}
