using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>One player of the room as every peer knows it.</summary>
public sealed class NetworkUser
{
    public NetworkUser(string name, string nickname, string clan, string id, int reputation, NetPlayer player)
    {
        this.name = name;
        this.nickname = nickname;
        this.clan = clan;
        this.id = id;
        this.reputation = reputation;
        this.player = player;
        linkAvatar();
    }

    /// <summary>An avatar made before its record (a late joiner's view of the room) is found and claimed here.</summary>
    private void linkAvatar()
    {
        var models = SpawnPlayers.levelChild("players")?.Transform.Find("models");
        if (models is null) return;
        for (int i = 0; i < models.ChildCount; i++)
        {
            var child = models.GetChild(i).GameObject;
            if (child.GetComponent<Player>() is not { } body || body.network != player) continue;
            child.Name = name;
            body.owner = this;
            avatar = child;
            return;
        }
    }

    /// <summary>
    /// Mutes or unmutes this user's voice here, for the local player only. The choice is kept even while the
    /// avatar carries no voice, so the players window's button always answers.
    /// </summary>
    public void toggleMute()
    {
        muted = !muted;
        if (avatar is null || avatar.IsDestroyed) return;
        var voice = avatar.Transform.Find(VOICE)?.GetComponent<AudioSource>() ?? avatar.GetComponent<AudioSource>();
        if (voice is not null) voice.Mute = muted;
    }

    /// <summary>The avatar's child that carries its voice.</summary>
    public const string VOICE = "voice";

    public string name;
    public string nickname;
    public string clan;

    /// <summary>The account id; "Offline_&lt;device id&gt;" for a guest.</summary>
    public string id;
    public int reputation;
    public NetPlayer player;

    /// <summary>The user's avatar, once it exists.</summary>
    public GameObject? avatar;

    /// <summary>Real time of the player's last respawn on the master; the lowest float when the record is made.</summary>
    public float spawnTime = float.MinValue;

    public bool muted;
}

/// <summary>The players of the room, at most one record per network player, in the order they registered.</summary>
public static class NetworkUserList
{
    public static readonly List<NetworkUser> users = new();

    public static NetworkUser? findUserByID(string id) => users.FirstOrDefault(u => u.id == id);

    public static int findUserIndex(NetPlayer player) => users.FindIndex(u => u.player == player);

    public static NetworkUser? findUser(NetPlayer player) => users.FirstOrDefault(u => u.player == player);

    public static GameObject? findUserModel(NetPlayer player) => findUser(player)?.avatar;

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => users.Clear();
}
