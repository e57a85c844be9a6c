using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The structures built on the map's grid.</summary>
public partial class SpawnStructures : Behaviour
{
    /// <summary>Writes the map's structures to the save store; nothing is written until their save text exists.</summary>
    public static void save() { }
}
