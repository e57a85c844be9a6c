using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The models of trees and rocks: low-poly shapes with vertex colours, a few variants of each kind, each with a
/// near mesh and a few-faced far one, drawn merged per square of the map. The model object's name is its kind
/// (the felling effect and the stump are found by it); every name that begins with "rock" is a rock.
/// </summary>
public sealed class ResourceModels
{
    public const string OAK = "tree_0";
    public const string BIRCH = "tree_1";
    public const string PINE = "pine_0";
    public const string PALM = "palm_0";
    public const string JUNIPER = "juniper_0";
    public const string ROCK = "rock_0";
    public const string BOULDER = "rock_1";

    public static readonly string[] kinds = [OAK, BIRCH, PINE, PALM, JUNIPER, ROCK, BOULDER];

    private const int VARIANTS = 3;

    /// <summary>Per kind, its variants' meshes: near ones first, then the far stand-ins in the same order.</summary>
    private readonly Dictionary<string, Mesh[]> meshes = new();
    private int next;

    /// <summary>What the batched trees and rocks are drawn with (their colours are in the vertices).</summary>
    public readonly Material material = new(ShaderKind.Lit, Color.White, "resource");

    public static bool isRock(string kind) => kind.StartsWith("rock", StringComparison.Ordinal);

    /// <summary>
    /// Makes the model under its slot (its collider tagged as a resource, scaled) and gives back the meshes it is
    /// drawn with near and far, which the slot's square of the map draws for it.
    /// </summary>
    public (GameObject model, Mesh[] levels) instantiate(string kind, Transform slot, float scale)
    {
        if (!meshes.TryGetValue(kind, out var variants))
        {
            variants = new Mesh[VARIANTS * 2];
            for (int v = 0; v < VARIANTS; v++)
            {
                variants[v] = build(kind, v, far: false);
                variants[VARIANTS + v] = build(kind, v, far: true);
            }
            meshes[kind] = variants;
        }
        var go = new GameObject(kind) { Layer = LevelLayers.RESOURCES, Tag = LevelNames.RESOURCE_TAG };
        go.Transform.SetParent(slot, false);
        go.Transform.LocalScale = new Vector3(scale);
        int variant = next++ % VARIANTS;
        Mesh[] levels = [variants[variant], variants[VARIANTS + variant]];
        var c = go.AddComponent<BoxCollider>();
        if (isRock(kind))
        {
            c.Center = new Vector3(0, 0.45f, 0);
            c.Size = new Vector3(2.2f, 1.5f, 2.0f);
            c.MaterialName = SurfaceNames.ROCK;
        }
        else
        {
            float trunk = kind == PINE ? 3.5f : kind == JUNIPER ? 1.2f : 3f;
            c.Center = new Vector3(0, trunk / 2, 0);
            c.Size = new Vector3(0.55f, trunk, 0.55f);
            c.MaterialName = SurfaceNames.WOOD;
        }
        return (go, levels);
    }

