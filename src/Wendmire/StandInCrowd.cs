using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.App;

/// <summary>
/// Stand-ins for what a full server puts in view (16 avatars, 100 creatures, 2,000 items, 5 vehicles), so the frame
/// time can be measured with them: plain shapes of about their size for the avatars and items, each its own object
/// with its own renderer, and the real creatures and vehicles from their templates, spread over the ground in front
/// of the first view. Each stands on
/// the layer its real counterpart is drawn on, so it meets the same per-layer cull distance (items on the
/// ground go out of sight sooner than bodies).
/// </summary>
public static class StandInCrowd
{
    public const int AVATARS = 16, CREATURES = 100, ITEMS = 2000;

    public static void PlaceOnLoad(EngineRuntime rt)
    {
        rt.Scenes.SceneLoaded += loaded =>
        {
            // On the map, not the menu a session passes through; a frame later, so the view is in place first.
            if (loaded.Name == NetworkLoader.MENU_SCENE) return;
            _ = new GameObject("stand-in crowd").AddComponent<CrowdPlacer>();
        };
    }

    private sealed class CrowdPlacer : Behaviour
    {
        protected override void Update()
        {
            // In a session the avatar's camera comes a few frames after the map.
            if (Camera.Main is not { } cam) return;
            Place(cam.Transform.Position, cam.Transform.Forward);
            Enabled = false;
        }
    }

    /// <summary>Places the crowd on the ground in a fan 5 to 80 metres ahead of <paramref name="eye"/>.</summary>
    public static void Place(Vector3 eye, Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
        var rng = new Random(14);
        var avatar = MeshFactory.Capsule(0.35f, 1.8f, 16, 6);
        // As a player's round parts are: a quarter of the faces from where a body is too small for facets to show.
        var avatarLod = new MeshLod([avatar, MeshFactory.Capsule(0.35f, 1.8f, 8, 3)], [AvatarBody.FAR_REACH]);
        var creature = MeshFactory.Box(new Vector3(0.6f, 0.8f, 1.4f));
        var item = MeshFactory.Box(new Vector3(0.3f, 0.15f, 0.3f));
        var skin = new Material(ShaderKind.Lit, new Color(0.75f, 0.6f, 0.5f), "stand-in avatar");
        var hide = new Material(ShaderKind.Lit, new Color(0.45f, 0.38f, 0.3f), "stand-in creature");
        var crate = new Material(ShaderKind.Lit, new Color(0.6f, 0.5f, 0.3f), "stand-in item");
        Spread(AVATARS, avatar, skin, 0.9f, Player.LAYER_ENEMY, lod: avatarLod);
        // The creatures are the real ones: their templates, bodies and clips, a zombie of every kind and the animals.
        var templates = SpawnAnimals.templates.ToArray();
        Spread(CREATURES, creature, hide, 0f, AI.LAYER, i => Resources.Load<Prefab>(templates[i % templates.Length])?.Instantiate(Vector3.Zero, Quaternion.Identity));
        Spread(ITEMS, item, crate, 0.08f, LevelLayers.ITEMS);
        // The vehicles are real ones: five of the town's kinds parked across the view.
        string[] parked = ["car_0", "truck_0", "policeCar_0", "van_0", "fireTruck_0"];
        for (int i = 0; i < parked.Length; i++)
        {
            var dir = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i - 2) * 0.25f));
            var at = eye + dir * (14f + 5f * i);
            float ground = Physics.Raycast(new Vector3(at.X, eye.Y + 200f, at.Z), -Vector3.UnitY, out var hit, 600f) ? hit.Point.Y : eye.Y - 2f;
            Resources.Instantiate(SpawnVehicles.PREFAB_FOLDER + parked[i], new Vector3(at.X, ground + 0.1f, at.Z),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.3f) * VectorMath.Euler(-90, 0, 0));
        }
        Log.Info("App", $"Placed a stand-in crowd of {AVATARS} avatars, {CREATURES} creatures, {ITEMS} items and {parked.Length} vehicles.");

        void Spread(int count, Mesh mesh, Material material, float halfHeight, int layer, Func<int, GameObject?>? make = null, MeshLod? lod = null)
        {
            var parent = new GameObject(material.Name);
            for (int i = 0; i < count; i++)
            {
                float angle = (float)(rng.NextDouble() - 0.5) * 1.6f;
                float distance = 5f + 75f * MathF.Sqrt((float)rng.NextDouble());
                var dir = Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
                var at = new Vector3(eye.X, eye.Y, eye.Z) + dir * distance;
                float ground = Physics.Raycast(new Vector3(at.X, eye.Y + 200f, at.Z), -Vector3.UnitY, out var hit, 600f) ? hit.Point.Y : eye.Y - 2f;
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau);
                if (make?.Invoke(i) is { } real)
                {
                    real.Transform.SetParent(parent.Transform, false);
                    real.Transform.SetPositionAndRotation(new Vector3(at.X, ground, at.Z), turn);
                    continue;
                }
                var go = new GameObject(material.Name) { Layer = layer };
                go.Transform.SetParent(parent.Transform, false);
                go.Transform.SetPositionAndRotation(new Vector3(at.X, ground + halfHeight, at.Z), turn);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
                r.Lod = lod;
            }
        }
    }
}
