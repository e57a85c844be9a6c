/*
 * Turns an item id into one vertex-coloured mesh and serves it to the world prefab, the icon and
 * the held model alike. registerAll gives the registry two lambdas per id, and both lead to
 * meshOf, which builds the mesh on first request and caches it. shape picks a builder by
 * ItemCategory, and the builders choose details by id or by words in the lower-case English name,
 * the first matching test deciding. ItemColors takes the base colour from the same name and falls
 * back on the category. resetStatics empties the caches between runs.
 */
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Content;

/// <summary>
/// The ground model of every item: a few primitives shaped and painted by the item's kind (a rifle is long with
/// a stock and a magazine, a can a cylinder with its label colour, a shirt a folded slab), at the item's real
/// size, with a box collider on the items layer that the interaction probe reads. The icon of each item is drawn
/// from the same model.
/// </summary>
public static class ItemModels
{
    /// <summary>
    /// Finished meshes by item id, read and written under a lock on the dictionary itself. Callers
    /// get the cached instance, so changing a returned mesh changes it for the prefab, the icon and
    /// the held model together.
    /// </summary>
    private static readonly Dictionary<int, Mesh> meshes = new();
    private static Material? shared;

    /// <summary>The one white material of every item model: the models carry their colours in their vertices.</summary>
    public static Material material => shared ??= new Material(ShaderKind.Lit, Color.White, "items");

    /// <summary>Registers "Prefabs/Items/&lt;id&gt;" and "Textures/Items/&lt;id&gt;" for every item of the catalogue.</summary>
    public static void registerAll(ResourceRegistry resources)
    {
        foreach (int id in ItemCatalogue.ids)
        {
            // Invariant digits keep the resource path the same under any system language.
            string name = id.ToString(CultureInfo.InvariantCulture);
            // The two lambdas run later and need the id of their own pass.
            int item = id;
            resources.RegisterPrefab(SpawnItems.PREFAB_FOLDER + name, root => build(root, item));
            resources.RegisterLazy(Item.ICON_FOLDER + name, () => ItemIcons.draw(item, meshOf(item)));
        }
    }

    /// <summary>
    /// Item objects are turned -90 degrees about x as they are placed (and then any yaw), so the model hangs
    /// from a child turned back upright, and the collider is given in the turned frame: its y is the world's -z
    /// and its z the world's up.
    /// </summary>
    private static void build(GameObject root, int id)
    {
        var mesh = meshOf(id);
        root.Layer = LevelLayers.ITEMS;
        var body = new GameObject("model");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalRotation = VectorMath.Euler(90f, 0f, 0f);
        body.Layer = LevelLayers.ITEMS;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        var b = mesh.Bounds;
        var collider = root.AddComponent<BoxCollider>();
        // At least a hand's breadth on every side, so a flat item is not a sliver to aim at.
        var size = Vector3.Max(b.Size, new Vector3(0.12f));
        // Worked example: a category 4 garment is 0.34 by 0.054 by 0.3, so its height is raised to
        // 0.12 and the collider becomes (0.34, 0.3, 0.12). The added height spreads evenly about
        // the model's centre, so the box reaches a little below the ground as well.
        collider.Size = new Vector3(size.X, size.Z, size.Y);
        // The centre is read from the bounds because some shapes are lopsided: the pan's handle
        // reaches x = -0.25 while its rim ends at 0.2.
        collider.Center = new Vector3(b.Center.X, -b.Center.Z, b.Center.Y);
        root.AddComponent<Item>();
    }

    /// <summary>The item's model, built once per id; it rests on y = 0, centred on x and z.</summary>
    public static Mesh meshOf(int id)
    {
        // The lock is held through the whole build, so two callers asking for the same new id get
        // one mesh. It is stored only once finished, so a build that throws leaves no entry
        // behind.
        lock (meshes)
        {
            if (meshes.TryGetValue(id, out var mesh)) return mesh;
            var m = new PropMesh(tile: 0.25f);
            shape(m, id);
            mesh = m.build("item" + id.ToString(CultureInfo.InvariantCulture));
            // Must come before the mesh is handed out: the collider here and the hand placement in
            // HeldModels are both worked out from Bounds.
            mesh.RecalculateBounds();
            meshes[id] = mesh;
            return mesh;
        }
    }

    /// <summary>Drops the built meshes and material, so each run of the game builds its own.</summary>
    internal static void resetStatics()
    {
        // Clears the lookup only; objects that already hold a mesh or the material keep theirs,
        // and the next request builds new ones.
        lock (meshes) meshes.Clear();
        shared = null;
    }

    // ---- shapes --------------------------------------------------------------------------------------------------

