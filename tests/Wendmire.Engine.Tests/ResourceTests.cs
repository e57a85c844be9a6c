/*
 * Checks resources looked up by path and the cloning of objects. Content is registered on the
 * fixture's runtime as prefabs, ready values, lazy factories or families that make a member from
 * the rest of its path, and is read back through the static Resources class. A failed lookup gives
 * null from Load but a placeholder object from Instantiate. Marker is the component that lets the
 * tests recognise what was built or copied.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>
/// Holds one plain value and one reference, because cloning treats them differently: the value is
/// copied, while the reference may be redirected into the copy.
/// </summary>
public class Marker : Behaviour
{
    public Marker? Other;
    public int Value;
}

public class ResourceTests : IDisposable
{
    private readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void Prefabs_build_new_objects_by_case_insensitive_path()
    {
        f.Runtime.Resources.RegisterPrefab("Prefabs/Items/253", go => go.AddComponent<Marker>().Value = 253);
        // Registered in mixed case and requested in lower case. The object takes its name from the
        // last part of the path.
        var a = Resources.Instantiate("prefabs/items/253", new Vector3(1, 2, 3), Quaternion.Identity);
        var b = Resources.Instantiate("Prefabs/Items/253", Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal("253", a.Name);
        Assert.Equal(253, a.GetComponent<Marker>()!.Value);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
    }

    [Theory]
    [InlineData("Prefabs/Items/99999")]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("Sounds\\x")]
    [InlineData("Sounds/./x")]
    [InlineData("")]
    public void Missing_or_unsafe_paths_yield_a_placeholder_not_a_crash(string path)
    {
        var built = 0;
        // Counts calls, so the test can tell that the builder ran exactly once for the one failed
        // Instantiate.
        f.Runtime.Resources.PlaceholderBuilder = _ => built++;
        var go = Resources.Instantiate(path, Vector3.Zero, Quaternion.Identity);
        Assert.StartsWith("Missing: ", go.Name);
        Assert.Equal(1, built);
        Assert.Null(Resources.Load<Prefab>(path));
    }

    [Fact]
    public void LoadAll_lists_a_folder_by_name_and_lazy_assets_build_once()
    {
        int made = 0;
        f.Runtime.Resources.RegisterLazy("Sounds/Easter/boombox/a", () => { made++; return "A"; });
        f.Runtime.Resources.Register("Sounds/Easter/boombox/b", "B");
        f.Runtime.Resources.Register("Sounds/Easter/boombox/deeper/c", "C");
        // The trailing slash is accepted, and "deeper/c" is left out because only direct children
        // of the folder are listed.
        var all = Resources.LoadAll<string>("Sounds/Easter/boombox/");
        Assert.Equal(new[] { ("a", "A"), ("b", "B") }, all);
        // LoadAll has already built this asset, so a further load, even in other letter case, must
        // reuse it and leave the count at 1.
        Resources.Load<string>("sounds/easter/boombox/a");
        Assert.Equal(1, made);
        Assert.Null(Resources.Load<Prefab>("Sounds/Easter/boombox/b")); // wrong type
    }

    [Fact]
    public void Cloning_a_plain_object_copies_fields_and_remaps_references_inside_the_tree()
    {
        var root = new GameObject("template");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var m = root.AddComponent<Marker>();
        var cm = child.AddComponent<Marker>();
        m.Value = 7;
        m.Other = cm;
        var outside = new GameObject("outside").AddComponent<Marker>();
        // One reference now points inside the tree and one outside it, so the copy must remap the
        // first and keep the second.
        cm.Other = outside;

        var copy = EngineObject.Instantiate(root);
        var cmCopy = copy.Transform.Find("child")!.GetComponent<Marker>()!;
        var mCopy = copy.GetComponent<Marker>()!;
        Assert.Equal(7, mCopy.Value);
        Assert.Same(cmCopy, mCopy.Other);       // points into the copy
        Assert.Same(outside, cmCopy.Other);     // references outside stay
        Assert.NotEqual(m.InstanceId, mCopy.InstanceId);
        Assert.Same(copy, mCopy.GameObject);
    }
}

public class ResourceFamilyTests : IDisposable
{
    private readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void A_family_makes_each_member_once_by_the_rest_of_its_path()
    {
        var made = new List<string>();
        // The factory receives what follows the prefix, such as "16001". Returning null for an id
        // that is not a number means the family has no such member.
        f.Runtime.Resources.RegisterPrefabFamily("Prefabs/Items", id =>
        {
            made.Add(id);
            return int.TryParse(id, out int n) ? go => go.AddComponent<Marker>().Value = n : null;
        });

        var a = Resources.Instantiate("prefabs/items/16001", Vector3.Zero, Quaternion.Identity);
        var b = Resources.Instantiate("Prefabs/Items/16001", Vector3.Zero, Quaternion.Identity);

        Assert.Equal("16001", a.Name);
        Assert.Equal(16001, a.GetComponent<Marker>()!.Value);
        Assert.Equal(16001, b.GetComponent<Marker>()!.Value);
        // Two requests in different letter case share one made prefab, though its build action
        // still runs for each instance.
        Assert.Equal(["16001"], made);
        // The family cannot list its possible ids, so the folder shows just the member made so
        // far.
        Assert.Single(Resources.LoadAll<Prefab>("Prefabs/Items"));
    }

    [Fact]
    public void Exact_paths_and_longer_prefixes_win_and_unknown_or_unsafe_names_stay_missing()
    {
        var r = f.Runtime.Resources;
        r.RegisterFamily("Sounds", name => name == "wind" ? "any sound" : null);
        r.RegisterFamily("Sounds/Footsteps", name => "step " + name);
        r.Register("Sounds/Footsteps/grass_0", "hand-made step");

        // The family would answer "step grass_0" here; the exact registration is preferred.
        Assert.Equal("hand-made step", Resources.Load<string>("Sounds/Footsteps/grass_0"));
        Assert.Equal("step wood_2", Resources.Load<string>("Sounds/Footsteps/wood_2"));
        Assert.Equal("any sound", Resources.Load<string>("Sounds/wind"));
        // The "Sounds" family is asked and returns null, which counts as missing for Load and
        // Contains alike.
        Assert.Null(Resources.Load<string>("Sounds/rain"));
        Assert.False(Resources.Contains("Sounds/rain"));
        // The footsteps family accepts any name, so the null comes from the path being refused,
        // not from the factory.
        Assert.Null(Resources.Load<string>("Sounds/Footsteps/../wind"));
        Assert.Null(Resources.Load<string>("Sounds/"));
    }

    [Fact]
    public void A_throwing_factory_reads_as_missing()
    {
        // The exception must not reach the caller: Load turns it into null.
        f.Runtime.Resources.RegisterFamily<string>("Textures/Items", _ => throw new InvalidOperationException("bad"));
        Assert.Null(Resources.Load<string>("Textures/Items/7"));
    }
}
