using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The object templates of the session: the avatar, the corpse and the dedicated host's console. The bodies come
/// from the content; the session's components go on here, so the content never needs the session.
/// </summary>
public static class GamePrefabs
{
    public static void registerAll(ResourceRegistry resources)
    {
        resources.RegisterPrefab(Player.PREFAB, buildPlayer);
        resources.RegisterPrefab(SpawnPlayers.CORPSE, root =>
        {
            AvatarBody.buildCorpse(root);
            root.AddComponent<Character>();
        });
        resources.RegisterPrefab(SpawnPlayers.DEDICATED, root => root.AddComponent<Dedicated>());
        Content.ItemModels.registerAll(resources);
    }

    private static void buildPlayer(GameObject root)
    {
        AvatarBody.buildPlayer(root);
        root.Tag = Player.TAG_PLAYER;
        if (root.Transform.Find(Player.THIRD_PERSON) is { } body)
        {
            body.GameObject.AddComponent<Character>();
            body.GameObject.AddComponent<FancyAnimifier>();
        }
        var control = root.AddComponent<CharacterController>();
        control.Height = 2f;
        control.Radius = 0.4f;
        control.Center = new System.Numerics.Vector3(0f, 1f, 0f);
        root.AddComponent<Player>();
        root.AddComponent<NetworkInterpolation>();
        root.AddComponent<Inventory>();
        root.AddComponent<Equipment>();
        root.AddComponent<Clothes>();
        root.AddComponent<Life>();
        root.AddComponent<Skills>();
        root.AddComponent<Movement>();
    }
}