    /// <summary>
    /// One variant of a kind; <paramref name="far"/> gives the few-faced stand-in drawn at a distance, with the
    /// same outline and colours.
    /// </summary>
    private static Mesh build(string kind, int variant, bool far)
    {
        var rng = new MapRandom(0).fork(kind + variant);
        var m = new PropMesh(tile: 1f);
        var bark = new Color(0.36f, 0.26f, 0.18f);
        int round = far ? 4 : 7;
        int lumpDetail = far ? 0 : 1;
        switch (kind)
        {
            case OAK:
            {
                float h = 3f + variant * 0.3f;
                m.cylinder(Matrix4x4.Identity, 0.3f, h + 0.6f, round - 1, bark, caps: false, topRadius: 0.18f);
                var leaf = Color.Lerp(new Color(0.23f, 0.42f, 0.16f), new Color(0.34f, 0.5f, 0.2f), variant / 2f);
                if (far)
                {
                    m.lump(Matrix4x4.CreateTranslation(0, h + 1.6f, 0), new Vector3(2.7f, 2.1f, 2.7f), leaf, rng, 0.1f, 0);
                    break;
                }
                for (int i = 0; i < 3; i++)
                {
                    float a = i * 2.1f + variant;
                    var at = new Vector3(MathF.Cos(a) * 1.1f, h + 1.2f + (i % 2) * 0.8f, MathF.Sin(a) * 1.1f);
                    m.lump(Matrix4x4.CreateTranslation(at), new Vector3(2.0f, 1.6f, 2.0f) * (0.9f + 0.1f * i), leaf, rng, 0.22f, lumpDetail);
                }
                break;
            }
            case BIRCH:
            {
                float h = 5f + variant * 0.5f;
                m.cylinder(Matrix4x4.Identity, 0.18f, h + 1.5f, round - 2, new Color(0.86f, 0.84f, 0.78f), caps: false, topRadius: 0.1f);
                var leaf = new Color(0.45f, 0.6f, 0.25f);
                int lumps = far ? 1 : 2;
                for (int i = 0; i < lumps; i++)
                    m.lump(Matrix4x4.CreateTranslation(new Vector3(0.3f * i, h + i * 1.4f, -0.2f * i)),
                        new Vector3(1.5f, 1.9f, 1.5f) * (1 - 0.15f * i), leaf, rng, 0.25f, lumpDetail);
                break;
            }
            case PINE:
            {
                m.cylinder(Matrix4x4.Identity, 0.28f, 3f, round - 2, bark, caps: false, topRadius: 0.14f);
                var needles = Color.Lerp(new Color(0.12f, 0.26f, 0.14f), new Color(0.17f, 0.32f, 0.17f), variant / 2f);
                float y = 1.6f + variant * 0.2f, r = 2.6f;
                int tiers = far ? 2 : 3;
                for (int i = 0; i < tiers; i++)
                {
                    float rr = far && i == 1 ? r * 0.85f : r;
                    m.cone(Matrix4x4.CreateTranslation(0, y, 0), rr, rr * (far && i == 1 ? 2.6f : 1.8f), far ? 5 : 8, needles.dim(1f + 0.07f * i));
                    y += r * 1.05f;
                    r *= 0.7f;
                }
                break;
            }
            case PALM:
            {
                var p = Vector3.Zero;
                float lean = 0.35f + 0.1f * variant;
                int pieces = far ? 3 : 6;
                for (int i = 0; i < pieces; i++)
                {
                    var top = p + new Vector3(lean * i * 0.18f * 6 / pieces, 1.15f * 6 / pieces, 0);
                    var dir = Vector3.Normalize(top - p);
                    var rot = Matrix4x4.CreateFromQuaternion(fromUp(dir));
                    m.cylinder(rot * Matrix4x4.CreateTranslation(p), 0.26f - i * 0.02f * 6 / pieces, Vector3.Distance(p, top) + 0.05f, round - 1,
                        new Color(0.52f, 0.42f, 0.3f), caps: false);
                    p = top;
                }
                var frond = new Color(0.26f, 0.48f, 0.18f);
                int fronds = far ? 4 : 7;
                for (int i = 0; i < fronds; i++)
                {
                    float a = i * MathF.Tau / fronds;
                    var at = p + new Vector3(MathF.Cos(a) * 1.5f, -0.3f, MathF.Sin(a) * 1.5f);
                    m.lump(Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(at), new Vector3(1.7f, 0.18f, 0.5f), frond, rng, 0.15f, 0);
                }
                break;
            }
            case JUNIPER:
            {
                m.cylinder(Matrix4x4.Identity, 0.2f, 1.4f, round - 2, bark, caps: false, topRadius: 0.12f);
                var leaf = new Color(0.26f, 0.34f, 0.26f);
                m.lump(Matrix4x4.CreateTranslation(0, 1.9f, 0), new Vector3(1.4f, 1.3f, 1.3f), leaf, rng, 0.3f, lumpDetail);
                if (!far) m.lump(Matrix4x4.CreateTranslation(0.6f, 1.3f, 0.2f), new Vector3(0.9f, 0.8f, 0.9f), leaf, rng, 0.3f, 1);
                break;
            }
            default: // rocks
            {
                var stone = Color.Lerp(new Color(0.47f, 0.46f, 0.44f), new Color(0.55f, 0.52f, 0.48f), variant / 2f);
                var radii = kind == BOULDER ? new Vector3(1.6f, 1.25f, 1.45f) : new Vector3(1.3f, 0.9f, 1.1f);
                m.lump(Matrix4x4.CreateTranslation(0, 0.35f, 0), radii, stone, rng, 0.28f, lumpDetail);
                break;
            }
        }
        return m.build(kind);
    }

    private static Quaternion fromUp(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float len = axis.Length();
        if (len < 1e-6f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / len, MathF.Asin(Math.Clamp(len, -1, 1)));
    }
}