    private static Matrix4x4 at(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    /// <summary>
    /// Angles are in degrees. The rotation is applied first and the translation second, so x, y, z
    /// is where the part's own origin ends up: the middle of a box, but the base of a cylinder.
    /// </summary>
    private static Matrix4x4 turned(float pitch, float yaw, float roll, float x, float y, float z) =>
        Matrix4x4.CreateFromQuaternion(VectorMath.Euler(pitch, yaw, roll)) * at(x, y, z);

    // A box resting on the ground (y from 0), centred on x and z.
    private static void slab(PropMesh m, float x, float z, float sx, float sy, float sz, Color c, float y = 0) =>
        m.box(at(x, y + sy / 2, z), new Vector3(sx, sy, sz), c);

    // A cylinder lying along x, its axis at height r.
    private static void rod(PropMesh m, float x0, float x1, float r, Color c, float y = -1, float z = 0)
    {
        // A negative y means "rest on the ground", putting the axis one radius up. A given y is
        // the height of the axis, unlike slab, where y is the underside.
        float h = y < 0 ? r : y;
        // The roll of -90 lays the cylinder's upward axis along +x, so it starts at x0 and runs to
        // x1.
        m.cylinder(turned(0, 0, -90, x0, h, z), r, x1 - x0, 10, c);
    }

    /// <summary>
    /// Adds the parts of one item to m. Names are lower-cased here because the builders' word tests
    /// are case-sensitive, and categories without a case of their own get a plain 0.15 cube.
    /// </summary>
    private static void shape(PropMesh m, int id)
    {
        var c = ItemColors.of(id);
        string name = ItemNames.getEnglishName(id).ToLowerInvariant();
        switch (ItemCategory.getCategory(id))
        {
            case 0: hat(m, id, c); break;
            case 2: backpack(m, id, c); break;
            // The second slab starts at y = 0.07, the top of the first, so it lies on it as a
            // darker panel.
            case 3: slab(m, 0, 0, 0.45f, 0.07f, 0.5f, c); slab(m, 0, 0.05f, 0.3f, 0.02f, 0.2f, ItemColors.darker(c), 0.07f); break;
            case 4: folded(m, 0.34f, 0.3f, c); break;
            case 5: folded(m, 0.26f, 0.42f, c); break;
            case 7: gun(m, id, c); break;
            case 8: tool(m, id, name, c); break;
            case 9: sight(m, name, c); break;
            case 10: magazine(m, id, c); break;
            case 11 or 12: attachment(m, name, c); break;
            case 13: medicine(m, name, c); break;
            case 14: food(m, id, name, c); break;
            case 15: drink(m, name, c); break;
            case 16 or 17 or 19: buildingPart(m, name, c); break;
            case 18: supply(m, id, name, c); break;
            case 20 or 21: powerTool(m, name, c); break;
            // A white packet with a thin square in the item's colour, starting at the packet's
            // top, y = 0.015.
            case 22: slab(m, 0, 0, 0.09f, 0.015f, 0.13f, Color.White); slab(m, 0, 0, 0.07f, 0.004f, 0.07f, c, 0.015f); break;
            case 23: throwable(m, name, c); break;
            // Two rods side by side with a gap from z = -0.01 to 0.01; the darker slab, 0.06 deep,
            // spans it and sinks into both.
            case 24: rod(m, -0.06f, 0.06f, 0.035f, c, 0.035f, -0.045f); rod(m, -0.06f, 0.06f, 0.035f, c, 0.035f, 0.045f); slab(m, 0, 0, 0.05f, 0.03f, 0.06f, ItemColors.darker(c), 0.02f); break;
            // The brass band is 0.001 larger than the box in x and z, so its faces stand just
            // outside the box's instead of sharing their plane. The same trick marks the food bars
            // and supply boxes.
            case 25: slab(m, 0, 0, 0.1f, 0.06f, 0.07f, c); slab(m, 0, 0, 0.101f, 0.02f, 0.071f, ItemColors.brass, 0.03f); break;
            // A disc stood on its rim: the axis is at 0.1, the disc's radius, and starting at z =
            // -0.03 centres its 0.06 thickness. The neck starts at 0.19, a little inside the top,
            // so no gap shows.
            case 26: m.cylinder(turned(90, 0, 0, 0, 0.1f, -0.03f), 0.1f, 0.06f, 14, c); m.cylinder(at(0, 0.19f, 0), 0.015f, 0.04f, 8, ItemColors.darker(c)); break;
            case 27: slab(m, 0, 0, 0.3f, 0.12f, 0.45f, c); slab(m, 0, 0, 0.2f, 0.005f, 0.2f, Color.White, 0.12f); break;
            case 28: slab(m, 0, 0, 0.2f, 0.02f, 0.14f, c); slab(m, 0.04f, 0, 0.005f, 0.003f, 0.14f, ItemColors.darker(c), 0.02f); break;
            default: slab(m, 0, 0, 0.15f, 0.15f, 0.15f, c); break;
        }
    }

    private static void hat(PropMesh m, int id, Color c)
    {
        // These ids are worn over the eyes and leave before the brimmed hat is built.
        if (id is 0 or 1 or 17)
        {
            // shades and night-vision goggles: a band with two lenses
            slab(m, 0, 0, 0.16f, 0.04f, 0.03f, c);
            var lens = id == 0 ? new Color(0.1f, 0.1f, 0.12f) : new Color(0.2f, 0.3f, 0.2f);
            rod(m, -0.07f, -0.02f, 0.02f, lens, 0.03f, 0.04f);
            rod(m, 0.02f, 0.07f, 0.02f, lens, 0.03f, 0.04f);
            return;
        }
        // A wide flat brim, a crown narrowing from 0.11 to 0.09, and a darker band. The band's
        // radius of 0.112 keeps it outside the crown.
        m.cylinder(at(0, 0, 0), 0.17f, 0.015f, 16, c);
        m.cylinder(at(0, 0.015f, 0), 0.11f, 0.1f, 16, c, topRadius: 0.09f);
        m.cylinder(at(0, 0.02f, 0), 0.112f, 0.02f, 16, ItemColors.darker(c));
    }

    private static void backpack(PropMesh m, int id, Color c)
    {
        // Size grows by 8% of the base for each id above 2000: id 2005 gives 1.4, so the body is
        // 0.476 wide instead of 0.34. Body height stays at 0.18 whatever the scale.
        float s = 1f + (id - 2000) * 0.08f;
        var strap = ItemColors.darker(c);
        slab(m, 0, 0, 0.34f * s, 0.18f, 0.44f * s, c);
        slab(m, 0, 0.12f * s, 0.28f * s, 0.04f, 0.16f * s, strap, 0.18f);
        // The two straps are 0.19 high against the body's 0.18, so 0.01 of them shows along the
        // top.
        slab(m, -0.09f * s, 0, 0.04f, 0.19f, 0.4f * s, strap);
        slab(m, 0.09f * s, 0, 0.04f, 0.19f, 0.4f * s, strap);
    }

    // A garment folded into a flat pile, with the fold as a darker line.
    private static void folded(PropMesh m, float w, float d, Color c)
    {
        // The fold line starts at this slab's top, y = 0.05, so the two heights must change
        // together.
        slab(m, 0, 0, w, 0.05f, d, c);
        slab(m, 0, 0, w * 0.96f, 0.004f, 0.02f, ItemColors.darker(c), 0.05f);
    }

    /// <summary>
    /// Guns other than the bows lie along x with the muzzle towards +x, the direction
    /// HeldModels.handling turns ahead of the player.
    /// </summary>
    private static void gun(PropMesh m, int id, Color c)
    {
        var wood = new Color(0.45f, 0.3f, 0.18f);
        if (id is 7004 or 7014)
        {
            // a bow: a bent stave and its string
            for (int i = 0; i < 6; i++)
            {
                // Six steps of 20 degrees cover -60 to 60 along a flattened arc. At the ends x is
                // about ±0.52 and z is -0.025, which is why the string below is 1.04 long and lies
                // at z = -0.025; change the arc and the string must follow.
                float a0 = -60 + i * 20, a1 = a0 + 20;
                var p0 = new Vector3(MathF.Sin(a0 * MathF.PI / 180) * 0.6f, 0.02f, MathF.Cos(a0 * MathF.PI / 180) * 0.35f - 0.2f);
                var p1 = new Vector3(MathF.Sin(a1 * MathF.PI / 180) * 0.6f, 0.02f, MathF.Cos(a1 * MathF.PI / 180) * 0.35f - 0.2f);
                var mid = (p0 + p1) / 2;
                float yaw = MathF.Atan2(p1.X - p0.X, p1.Z - p0.Z) * 180 / MathF.PI;
                // The box's long side is z, so yaw turns z along the step from p0 to p1. The extra
                // 0.01 of length makes neighbouring pieces overlap at the bends.
                m.box(turned(0, yaw, 0, mid.X, mid.Y, mid.Z), new Vector3(0.025f, 0.03f, Vector3.Distance(p0, p1) + 0.01f), id == 7004 ? wood : c);
            }
            slab(m, 0, -0.025f, 1.04f, 0.005f, 0.005f, Color.White, 0.02f);
            return;
        }
        // Short guns are a raised slide with a grip tilted 15 degrees beneath it; they return
        // before the stock and barrel are added.
        bool pistol = id is 7001 or 7006 or 7010 or 7018;
        if (pistol)
        {
            slab(m, 0.02f, 0, 0.2f, 0.04f, 0.03f, c, 0.08f);
            m.box(turned(0, 0, -15, -0.06f, 0.045f, 0), new Vector3(0.04f, 0.1f, 0.028f), ItemColors.darker(c));
            return;
        }
        // Overall scale of a long gun; stock, body and barrel are placed as fractions of it. With
        // 1.05 the stock runs from about -0.50 to -0.13, the body from -0.14 to 0.18 and the
        // barrel from 0.16 to 0.58, so neighbours overlap slightly.
        float length = id switch { 7002 or 7005 or 7007 or 7016 => 0.95f, 7012 or 7017 => 0.65f, _ => 1.05f };
        bool wooden = id is 7000 or 7002 or 7003 or 7005 or 7011 or 7015 or 7016;
        var stock = wooden ? wood : ItemColors.darker(c);
        slab(m, -length * 0.3f, 0, length * 0.35f, 0.07f, 0.04f, stock, 0.03f);
        slab(m, 0.02f, 0, length * 0.3f, 0.06f, 0.045f, c, 0.06f);
        rod(m, length * 0.15f, length * 0.55f, 0.012f, ItemColors.darker(c), 0.1f);
        // The magazine box reaches down to y = 0 and is then the lowest part; the ids named here
        // go without one, and their stock, from 0.03, is lowest.
        if (id is not (7002 or 7007 or 7016)) slab(m, 0.04f, 0, 0.05f, 0.1f, 0.03f, ItemColors.darker(c), 0f);
        if (id is 7007)
        {
            // One id carries a wooden bar 0.6 wide across the barrel near the muzzle.
            slab(m, length * 0.45f, 0, 0.03f, 0.02f, 0.6f, wood, 0.09f);
        }
    }

    /// <summary>
    /// Tools lie along x with the handle at the low end, and that must hold for new shapes:
    /// HeldModels.handling puts the palm near b.Min.X, and the free hand goes further up from
    /// there. The word tests run in order and return, so an item takes the first shape that fits.
    /// </summary>
    private static void tool(PropMesh m, int id, string name, Color c)
    {
        var wood = new Color(0.5f, 0.36f, 0.22f);
        var steel = new Color(0.62f, 0.64f, 0.66f);
        if (id is 8001 or 8008)
        {
            rod(m, -0.12f, 0.1f, 0.025f, c);
            // The lit end is wider than the body, and its axis is raised to its own radius so both
            // rest on the ground.
            rod(m, 0.1f, 0.14f, 0.035f, Color.Lerp(Color.White, new Color(1f, 0.9f, 0.5f), 0.5f), 0.035f);
            return;
        }
        if (name.Contains("knife") || name.Contains("katana") || name.Contains("machete") || name.Contains("bayonet"))
        {
            // The handle ends at x = 0 and the blade is centred on half its length, so it begins
            // where the handle stops at any of the three lengths.
            float blade = name.Contains("katana") ? 0.7f : name.Contains("machete") ? 0.45f : 0.2f;
            rod(m, -0.12f, 0f, 0.015f, new Color(0.15f, 0.12f, 0.1f), 0.015f);
            slab(m, blade / 2, 0, blade, 0.005f, 0.035f, steel, 0.012f);
            return;
        }
        if (name.Contains("pan"))
        {
            // The handle is run into the pan's edge, which lies at x = -0.04, to join the two.
            m.cylinder(at(0.08f, 0, 0), 0.12f, 0.04f, 16, new Color(0.2f, 0.2f, 0.22f));
            rod(m, -0.25f, -0.04f, 0.015f, new Color(0.2f, 0.2f, 0.22f), 0.03f);
            return;
        }
        if (name.Contains("saw"))
        {
            slab(m, 0.12f, 0, 0.35f, 0.003f, 0.1f, steel);
            slab(m, -0.1f, 0, 0.1f, 0.03f, 0.08f, c);
            return;
        }
        // a handle with a head: bats and batons are all handle, axes, picks and hammers carry a head
        bool headless = name.Contains("bat") || name.Contains("baton") || name.Contains("branch") || name.Contains("torch") || name.Contains("spike") || name.Contains("club");
        // Length by name, heaviest tools first. "baton" also contains "bat", so a baton gets the
        // 0.8 length and the thicker rod below.
        float len = name.Contains("sledge") || name.Contains("fireaxe") || name.Contains("pick") ? 0.85f : name.Contains("bat") ? 0.8f : 0.45f;
        // The handle's axis is at 0.04. The axe parts below are set so their middles share that
        // height, for instance 0.031 plus half of 0.018.
        rod(m, -len / 2, len / 2, name.Contains("bat") ? 0.03f : 0.018f, headless ? c : wood, 0.04f);
        // A club counts as headless, so its steel end has to be added before the return.
        if (name.Contains("club")) slab(m, len / 2, 0, 0.04f, 0.03f, 0.09f, steel, 0.02f);
        if (headless) return;
        // Tested before "axe", because a pickaxe's name contains both words and should get the
        // long cross-head.
        if (name.Contains("pick")) m.box(turned(0, 0, 0, len / 2 - 0.02f, 0.04f, 0), new Vector3(0.04f, 0.035f, 0.4f), steel);
        else if (name.Contains("axe"))
        {
            // A blade out to one side, its face towards the one holding it, and a fire axe's spike on the other.
            var blade = c == default ? steel : Color.Lerp(c, steel, 0.4f);
            // The factor scales the blade and its distance from the handle together, so the parts
            // still meet. For a fire axe the cutting edge moves from z = 0.12 to 0.156.
            float big = name.Contains("fireaxe") ? 1.3f : 1f;
            slab(m, len / 2 - 0.05f * big, 0.06f * big, 0.07f * big, 0.018f, 0.12f * big, blade, 0.031f);
            slab(m, len / 2 - 0.05f * big, 0.12f * big, 0.12f * big, 0.02f, 0.03f, blade, 0.03f);
            if (name.Contains("fireaxe")) slab(m, len / 2 - 0.04f, -0.06f, 0.03f, 0.018f, 0.1f, blade, 0.031f);
        }
        else if (name.Contains("crowbar")) slab(m, len / 2, 0.03f, 0.02f, 0.02f, 0.08f, c, 0.03f);
        else slab(m, len / 2 - 0.02f, 0, 0.05f, 0.05f, 0.11f, steel, 0.015f);
    }

    private static void sight(PropMesh m, string name, Color c)
    {
        if (name.Contains("rail"))
        {
            slab(m, 0, 0, 0.14f, 0.015f, 0.03f, c);
            // Six ridges 0.024 apart, from x = -0.06 to 0.06, standing on the rail's top at 0.015.
            for (int i = 0; i < 6; i++) slab(m, -0.06f + i * 0.024f, 0, 0.008f, 0.008f, 0.03f, ItemColors.darker(c), 0.015f);
            return;
        }
        slab(m, 0, 0, 0.06f, 0.02f, 0.03f, ItemColors.darker(c));
        // "scope" or "zoom" gives the long tube and other sights a short one; only "scope" also
        // makes it thinner.
        float len = name.Contains("scope") || name.Contains("zoom") ? 0.28f : 0.08f;
        rod(m, -len / 2, len / 2, name.Contains("scope") ? 0.022f : 0.028f, c, 0.045f);
    }

    private static void magazine(PropMesh m, int id, Color c)
    {
        bool drum = id is 10001 or 10007;
        if (drum)
        {
            // The drum stands on its rim: its axis is one radius up, and z starts at half its
            // thickness below zero to centre it.
            m.cylinder(turned(90, 0, 0, 0, 0.08f, -0.025f), 0.08f, 0.05f, 16, c);
            slab(m, 0, 0.07f, 0.05f, 0.1f, 0.03f, c, 0.02f);
            return;
        }
        // Clips are small flat strips. Other magazines are boxes 0.2 long along z, with a darker
        // plate at the low end made slightly larger so that it covers the box's faces.
        bool clip = id is 10003 or 10008;
        slab(m, 0, 0, clip ? 0.05f : 0.09f, clip ? 0.012f : 0.025f, clip ? 0.02f : 0.2f, c);
        if (!clip) slab(m, 0, -0.09f, 0.092f, 0.026f, 0.02f, ItemColors.darker(c));
    }

    /// <summary>
    /// Serves categories 11 and 12 together, so the name alone separates the parts. Whatever
    /// matches no word becomes a plain tube, thinner when the name contains "hider".
    /// </summary>
    private static void attachment(PropMesh m, string name, Color c)
    {
        if (name.Contains("grip")) { slab(m, 0, 0, 0.04f, 0.1f, 0.035f, c); return; }
        if (name.Contains("bipod")) { rod(m, -0.12f, 0.12f, 0.008f, c, 0.01f, -0.02f); rod(m, -0.12f, 0.12f, 0.008f, c, 0.01f, 0.02f); slab(m, -0.12f, 0, 0.03f, 0.02f, 0.06f, c); return; }
        if (name.Contains("bayonet")) { slab(m, 0.05f, 0, 0.2f, 0.006f, 0.03f, new Color(0.62f, 0.64f, 0.66f)); slab(m, -0.07f, 0, 0.06f, 0.02f, 0.03f, c); return; }
        // The small disc at the +x end is the lens, red for a laser and white for a light.
        if (name.Contains("laser") || name.Contains("light")) { slab(m, 0, 0, 0.08f, 0.035f, 0.035f, c); rod(m, 0.04f, 0.05f, 0.012f, name.Contains("laser") ? new Color(0.9f, 0.1f, 0.1f) : Color.White, 0.018f); return; }
        rod(m, -0.08f, 0.08f, name.Contains("hider") ? 0.018f : 0.025f, c);
    }

    private static void medicine(PropMesh m, string name, Color c)
    {
        if (name.Contains("berries"))
        {
            // A shallow dish; its height of 0.02 is passed on as the level the berries rest on.
            m.cylinder(at(0, 0, 0), 0.05f, 0.02f, 10, new Color(0.85f, 0.85f, 0.8f));
            berries(m, c, 0.02f);
            return;
        }
        // Fixed dark red, whatever colour ItemColors gave.
        if (name.Contains("blood")) { slab(m, 0, 0, 0.12f, 0.03f, 0.18f, new Color(0.65f, 0.05f, 0.05f)); return; }
        if (name.Contains("vitamin") || name.Contains("antibio") || name.Contains("pain") || name.Contains("tablet") || name.Contains("vaccine"))
        {
            m.cylinder(at(0, 0, 0), 0.025f, 0.08f, 10, c);
            m.cylinder(at(0, 0.08f, 0), 0.027f, 0.02f, 10, Color.White);
            return;
        }
        if (name.Contains("adrenaline") || name.Contains("morphine"))
        {
            rod(m, -0.07f, 0.05f, 0.01f, c);
            rod(m, 0.05f, 0.09f, 0.002f, new Color(0.7f, 0.7f, 0.7f), 0.01f);
            return;
        }
        if (name.Contains("rag") || name.Contains("dressing") || name.Contains("bandage") || name.Contains("splint"))
        {
            slab(m, 0, 0, 0.1f, 0.03f, name.Contains("splint") ? 0.3f : 0.08f, c);
            return;
        }
        // Medicine that matched no word is a white case with a red cross: two thin bars at right
        // angles on its top, y = 0.08.
        slab(m, 0, 0, 0.22f, 0.08f, 0.15f, Color.White);
        slab(m, 0, 0, 0.1f, 0.003f, 0.03f, new Color(0.85f, 0.1f, 0.1f), 0.08f);
        slab(m, 0, 0, 0.03f, 0.003f, 0.1f, new Color(0.85f, 0.1f, 0.1f), 0.08f);
    }

    private static void berries(PropMesh m, Color c, float y)
    {
        // Seeded from the colour, so berries of equal colour come out alike and need no id.
        var rng = new MapRandom(c.GetHashCode());
        for (int i = 0; i < 7; i++)
        {
            // The angle advances 0.9 radian per berry while i % 3 sets the distance from the
            // middle: 0, 0.025 or 0.05.
            float a = i * 0.9f;
            m.lump(at(MathF.Cos(a) * 0.025f * (i % 3), y + 0.012f, MathF.Sin(a) * 0.025f * (i % 3)), new Vector3(0.013f), c, rng, 0.05f, 1);
        }
    }

    private static void food(PropMesh m, int id, string name, Color c)
    {
        // Seeding with the id gives an item the same lumpy shape each time its mesh is built,
        // which matters after resetStatics.
        var rng = new MapRandom(id);
        // Comes first so that tinned food is a can even when its name also contains a word tested
        // later, such as "corn".
        if (name.Contains("canned") || name.Contains("beans"))
        {
            can(m, c, 0.04f, 0.11f);
            return;
        }
        if (name.Contains("berries")) { berries(m, c, 0f); return; }
        // The cone's wide end is at x = -0.09 and it runs to 0.09; the green top starts at the
        // same point with the opposite roll, so it grows towards -x.
        if (name.Contains("carrot")) { m.cone(turned(0, 0, -90, -0.09f, 0.02f, 0), 0.02f, 0.18f, 8, c, true); m.cylinder(turned(0, 0, 90, -0.09f, 0.02f, 0), 0.01f, 0.05f, 6, new Color(0.3f, 0.6f, 0.2f)); return; }
        // The husk is 0.004 thicker than the cob, so it covers the cob's low end.
        if (name.Contains("corn")) { rod(m, -0.1f, 0.1f, 0.03f, c); rod(m, -0.12f, -0.06f, 0.034f, new Color(0.5f, 0.65f, 0.3f), 0.03f); return; }
        if (name.Contains("tomato") || name.Contains("cabbage") || name.Contains("potato") || name.Contains("coconut"))
        {
            float r = name.Contains("cabbage") ? 0.09f : name.Contains("coconut") ? 0.08f : 0.045f;
            var radii = name.Contains("potato") ? new Vector3(r * 1.3f, r * 0.8f, r) : new Vector3(r);
            // Centred one vertical radius up so it sits on the ground. A potato's radii are
            // 0.0585, 0.036 and 0.045, so it lies at 0.036.
            m.lump(at(0, radii.Y, 0), radii, c, rng, 0.12f);
            return;
        }
        if (name.Contains("venison") || name.Contains("bacon"))
        {
            slab(m, 0, 0, name.Contains("bacon") ? 0.2f : 0.16f, 0.03f, name.Contains("bacon") ? 0.05f : 0.11f, c);
            return;
        }
        if (name.Contains("chips") || name.Contains("cereal") || name.Contains("mre"))
        {
            slab(m, 0, 0, 0.16f, name.Contains("chips") ? 0.06f : 0.22f, 0.06f, c);
            // The label sits on the packet's top, so its y repeats the height chosen above: 0.06
            // for chips, 0.22 for the rest.
            slab(m, 0, 0, 0.1f, 0.002f, 0.04f, Color.White, name.Contains("chips") ? 0.06f : 0.22f);
            return;
        }
        // bars
        slab(m, 0, 0, 0.14f, 0.015f, 0.04f, c);
        slab(m, 0, 0, 0.05f, 0.016f, 0.041f, Color.White);
    }

    private static void can(PropMesh m, Color label, float r, float h)
    {
        var tin = new Color(0.72f, 0.73f, 0.75f);
        // Tin ends of 12% of the height and a label of 76%: with h = 0.11 the label runs from
        // 0.0132 to 0.0968. It has no caps because the tin pieces close it.
        m.cylinder(at(0, 0, 0), r, h * 0.12f, 14, tin);
        m.cylinder(at(0, h * 0.12f, 0), r, h * 0.76f, 14, label, caps: false);
        m.cylinder(at(0, h * 0.88f, 0), r, h * 0.12f, 14, tin);
    }

    private static void drink(PropMesh m, string name, Color c)
    {
        if (name.Contains("cola") || name.Contains("energy")) { can(m, c, 0.033f, 0.12f); return; }
        if (name.Contains("juice box")) { slab(m, 0, 0, 0.06f, 0.1f, 0.04f, c); return; }
        // The bottle splits its height into 70% body, 20% shoulder and 10% cap, so both sizes keep
        // one outline. A large one has its cap from 0.288 to 0.32.
        float h = name.Contains("large") ? 0.32f : 0.22f;
        // The shoulder above starts at this radius and narrows to 0.014, the cap's radius, so the
        // three pieces join without a step.
        m.cylinder(at(0, 0, 0), 0.035f, h * 0.7f, 12, c);
        m.cylinder(at(0, h * 0.7f, 0), 0.035f, h * 0.2f, 12, c, topRadius: 0.014f);
        m.cylinder(at(0, h * 0.9f, 0), 0.014f, h * 0.1f, 8, Color.White);
    }

    /// <summary>
    /// Shapes for categories 16, 17 and 19, which HeldModels shrinks to CARRIED_SIZE in the hand.
    /// The order of the tests decides names with two words: a fence gate is a panel, because "gate"
    /// is tested before "fence".
    /// </summary>
    private static void buildingPart(PropMesh m, string name, Color c)
    {
        var dark = ItemColors.darker(c);
        if (name.Contains("door") || name.Contains("gate") || name.Contains("shutter") || name.Contains("shield") || name.Contains("wall") || name.Contains("window"))
        {
            slab(m, 0, 0, 0.5f, 0.06f, 0.7f, c);
            // The bar and the opening below start from the ground like the panel but are 0.005 and
            // 0.006 higher, so they show as thin raised marks on its top.
            slab(m, 0, 0, 0.44f, 0.065f, 0.06f, dark);
            if (name.Contains("window") || name.Contains("doorway")) slab(m, 0, 0, 0.2f, 0.066f, 0.25f, dark);
            return;
        }
        if (name.Contains("generator"))
        {
            // a motor on a tube frame under its fuel tank, the pull-start on its side
            var metal = new Color(0.25f, 0.25f, 0.27f);
            // Stacked upwards: base to 0.04, motor from there to 0.26, tank from 0.27 to 0.40, and
            // the filler cap on top at 0.4. Moving one level means moving those above it.
            slab(m, 0, 0, 0.5f, 0.04f, 0.36f, metal);
            slab(m, -0.05f, 0, 0.26f, 0.22f, 0.24f, metal, 0.04f);
            slab(m, 0.02f, 0, 0.4f, 0.13f, 0.3f, c, 0.27f);
            m.cylinder(at(0.14f, 0.4f, 0.06f), 0.03f, 0.03f, 8, dark);
            // Starts at z = 0.12, the motor's side face, and sticks out 0.03.
            m.cylinder(turned(90, 0, 0, -0.05f, 0.15f, 0.12f), 0.05f, 0.03f, 10, dark);
            foreach (float x in (float[])[-0.24f, 0.24f]) slab(m, x, 0, 0.03f, 0.4f, 0.36f, metal);
            return;
        }
        if (name.Contains("cot"))
        {
            // a canvas bed on a frame with four legs
            slab(m, 0, 0, 0.75f, 0.03f, 0.3f, c, 0.16f);
            // The side rails run level with the canvas, whose underside at 0.16 is also the height
            // of the legs.
            foreach (float z in (float[])[-0.15f, 0.15f]) rod(m, -0.38f, 0.38f, 0.015f, dark, 0.17f, z);
            foreach (float x in (float[])[-0.33f, 0.33f])
                foreach (float z in (float[])[-0.14f, 0.14f]) slab(m, x, z, 0.025f, 0.16f, 0.025f, dark);
            return;
        }
        if (name.Contains("crate") || name.Contains("chest") || name.Contains("locker"))
        {
            slab(m, 0, 0, 0.6f, 0.45f, 0.45f, c);
            // A darker belt at 0.3, 0.02 wider than the crate so it stands out by 0.01 on the
            // sides.
            slab(m, 0, 0, 0.62f, 0.05f, 0.47f, dark, 0.3f);
            return;
        }
        if (name.Contains("campfire") || name.Contains("brazier"))
        {
            // Four logs crossing at the middle, 45 degrees apart. Each starts 0.2 from the centre
            // and is 0.4 long, so it ends 0.2 beyond it: for i = 2 it runs from z = 0.2 to -0.2.
            for (int i = 0; i < 4; i++) m.cylinder(turned(0, i * 45, -90, -0.2f * MathF.Cos(i * MathF.PI / 4), 0.04f, 0.2f * MathF.Sin(i * MathF.PI / 4)), 0.03f, 0.4f, 6, c);
            return;
        }
        if (name.Contains("pillar") || name.Contains("post") || name.Contains("ladder"))
        {
            slab(m, 0, 0, 0.8f, 0.1f, 0.1f, c);
            // A ladder adds a second rail at z = 0.2 and four rungs at x = -0.3, -0.1, 0.1 and
            // 0.3, deep enough to reach into both rails.
            if (name.Contains("ladder")) { slab(m, 0, 0.2f, 0.8f, 0.1f, 0.05f, c); for (int i = 0; i < 4; i++) slab(m, -0.3f + i * 0.2f, 0.1f, 0.03f, 0.03f, 0.25f, dark, 0.04f); }
            return;
        }
        if (name.Contains("wire") || name.Contains("fence") || name.Contains("caltrop") || name.Contains("trap") || name.Contains("snare") || name.Contains("mine"))
        {
            m.cylinder(at(0, 0, 0), 0.14f, 0.05f, 12, c);
            m.cylinder(at(0, 0.05f, 0), 0.06f, 0.02f, 10, dark);
            return;
        }
        if (name.Contains("bag") || name.Contains("sandbag"))
        {
            rod(m, -0.3f, 0.3f, 0.1f, c);
            return;
        }
        // foundations, platforms, ramps, plates, frames, supports: a stack of boards or blocks
        for (int i = 0; i < 3; i++) slab(m, 0, (i - 1) * 0.02f, 0.7f, 0.05f, 0.2f, i % 2 == 0 ? c : dark, i * 0.05f);
    }

    private static void supply(PropMesh m, int id, string name, Color c)
    {
        var rng = new MapRandom(id);
        if (name.Contains("log")) { rod(m, -0.4f, 0.4f, 0.12f, c); return; }
        if (name.Contains("stick") || name.Contains("spike")) { rod(m, -0.3f, 0.3f, 0.02f, c); return; }
        if (name.Contains("board")) { slab(m, 0, 0, 1f, 0.025f, 0.14f, c); return; }
        if (name.Contains("stone") || name.Contains("rocks") || name.Contains("scrap"))
        {
            // The centre height equals the vertical radius, so the lump rests on the ground. Rocks
            // add a smaller one from the same generator, so the order of the two calls affects
            // their shapes.
            m.lump(at(0, 0.06f, 0), new Vector3(0.09f, 0.06f, 0.08f), c, rng, 0.25f);
            if (name.Contains("rocks")) m.lump(at(0.1f, 0.04f, 0.05f), new Vector3(0.05f, 0.04f, 0.05f), c, rng, 0.25f);
            return;
        }
        if (name.Contains("rope") || name.Contains("wire") || name.Contains("tape"))
        {
            m.cylinder(at(0, 0, 0), 0.09f, 0.05f, 14, c);
            // The inner disc tops out at 0.052 against the coil's 0.05, so it reads as a dark hole
            // without cutting any geometry.
            m.cylinder(at(0, 0.001f, 0), 0.045f, 0.051f, 10, ItemColors.darker(c));
            return;
        }
        if (name.Contains("can")) { can(m, c, 0.04f, 0.1f); return; }
        if (name.Contains("pelt") || name.Contains("cloth")) { folded(m, 0.35f, 0.3f, c); return; }
        // The stem "batter" matches both the singular and the plural of battery; the result is two
        // small cells side by side.
        if (name.Contains("batter")) { rod(m, -0.025f, 0.025f, 0.012f, c, 0.012f, -0.015f); rod(m, -0.025f, 0.025f, 0.012f, c, 0.012f, 0.015f); return; }
        // nails, bolts, bullets, explosives: a small box with a label band
        slab(m, 0, 0, 0.11f, 0.06f, 0.07f, c);
        slab(m, 0, 0, 0.111f, 0.02f, 0.071f, ItemColors.darker(c), 0.02f);
    }

    private static void powerTool(PropMesh m, string name, Color c)
    {
        if (name.Contains("gas")) { slab(m, 0, 0, 0.25f, 0.3f, 0.12f, c); rod(m, 0.05f, 0.16f, 0.015f, ItemColors.darker(c), 0.32f); return; }
        if (name.Contains("jack")) { slab(m, 0, 0, 0.3f, 0.05f, 0.1f, c); slab(m, 0, 0, 0.06f, 0.12f, 0.06f, ItemColors.darker(c), 0.05f); return; }
        if (name.Contains("chainsaw")) { slab(m, -0.12f, 0, 0.2f, 0.15f, 0.12f, c); slab(m, 0.14f, 0, 0.35f, 0.05f, 0.02f, new Color(0.6f, 0.6f, 0.62f), 0.05f); return; }
        // Other tools of these categories are a round body with a thin metal bit, both on an axis
        // 0.03 high.
        rod(m, -0.1f, 0.1f, 0.03f, c);
        rod(m, 0.1f, 0.15f, 0.01f, new Color(0.6f, 0.6f, 0.62f), 0.03f);
    }

    private static void throwable(PropMesh m, string name, Color c)
    {
        if (name.Contains("grenade"))
        {
            // The fixed seed gives grenades of any id the same body, differing only in colour.
            m.lump(at(0, 0.05f, 0), new Vector3(0.035f, 0.05f, 0.035f), c, new MapRandom(7), 0.05f);
            m.cylinder(at(0, 0.1f, 0), 0.015f, 0.02f, 8, new Color(0.6f, 0.6f, 0.6f));
            return;
        }
        rod(m, -0.08f, 0.08f, name.Contains("flare") ? 0.018f : 0.01f, c);
    }
}

/// <summary>Colours of the item models, chosen by the colour words in the item's English name and else by its kind.</summary>
public static class ItemColors
{
    public static readonly Color brass = new(0.78f, 0.62f, 0.25f);

