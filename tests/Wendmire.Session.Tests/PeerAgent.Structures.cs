/*
 * Lists the structures a peer shows and the records it keeps, damages them by position, and sends
 * calls to the structure service.
 */
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    /// <summary>
    /// Destroyed models still in the list are left out, so this can be shorter than
    /// StructureRecords.
    /// </summary>
    public string[] ShownStructures => SpawnStructures.models.Where(EngineObject.IsAlive)
        .Select(o => o.Name + " " + At(o.Transform.Position)).ToArray();

    public string[] StructureRecords => SpawnStructures.structures
        .Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.id} {At(r.position)} {r.rotation} {r.health}")).ToArray();

    public void DamageStructure(float x, float y, float z, int amount) => SpawnStructures.damage(new Vector3(x, y, z), amount);

    /// <summary>
    /// Throws when the structures view is not registered, so a test cannot mistake an unsent call
    /// for a refused one.
    /// </summary>
    public void CallStructures(string method, int actor, object[] args) =>
        send(NetworkManager.client.FindView(NetworkViews.STRUCTURES) ?? throw new InvalidOperationException("no structure service"), method, actor, args);
}
