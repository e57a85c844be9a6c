namespace Wendmire.Session.Tests;

/// <summary>The avatars, corpses and saved places of a peer, and the hands a test moves them with.</summary>
public partial interface IPeer
{
    /// <summary>The avatars this peer holds, one line each: "actor=2 name=… tag=… layer=… mine=… owner=… first=… third=… models=…".</summary>
    string[] Avatars { get; }

    /// <summary>The avatar of an actor on this peer: x, y, z and the yaw; empty when there is none.</summary>
    float[] AvatarPlace(int actor);

    /// <summary>The replicated pose of an actor's avatar here: "action stance lean angle moving loop=… shot=…".</summary>
    string Pose(int actor);

    /// <summary>Puts the local avatar at a place (as the movement will).</summary>
    void MoveOwn(float x, float y, float z);

    /// <summary>What the local player does, as the look, the movement, the stance and the hands would report it.</summary>
    void SetState(float lean, float pitch, bool moving, bool climbing, bool swimming, int stance, int held);

    /// <summary>The position text saved on this peer for a user id, and the hand that writes one.</summary>
    string SavedPosition(string id);
    void SetSavedPosition(string id, string text);

    /// <summary>Puts a barricade record with a state into the region grid of this peer.</summary>
    void AddBarricade(int id, string state, float x, float y, float z, float yaw, int regionX, int regionY);

    /// <summary>Raises a corpse on every peer, through the service.</summary>
    void RaiseCorpse(float x, float y, float z);

    /// <summary>The corpses lying here, as "x,y,z".</summary>
    string[] Corpses { get; }

    /// <summary>The pause menu's respawn: death by one's own hand.</summary>
    void Suicide();

    /// <summary>The cause of death of an actor's avatar here; empty while it lives.</summary>
    string Death(int actor);

    /// <summary>The master's world save.</summary>
    void SaveWorld();
}

public partial interface IPeer
{
    /// <summary>Calls a method on the avatar view of <paramref name="owner"/>: to one actor, or to every other peer with actor 0.</summary>
    void CallAvatar(int owner, string method, int actor, object[] args);

    /// <summary>Calls a method on the map's spawn view: to one actor, or to every other peer with actor 0.</summary>
    void CallSpawn(string method, int actor, object[] args);

    /// <summary>As <see cref="CallSpawn"/>, with the network player of <paramref name="named"/> inserted at <paramref name="at"/>.</summary>
    void CallSpawnNaming(string method, int actor, object[] args, int at, int named);

    /// <summary>Takes the local avatar out of the room, so the next place the master sends makes a new one.</summary>
    void ForgetOwnAvatar();
}

public partial interface IPeer
{
    /// <summary>How far an actor's remote body bends its spine here: forward pitch and sideways lean, in degrees.</summary>
    float[] Spine(int actor);

    /// <summary>The one-shot clip the local player plays for the others to see.</summary>
    void Play(string clip);
}
