using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Puts the local player into the map once it is ready. For now the avatar is the local peer's own, not shared
/// with the others: a body with a first-person camera at a random spawn point. A dedicated master gets the host
/// console instead of an avatar.
/// </summary>
public partial class SpawnPlayers : Behaviour
{
    private const string LOG = "SpawnPlayers";

    /// <summary>The service of the loaded map.</summary>
    public static SpawnPlayers? tool;

    /// <summary>The level's "players" object, holding "spawns" and "models".</summary>
    public static GameObject? model;

    /// <summary>Seconds after ready before the avatar appears.</summary>
    public const float SPAWN_DELAY = 0.25f;

    public const float EYE_HEIGHT = 1.6f;

    protected override void Awake() => NetworkEvents.addReady(onReady);

    public void onReady()
    {
        if (IsDestroyed) return;
        tool = this;
        model = levelChild("players");
        var client = NetworkManager.client;
        if (!client.InRoom) return;
        if (client.IsMasterClient && ServerConfig.dedicated)
        {
            var console = new GameObject("dedicated");
            if (model is not null) console.Transform.SetParent(model.Transform, false);
            console.AddComponent<Dedicated>();
            return;
        }
        Invoke(nameof(spawn), SPAWN_DELAY);
    }

    /// <summary>Creates the local avatar at a random spawn point, 1 m above it.</summary>
    public void spawn()
    {
        var point = randomSpawn();
        Vector3 position = (point?.Position ?? Vector3.Zero) + new Vector3(0, 1, 0);
        float yaw = (point?.EulerAngles.Y ?? 0f) + 90f;
        var avatar = new GameObject(PlayerSettings.userName.Length > 0 ? PlayerSettings.userName : "player");
        if (model?.Transform.Find("models") is { } models) avatar.Transform.SetParent(models, false);
        avatar.Transform.SetPositionAndRotation(position, VectorMath.Euler(0, yaw, 0));
        var player = avatar.AddComponent<Player>();
        player.network = NetworkManager.client.LocalPlayer;
        player.owner = NetworkUserList.findUser(player.network);
        if (player.owner is not null) player.owner.avatar = avatar;
        if (Camera.Main is null)
        {
            var eye = new GameObject("firstPerson") { Tag = Camera.MainCameraTag };
            eye.Transform.SetParent(avatar.Transform, false);
            eye.Transform.LocalPosition = new Vector3(0, EYE_HEIGHT, 0);
            var camera = eye.AddComponent<Camera>();
            camera.FarClipPlane = 2000f;
            eye.AddComponent<AudioListener>();
        }
        Player.model = avatar;
        Log.Info(LOG, $"Spawned at {position}.");
    }

    private static Transform? randomSpawn()
    {
        var spawns = model?.Transform.Find("spawns");
        if (spawns is null || spawns.ChildCount == 0)
        {
            Log.Warn(LOG, "The map has no player spawn points; spawning at the origin.");
            return null;
        }
        return spawns.GetChild(GameRandom.Range(0, spawns.ChildCount));
    }

    /// <summary>A child of the level root (the root object named after the loaded scene).</summary>
    public static GameObject? levelChild(string name)
    {
        var scene = EngineRuntime.Current.Scenes.ActiveScene;
        return scene.FindRoot(scene.Name)?.Transform.Find(name)?.GameObject;
    }
}
