/*
 * Runs a headless engine host over a temporary folder of its own and fills it with the colliders,
 * terrain and characters that physics tests query. A test constructs the scene first, then calls
 * the builders, and disposes it at the end. Box, Sphere and Character go through Add, while
 * Terrain puts its object together itself because two components share it.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>A headless runtime with a temporary data folder and quick builders for physics scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "wendmire-physics-" + Guid.NewGuid().ToString("N"));

    public PhysicsScene()
    {
        Host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
    }

    public HeadlessHost Host { get; }
    public PhysicsWorld World => Host.Runtime.Physics;

    /// <summary>
    /// Places, scales and layers the object before the component is attached; setup runs last, on a
    /// component that already belongs to its object.
    /// </summary>
    public T Add<T>(string name, Vector3 position, Action<T>? setup = null, Quaternion? rotation = null, Vector3? scale = null, int layer = 0)
        where T : Component, new()
    {
        var go = GameObject.Create(name, position, rotation ?? Quaternion.Identity);
        if (scale is { } s) go.Transform.LocalScale = s;
        go.Layer = layer;
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// The size is local, so scale multiplies it: size 1 with a z scale of 6 is 6 long.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, Vector3? scale = null, int layer = 0) =>
        Add<BoxCollider>(name, position, b => b.Size = size, rotation, scale, layer);

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0) =>
        Add<SphereCollider>(name, position, s => s.Radius = radius, layer: layer);

    /// <summary>A terrain with its corner at <paramref name="corner"/>, heights in metres from a function of the offset from the corner.</summary>
    public Terrain Terrain(Vector3 corner, Vector3 size, int resolution, Func<float, float, float> heightAt, string name = "ground")
    {
        var data = new TerrainData(resolution, size);
        data.SetHeights(heightAt);
        var go = GameObject.Create(name, corner, Quaternion.Identity);
        var t = go.AddComponent<Terrain>();
        t.Data = data;
        // The ray test on terrain reads this name back from the collider it hits.
        go.AddComponent<TerrainCollider>().MaterialName = "ground";
        return t;
    }

    /// <summary>A character with the game's standing proportions, feet at <paramref name="feet"/>.</summary>
    public CharacterController Character(Vector3 feet, float stepOffset = 0.4f, float slopeLimit = 45f) =>
        Add<CharacterController>("player", feet, c =>
        {
            c.Height = 2f;
            // Half the height of 2, so the capsule spans y 0 to 2 above the object's position and
            // that position is the feet.
            c.Center = new Vector3(0, 1, 0);
            c.Radius = 0.3f;
            c.StepOffset = stepOffset;
            c.SlopeLimit = slopeLimit;
        });

    public void Dispose()
    {
        // The host shuts down before its folder is deleted, and a folder that cannot be removed
        // for an IOException does not fail the test.
        Host.Dispose();
        try
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
