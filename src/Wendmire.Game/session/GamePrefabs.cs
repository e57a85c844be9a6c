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
        Content.LifeSounds.registerAll(resources);
        Content.HandSounds.registerAll(resources);
        resources.RegisterPrefab(SpawnPlayers.CORPSE, root =>
        {
            AvatarBody.buildCorpse(root);
            root.AddComponent<Character>();
        });
        resources.RegisterPrefab(SpawnPlayers.DEDICATED, root => root.AddComponent<Dedicated>());
        Content.ItemModels.registerAll(resources);
        Content.HeldModels.registerAll(resources);
        Content.WorldSounds.registerAll(resources);
        Content.WorldEffects.registerAll(resources);
        BarricadePrefabs.registerAll(resources);
        Content.StructureModels.registerAll(resources);
        CreaturePrefabs.registerAll(resources);
        VehiclePrefabs.registerAll(resources);
    }

    private static void buildPlayer(GameObject root)
    {
        AvatarBody.buildPlayer(root);
        root.Tag = Player.TAG_PLAYER;
        if (root.Transform.Find(Player.THIRD_PERSON) is { } body)
        {
            body.GameObject.AddComponent<Character>();
            body.GameObject.AddComponent<FancyAnimifier>();
            // What the interaction probe and the weapons find of another player: a trigger on each limb.
            if (body.Find(AvatarBody.CHARACTER) is { } character)
                HitZones.addHumanoidColliders(character, Player.TAG_ENEMY, Player.LAYER_ENEMY);
        }
        if (root.Transform.Find(Player.FIRST_PERSON + "/camera") is { } camera)
        {
            camera.GameObject.AddComponent<Look>();
            camera.GameObject.AddComponent<Interact>();
        }
        if (root.Transform.Find(AvatarBody.VIEWMODEL) is { } arms) arms.GameObject.AddComponent<Viewmodel>();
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
        root.AddComponent<Stance>();
        root.AddComponent<Footsteps>();
        addVoice(root);
        // Last, so it goes first: the character is kept while every part of it is still there.
        root.AddComponent<CharacterKeeper>();
    }

    /// <summary>The avatar's voice: push-to-talk and its carrier on the root, the speaker on a child at the head.</summary>
    private static void addVoice(GameObject root)
    {
        var mouth = new GameObject(NetworkUser.VOICE);
        mouth.Transform.SetParent(root.Transform, false);
        mouth.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1.6f, 0f);
        mouth.AddComponent<VoiceSpeaker>();
        root.AddComponent<Voice>();
        root.AddComponent<VoiceSender>();
        // Switched on only on the local player's avatar.
        root.AddComponent<VoiceRecorder>().Enabled = false;
    }

    /// <summary>The other players' body volume under their third-person figure.</summary>
    public const string HITBOX = "hitbox";
}
