/*
 * Places, damages, uses and describes barricades by their world position. Shown objects come from
 * the region models and stored ones from the records, so a test can compare what a peer displays
 * with what it keeps. Interactions go through placed, which finds the component on the object's
 * "model" child; calls that need a certain kind throw when it is not there.
 */
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Data;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    /// <summary>
    /// With protectState the state is wrapped as a protected value first; otherwise the text is
    /// handed on exactly as given.
    /// </summary>
    public void PlaceBarricade(int id, float x, float y, float z, string state, bool protectState) =>
        SpawnBarricades.placeBarricade(id, new Vector3(x, y, z), Vector3.Zero, protectState ? ValueProtector.wrap(state) : state);

    /// <summary>
    /// Builds with the item in hand, using its equipped cell and default state. The master runs
    /// askBuild directly, while another peer sends the same arguments to the master through its
    /// avatar's view.
    /// </summary>
    public void BuildHeld(float x, float y, float z)
    {
        var hands = Equipment.useable as Barricade ?? throw new InvalidOperationException("no barricade in hand");
        var cell = Equipment.equipped;
        var at = new Vector3(x, y, z);
        string state = BarricadeInfo.getDefaultState(Equipment.id);
        if (NetworkManager.isMaster) hands.askBuild(cell.x, cell.y, at, Vector3.Zero, state);
        else Player.model!.GetComponent<Player>()!.view!.Call(nameof(Barricade.askBuild), Wendmire.Net.RpcTarget.MasterClient, cell.x, cell.y, at, Vector3.Zero, state);
    }

    public void DamageBarricade(float x, float y, float z, int amount) => SpawnBarricades.damage(new Vector3(x, y, z), amount);

    /// <summary>
    /// Gives 0 both for a missing record and for one whose health is 0.
    /// </summary>
    public int BarricadeHealth(float x, float y, float z) => SpawnBarricades.findRecord(new Vector3(x, y, z))?.health ?? 0;

    /// <summary>
    /// Walks the grid with y changing fastest, so barricades are listed region by region and not in
    /// order of placing.
    /// </summary>
    private static IEnumerable<BarricadeRegion> barricadeRegions()
    {
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                yield return SpawnBarricades.regions[x, y];
    }

    /// <summary>
    /// IsAlive leaves out destroyed models that are still in a region's list.
    /// </summary>
    public string[] ShownBarricades => barricadeRegions().SelectMany(r => r.models).Where(EngineObject.IsAlive)
        .Select(o => o.Name + " " + At(o.Transform.Position)).ToArray();

    public string[] BarricadeRecords => SpawnBarricades.allRecords()
        .Select(r => $"{r.id} {At(r.position)} {plainState(r)}").ToArray();

    /// <summary>
    /// Makes stored states readable: crates become a cell list, or "?" when the store cannot read
    /// them, notes are unwrapped, and other kinds keep their raw state.
    /// </summary>
    private static string plainState(BarricadeRecord r) => BarricadeInfo.getKind(r.id) switch
    {
        BarricadeKind.Crate or BarricadeKind.LockedCrate => CrateStore.read(r) is { } grid ? cells(grid) : "?",
        BarricadeKind.Note => ValueProtector.unwrap(r.state),
        _ => r.state,
    };

    /// <summary>
    /// Goes row by row: a 2 by 2 grid holding three of item 5 at [0,1] gives "-,5x3,-,-".
    /// </summary>
    private static string cells(ItemStack[,] grid) =>
        string.Join(",", grid.Cast<ItemStack>().Select(c => c.isEmpty ? "-" : string.Create(CultureInfo.InvariantCulture, $"{c.getId()}x{c.getAmount()}")));

    private static Interactable? placed(float x, float y, float z) =>
        SpawnBarricades.findObject(new Vector3(x, y, z))?.Transform.Find("model")?.GetComponent<Interactable>();

    /// <summary>
    /// An empty text means nothing usable is there, while a hint ending in a bare "|" means a kind
    /// with no state listed here.
    /// </summary>
    public string Placed(float x, float y, float z) => placed(x, y, z) switch
    {
        null => "",
        Door d => $"{d.hint()}|{d.owner} {d.state}",
        UnlockedDoor u => $"{u.hint()}|{u.state}",
        Bed b => $"{b.hint()}|{b.state}",
        Crate c => $"{c.hint()}|{cells(c.items)}",
        Note n => $"{n.hint()}|{ValueProtector.unwrap(n.state)}",
        Lamp l => $"{l.hint()}|{l.state} {l.powered} {l.lit}",
        Generator g => $"{g.hint()}|{g.state}",
        Campfire c => $"{c.hint()}|{c.state}",
        Harvest h => string.Create(CultureInfo.InvariantCulture, $"{h.hint()}|{h.state} {h.ripe}"),
        var other => other.hint() + "|",
    };

    public void Use(float x, float y, float z) => (placed(x, y, z) ?? throw new InvalidOperationException("nothing placed there")).trigger();

    private static StorageObject crateAt(float x, float y, float z) =>
        placed(x, y, z) as StorageObject ?? throw new InvalidOperationException("no crate there");

    public void CrateTake(float x, float y, float z, int row, int column, bool all) => crateAt(x, y, z).sendRemove(row, column, all);

    public void CratePut(float x, float y, float z, int fromX, int fromY, int row, int column, bool all) =>
        crateAt(x, y, z).sendAdd(fromX, fromY, row, column, all);

    public void WriteNote(float x, float y, float z, string text) =>
        (placed(x, y, z) as NoteObject ?? throw new InvalidOperationException("no note there")).write(text);

    /// <summary>
    /// Inserts the player with actor number named at position at, as the test cannot pass a
    /// NetPlayer itself. A negative at leaves the arguments unchanged and ignores named.
    /// </summary>
    public void CallHub(string method, int actor, object[] args, int at, int named)
    {
        var all = args.ToList();
        if (at >= 0) all.Insert(at, playerOf(named));
        send(InteractionInterface.tool?.view ?? throw new InvalidOperationException("no hub"), method, actor, all.ToArray());
    }
}
