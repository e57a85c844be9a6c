using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The map's vehicles.</summary>
public partial class SpawnVehicles : Behaviour
{
    /// <summary>
    /// Writes the map's vehicles to the save store (master). There are no vehicles yet, and writing their empty
    /// list would wipe a world's saved ones, so nothing is written until vehicles exist.
    /// </summary>
    public static void save() { }
}
