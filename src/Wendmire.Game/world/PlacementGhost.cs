using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The see-through copy of what a player is about to build: made from the object's own template, stripped of
/// everything that would collide, cast shadows, be used or find its way onto the network, and tinted by whether it
/// may stand where it is. The barricade tool drives one; the structure tool drives its own the same way.
/// </summary>
public sealed class PlacementGhost
{
    public const string NAME = "help";
    public const string GOOD = "Materials/Help/good";
    public const string BAD = "Materials/Help/bad";
    public const string ELECTRICITY = "Prefabs/Help/electricity";
    public const string MODEL = "model";
    private const string SIGN = "electricity";

    /// <summary>How fast the ghost turns toward its target, per second.</summary>
    public const float TURN_RATE = 4f;

    public readonly GameObject root;

    /// <summary>The last verdict: it may be built where it stands.</summary>
    public bool placeable { get; private set; }

    /// <summary>A tint has been put on at least once.</summary>
    public bool tinted { get; private set; }

    private PlacementGhost(GameObject root) => this.root = root;

    /// <summary>A ghost of the template at the origin, turned as given; none when no template has the path.</summary>
    public static PlacementGhost? create(string prefabPath, Quaternion rotation)
    {
        if (!Resources.Contains(prefabPath)) return null;
        var go = Resources.Instantiate(prefabPath, Vector3.Zero, rotation);
        go.Name = NAME;
        strip(go);
        return new PlacementGhost(go);
    }

    /// <summary>
    /// Leaves only what shows: no collider, no shadows, no tag, on the layer rays ignore, without the object's own
    /// behaviour (which would ask the master about a place that holds nothing) and without its "nav", "nav2" and
    /// "model/clip" children.
    /// </summary>
    public static void strip(GameObject ghost)
    {
        foreach (var child in (string[])["nav", "nav2", MODEL + "/clip"])
            if (ghost.Transform.Find(child) is { } part) EngineObject.DestroyImmediate(part.GameObject);
        foreach (var collider in ghost.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(collider);
        foreach (var behaviour in ghost.GetComponentsInChildren<Interactable>(true)) EngineObject.DestroyImmediate(behaviour);
        foreach (var renderer in ghost.GetComponentsInChildren<MeshRenderer>(true)) renderer.CastShadows = false;
        foreach (var part in ghost.GetComponentsInChildren<Transform>(true))
        {
            part.GameObject.Tag = GameObject.Untagged;
            part.GameObject.Layer = Physics.IgnoreRaycastLayer;
        }
    }

    /// <summary>Hangs the electricity sign on the ghost's model, for what needs power to work.</summary>
    public void showElectricity()
    {
        if (!Resources.Contains(ELECTRICITY)) return;
        var model = root.Transform.Find(MODEL) ?? root.Transform;
        var sign = Resources.Instantiate(ELECTRICITY, Vector3.Zero, Quaternion.Identity, model);
        sign.Name = SIGN;
        sign.Transform.LocalPosition = Vector3.Zero;
        sign.Transform.LocalRotation = Quaternion.Identity;
        strip(sign);
    }

    /// <summary>It may stand here: the good tint, put on only when the verdict changes.</summary>
    public void good()
    {
        if (!(placeable && tinted)) tint(GOOD);
        placeable = true;
    }

    /// <summary>It may not: the bad tint, put on only when the verdict changes.</summary>
    public void bad()
    {
        if (placeable || !tinted) tint(BAD);
        placeable = false;
    }

    private void tint(string path)
    {
        tinted = true;
        if (Resources.Load<Material>(path) is not { } material) return;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true))
            if (!onSign(renderer.Transform)) renderer.Material = material;
    }

    /// <summary>The electricity sign keeps its own look whatever the verdict.</summary>
    private bool onSign(Transform part)
    {
        for (var t = part; t is not null && t != root.Transform; t = t.Parent)
            if (t.GameObject.Name == SIGN) return true;
        return false;
    }

    /// <summary>Moves to the point and turns part of the way toward the target, so it swings round rather than snaps.</summary>
    public void follow(Vector3 point, Quaternion target, float deltaTime)
    {
        root.Transform.Position = point;
        root.Transform.Rotation = turn(root.Transform.Rotation, target, deltaTime);
    }

    /// <summary>The normalised blend from a rotation toward a target by <see cref="TURN_RATE"/> times the frame, at most all the way.</summary>
    public static Quaternion turn(Quaternion from, Quaternion to, float deltaTime) =>
        Quaternion.Lerp(from, to, Math.Clamp(TURN_RATE * deltaTime, 0f, 1f));

    public Vector3 position => root.Transform.Position;

    /// <summary>The rotation in Euler angles (degrees), as a build request carries it.</summary>
    public Vector3 eulerAngles => root.Transform.EulerAngles;

    public void destroy()
    {
        if (EngineObject.IsAlive(root)) EngineObject.Destroy(root);
    }
}