    /// <summary>
    /// Scanned from the top, and the first word found wins: a name with both "red" and "plaid"
    /// comes out red. Words match anywhere in the name, inside longer words too, so a new entry can
    /// recolour items it was not meant for, and its place in the list counts.
    /// </summary>
    private static readonly (string word, Color colour)[] words =
    [
        ("red", new Color(0.75f, 0.12f, 0.1f)), ("blue", new Color(0.2f, 0.32f, 0.7f)), ("pink", new Color(0.9f, 0.5f, 0.65f)),
        ("pale", new Color(0.9f, 0.88f, 0.75f)), ("green", new Color(0.25f, 0.6f, 0.25f)), ("purple", new Color(0.5f, 0.25f, 0.6f)),
        ("orange", new Color(0.95f, 0.5f, 0.1f)), ("yellow", new Color(0.95f, 0.85f, 0.2f)), ("white", new Color(0.92f, 0.92f, 0.9f)),
        ("grey", new Color(0.5f, 0.5f, 0.52f)), ("khaki", new Color(0.7f, 0.62f, 0.42f)), ("brown", new Color(0.45f, 0.3f, 0.18f)),
        ("desert", new Color(0.78f, 0.68f, 0.48f)), ("forest", new Color(0.3f, 0.4f, 0.22f)), ("army", new Color(0.35f, 0.4f, 0.25f)),
        ("ghillie", new Color(0.32f, 0.42f, 0.2f)), ("ninja", new Color(0.1f, 0.1f, 0.12f)), ("police", new Color(0.12f, 0.16f, 0.35f)),
        ("rcmp", new Color(0.7f, 0.1f, 0.1f)), ("fire", new Color(0.8f, 0.55f, 0.1f)), ("construction", new Color(0.95f, 0.7f, 0.1f)),
        ("doctor", new Color(0.92f, 0.92f, 0.92f)), ("jeans", new Color(0.22f, 0.3f, 0.5f)), ("plaid", new Color(0.65f, 0.15f, 0.12f)),
        ("lumberjack", new Color(0.6f, 0.18f, 0.12f)), ("chef", new Color(0.95f, 0.95f, 0.95f)), ("suit", new Color(0.18f, 0.18f, 0.22f)),
        ("sailor", new Color(0.2f, 0.25f, 0.55f)), ("animal", new Color(0.55f, 0.42f, 0.3f)), ("carrot", new Color(0.95f, 0.5f, 0.1f)),
        ("tomato", new Color(0.85f, 0.15f, 0.1f)), ("corn", new Color(0.95f, 0.82f, 0.25f)), ("cabbage", new Color(0.45f, 0.7f, 0.3f)),
        ("potato", new Color(0.65f, 0.5f, 0.3f)), ("moldy", new Color(0.45f, 0.5f, 0.3f)), ("raw", new Color(0.8f, 0.35f, 0.35f)),
        ("cooked", new Color(0.55f, 0.3f, 0.15f)), ("water", new Color(0.55f, 0.75f, 0.95f)), ("milk", new Color(0.95f, 0.95f, 0.92f)),
        ("juice", new Color(0.95f, 0.6f, 0.15f)), ("cola", new Color(0.75f, 0.1f, 0.1f)), ("energy", new Color(0.3f, 0.8f, 0.3f)),
        ("wooden", new Color(0.55f, 0.4f, 0.25f)), ("stone", new Color(0.55f, 0.55f, 0.55f)), ("metal", new Color(0.5f, 0.52f, 0.55f)),
        ("greenhouse", new Color(0.7f, 0.85f, 0.8f)), ("dock", new Color(0.5f, 0.38f, 0.25f)), ("log", new Color(0.45f, 0.32f, 0.2f)),
        ("stick", new Color(0.5f, 0.38f, 0.22f)), ("board", new Color(0.7f, 0.55f, 0.35f)), ("rope", new Color(0.75f, 0.65f, 0.45f)),
        ("duct", new Color(0.6f, 0.6f, 0.62f)), ("cloth", new Color(0.85f, 0.82f, 0.75f)), ("pelt", new Color(0.5f, 0.35f, 0.22f)),
        ("explosives", new Color(0.75f, 0.2f, 0.1f)), ("civilian", new Color(0.75f, 0.65f, 0.3f)), ("military", new Color(0.35f, 0.42f, 0.25f)),
        ("tracer", new Color(0.85f, 0.25f, 0.1f)), ("buckshot", new Color(0.75f, 0.1f, 0.1f)), ("slug", new Color(0.2f, 0.35f, 0.65f)),
        ("arrow", new Color(0.6f, 0.5f, 0.3f)), ("flare", new Color(0.9f, 0.15f, 0.1f)), ("frag", new Color(0.3f, 0.38f, 0.22f)),
        ("smoke", new Color(0.55f, 0.58f, 0.6f)), ("canteen", new Color(0.3f, 0.4f, 0.25f)), ("fertilizer", new Color(0.35f, 0.55f, 0.3f)),
        ("map", new Color(0.9f, 0.85f, 0.7f)), ("beans", new Color(0.7f, 0.3f, 0.15f)), ("soup", new Color(0.85f, 0.55f, 0.15f)),
        ("chili", new Color(0.8f, 0.15f, 0.1f)), ("vegetables", new Color(0.3f, 0.6f, 0.25f)), ("pasta", new Color(0.95f, 0.8f, 0.35f)),
        ("ham", new Color(0.85f, 0.45f, 0.5f)), ("tuna", new Color(0.25f, 0.45f, 0.75f)), ("candy", new Color(0.9f, 0.3f, 0.5f)),
        ("chocolate", new Color(0.35f, 0.2f, 0.1f)), ("granola", new Color(0.75f, 0.6f, 0.3f)), ("coconut", new Color(0.4f, 0.28f, 0.15f)),
    ];

