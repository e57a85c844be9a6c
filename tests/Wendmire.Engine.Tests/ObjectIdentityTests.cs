/*
 * Checks how destroyed objects compare, how an instantiated copy comes to own its state, and in
 * what order behaviours run within a frame. xUnit builds the test class anew for each test, so the
 * fixture made in the field belongs to one test and Dispose ends it. Tests step frames by hand
 * through f.Host.StepFrame. Small behaviours write what was called, and when, into strings that
 * the tests compare.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class ObjectIdentityTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The frame step matters: it lets a removal that Destroy leaves for the frame to finish before
    /// the object is handed back.
    /// </summary>
    private GameObject DestroyedObject(string name)
    {
        var go = new GameObject(name);
        EngineObject.Destroy(go);
        f.Host.StepFrame();
        return go;
    }

    [Fact]
    public void Destroyed_objects_read_as_none_but_stay_distinct_in_collections()
    {
        var a = DestroyedObject("a");
        var b = DestroyedObject("b");
        var never = DestroyedObject("never added");

        Assert.True(a == null);
        Assert.True(a == b);
        Assert.False(a);

        var list = new List<GameObject> { a, b };
        // Collections compare with Equals, not ==. If Equals also took destroyed objects as equal,
        // never would be found here and Remove(b) would take out a, the first entry.
        Assert.DoesNotContain(never, list);
        Assert.True(list.Remove(b));
        Assert.Same(a, Assert.Single(list));

        var set = new HashSet<GameObject> { a, b, never };
        Assert.Equal(3, set.Count);
        Assert.False(a.Equals(null));
    }
}

/// <summary>Keeps a list, a record it changes and a reference into its own tree.</summary>
public class Stash : Behaviour
{
    public List<int> Items = new();
    public int[] Slots = new int[2];
    public GameObject? Lid;
    public Dictionary<string, int> Counts = new();
    public string Seen = "";

    protected internal override void OnCloned(Component source)
    {
        // Without its own dictionary the copy would write its "nails" count into the source's.
        Counts = new Dictionary<string, int>(((Stash)source).Counts);
        // Assigning drops any text carried over from the source, and an " awake" added too early
        // would be lost with it.
        Seen = "cloned:" + (Lid is null ? "no lid" : Lid.Name);
    }

    protected internal override void Awake() => Seen += " awake";
}

public class ObjectCloneTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_copy_made_without_a_prefab_owns_its_state_and_fixes_it_up_before_awake()
    {
        var crate = new GameObject("crate");
        var lid = new GameObject("lid");
        // The lid has to be in the crate's tree for the copied reference to lead to the copy's own
        // lid.
        lid.Transform.SetParent(crate.Transform, false);
        var stash = crate.AddComponent<Stash>();
        stash.Items.Add(16001);
        stash.Slots[0] = 4;
        stash.Counts["nails"] = 3;
        stash.Lid = lid;

        var copy = EngineObject.Instantiate(stash);
        copy.Items.Add(7000);
        copy.Slots[1] = 9;
        copy.Counts["nails"] = 0;

        Assert.Equal([16001], stash.Items);
        Assert.Equal([4, 0], stash.Slots);
        Assert.Equal(3, stash.Counts["nails"]);
        Assert.Equal([16001, 7000], copy.Items);
        Assert.Equal([4, 9], copy.Slots);
        Assert.NotSame(lid, copy.Lid);
        Assert.Same(copy.Transform.Find("lid")!.GameObject, copy.Lid);
        Assert.Equal("cloned:lid awake", copy.Seen);
    }
}

/// <summary>Writes its phase and name to a shared journal.</summary>
public abstract class OrderProbe : Behaviour
{
    /// <summary>
    /// While this is null the probes record nothing.
    /// </summary>
    public List<string>? Journal;
    protected internal override void NetworkUpdate() => Journal?.Add("net:" + GetType().Name);
    protected internal override void Update() => Journal?.Add("update:" + GetType().Name);
}

public class Plain : OrderProbe;

[ExecutionOrder(-10)]
public class Early : OrderProbe;

[ExecutionOrder(50)]
public class Late : OrderProbe;

public class UpdateOrderTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_network_phase_runs_before_update_and_priorities_order_each_phase()
    {
        var journal = new List<string>();
        var go = new GameObject("rig");
        // Created in the opposite order of their priorities: creation order alone would run them backwards.
        foreach (var probe in new OrderProbe[] { go.AddComponent<Late>(), go.AddComponent<Plain>(), go.AddComponent<Early>() })
            probe.Journal = journal;
        f.Host.StepFrame();
        // Drops whatever the first frame wrote, so exactly one later frame is compared.
        journal.Clear();

        f.Host.StepFrame();

        Assert.Equal(
            ["net:Early", "net:Plain", "net:Late", "update:Early", "update:Plain", "update:Late"],
            journal);
    }
}
