using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.App;

/// <summary>
/// The working placed objects of a built-up town in front of the first view, for looking at and measuring the
/// night: generators with switched-on worklights round them, a burning campfire and brazier, ripe crops and a
/// powered electric trap. Built from the real templates and switched through their own components on this peer
/// alone; nothing goes to a master or into a save.
/// </summary>
public static class StandInLamps
{
    public const int GENERATORS = 20, LAMPS_EACH = 4;

    public static void PlaceOnLoad(EngineRuntime rt)
    {
        rt.Scenes.SceneLoaded += loaded =>
        {
            if (loaded.Name == NetworkLoader.MENU_SCENE) return;
            _ = new GameObject("stand-in lamps").AddComponent<LampPlacer>();
        };
    }

    private sealed class LampPlacer : Behaviour
    {
        private readonly List<GameObject> placed = new();
        private int frames;

        protected override void Update()
        {
            if (placed.Count == 0)
            {
                if (Camera.Main is not { } cam) return;
                Place(cam.Transform.Position, cam.Transform.Forward, Transform, placed);
                return;
            }
            // A frame after they are built, once their own starts have run: switch everything on.
            if (++frames < 2) return;
            foreach (var go in placed) go.Transform.Find("model")?.GetComponent<Generator>()?.setState(true);
            foreach (var go in placed)
            {
                var model = go.Transform.Find("model");
                model?.GetComponent<Lamp>()?.setState(true);
                model?.GetComponent<Campfire>()?.setState(true);
                model?.GetComponent<Harvest>()?.setState(ServerClock.getTime() - 100_000L);
            }
            Log.Info("App", FormattableString.Invariant(
                $"Placed {GENERATORS} running generators with {GENERATORS * LAMPS_EACH} lit worklights from {placed[0].Transform.Position} on, a campfire, a brazier, crops and an electric trap."));
            Enabled = false;
        }
    }

    private static float ground(Vector3 at, float above) =>
        Physics.Raycast(new Vector3(at.X, above + 200f, at.Z), -Vector3.UnitY, out var hit, 600f) ? hit.Point.Y : above - 2f;

    /// <summary>Builds the objects on the ground 8 to 60 metres ahead of <paramref name="eye"/>.</summary>
    public static void Place(Vector3 eye, Vector3 forward, Transform parent, List<GameObject> placed)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
        var side = new Vector3(flat.Z, 0, -flat.X);
        float yaw = MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI;

        void add(int id, Vector3 at, float turn = 0f)
        {
            at.Y = ground(at, eye.Y);
            string name = id.ToString(CultureInfo.InvariantCulture);
            var go = Resources.Instantiate(SpawnBarricades.PREFAB_FOLDER + name, at, VectorMath.Euler(0f, yaw + 180f + turn, 0f), parent);
            go.Name = name;
            placed.Add(go);
        }

        for (int g = 0; g < GENERATORS; g++)
        {
            var at = eye + flat * (12f + (g / 5) * 13f) + side * ((g % 5 - 2) * 13f);
            add(16007, at);
            for (int l = 0; l < LAMPS_EACH; l++)
            {
                float a = l * MathF.Tau / LAMPS_EACH + 0.4f;
                add(16002, at + flat * (MathF.Cos(a) * 4f) + side * (MathF.Sin(a) * 4f), l * 90f);
            }
        }
        var near = eye + flat * 8f;
        add(16013, near - side * 3f);
        add(16026, near + side * 3f);
        add(16009, eye + flat * 12f + side * 2.5f);
        for (int c = 0; c < 5; c++) add(22000 + c, near + side * (c - 2f) * 0.9f + flat * 2f);
    }
}