    /// <summary>The model colour of an item.</summary>
    public static Color of(int id)
    {
        // The table is in lower case and the comparison is ordinal, so the name must be lowered
        // first.
        string name = " " + English(id).ToLowerInvariant() + " ";
        foreach (var (word, colour) in words)
            if (name.Contains(word, StringComparison.Ordinal)) return colour;
        // Reached when no word matches; categories not listed share the last, muted brown.
        return ItemCategory.getCategory(id) switch
        {
            2 => new Color(0.4f, 0.45f, 0.3f),
            7 => new Color(0.22f, 0.23f, 0.25f),
            8 => new Color(0.55f, 0.2f, 0.15f),
            9 or 11 or 12 => new Color(0.18f, 0.18f, 0.2f),
            10 => new Color(0.25f, 0.26f, 0.28f),
            13 => new Color(0.92f, 0.92f, 0.9f),
            14 => new Color(0.8f, 0.6f, 0.3f),
            15 => new Color(0.55f, 0.75f, 0.95f),
            16 or 17 or 19 => new Color(0.55f, 0.4f, 0.25f),
            18 => new Color(0.6f, 0.6f, 0.6f),
            20 or 21 => new Color(0.8f, 0.2f, 0.1f),
            22 => new Color(0.4f, 0.6f, 0.25f),
            24 => new Color(0.15f, 0.15f, 0.15f),
            25 => new Color(0.5f, 0.5f, 0.5f),
            _ => new Color(0.6f, 0.55f, 0.5f),
        };
    }

    /// <summary>
    /// Scales the three channels to 60% and leaves alpha alone: a red of 0.5 becomes 0.3.
    /// </summary>
    public static Color darker(Color c) => new(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f, c.A);

    // Colours follow the English name whatever language the player reads.
    private static string English(int id) => ItemNames.getEnglishName(id);
}
