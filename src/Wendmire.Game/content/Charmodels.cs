using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Content;

/// <summary>
/// Hats, hair, backpacks and vests as a body wears them. Hats and hair hang from the neck, packs and vests from the
/// spine, in the frame of our jointed figure (its head above the neck, its face toward +z). Hats and packs reuse
/// the ground model of the item, so what lies on the ground is what is worn.
/// </summary>
public static class Charmodels
{
    public static bool knows(int n) =>
        n is >= 0 and <= 19 || HairStats.hairStyles.Contains(n) || n is >= 2000 and <= 2006 || n is >= 3000 and <= 3005;

    private static readonly Dictionary<int, Mesh> built = new();

    internal static void resetStatics()
    {
        lock (built) built.Clear();
    }

    public static void build(GameObject root, int n)
    {
        var body = new GameObject(HeldModels.MODEL);
        body.Transform.SetParent(root.Transform, false);
        var r = body.AddComponent<MeshRenderer>();
        r.Material = ItemModels.material;
        switch (n)
        {
            case >= 0 and <= 19:
                r.Mesh = ItemModels.meshOf(n);
                // Glasses and goggles sit at the eyes, every other hat on the crown.
                body.Transform.LocalPosition = n is 0 or 1 or 17 ? new Vector3(0, 0.155f, 0.075f) : new Vector3(0, 0.24f, -0.01f);
                break;
            case >= 2000 and <= 2006:
                r.Mesh = ItemModels.meshOf(n);
                // The ground model lies on its back; worn it stands up against the shoulders.
                body.Transform.LocalRotation = VectorMath.Euler(-90f, 0f, 0f);
                body.Transform.LocalPosition = new Vector3(0, 0.2f, -0.105f);
                break;
            default:
                r.Mesh = meshOf(n);
                if (n < 2000) r.Material = new Material(ShaderKind.Lit, Color.White, "hairModel");
                break;
        }
    }

    private static Mesh meshOf(int n)
    {
        lock (built)
        {
            if (built.TryGetValue(n, out var mesh)) return mesh;
            var m = new PropMesh(tile: 0.25f);
            if (n >= 3000) vest(m, n);
            else hair(m, n);
            mesh = m.build("worn" + n.ToString(CultureInfo.InvariantCulture));
            mesh.RecalculateBounds();
            built[n] = mesh;
            return mesh;
        }
    }

    private static Matrix4x4 at(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A vest around the torso, a little larger than the shirt, with pockets.</summary>
    private static void vest(PropMesh m, int id)
    {
        var c = ItemColors.of(id);
        var dark = ItemColors.darker(c);
        m.box(at(0, 0.22f, 0), new Vector3(0.41f, 0.34f, 0.24f), c);
        m.box(at(-0.09f, 0.16f, 0.125f), new Vector3(0.1f, 0.08f, 0.02f), dark);
        m.box(at(0.09f, 0.16f, 0.125f), new Vector3(0.1f, 0.08f, 0.02f), dark);
        if (id is 3001 or 3002) m.box(at(0, 0.3f, 0.125f), new Vector3(0.2f, 0.06f, 0.02f), dark);
    }

    /// <summary>
    /// Hair in white, tinted by the hair colour texture: a cap over the skull, and by style a fringe, a crest,
    /// a tail or hair to the shoulders. Style 1000 is the shaved head.
    /// </summary>
    private static void hair(PropMesh m, int id)
    {
        var white = Color.White;
        int style = id - 1000;
        if (style == 0)
        {
            m.box(at(0, 0.3f, -0.01f), new Vector3(0.2f, 0.01f, 0.2f), white);
            return;
        }
        float height = 0.05f + (style % 3) * 0.02f;
        m.box(at(0, 0.26f + height / 2, -0.015f), new Vector3(0.225f, height, 0.235f), white);
        if (style % 2 == 1) m.box(at(0, 0.28f, 0.1f), new Vector3(0.2f, 0.04f, 0.04f), white);
        if (style is 3 or 13) m.box(at(0, 0.33f + height, -0.02f), new Vector3(0.05f, 0.08f, 0.2f), white);
        if (HairStats.isLongHair(id)) m.box(at(0, 0.12f, -0.1f), new Vector3(0.22f, 0.28f, 0.06f), white);
        if (style is 4 or 14) m.box(at(0, 0.14f, -0.14f), new Vector3(0.05f, 0.16f, 0.05f), white);
        if (style is 5 or 15) m.box(at(0, 0.19f, -0.03f), new Vector3(0.235f, 0.1f, 0.2f), white);
    }
}
