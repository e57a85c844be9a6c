using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Carries a creature's place from the master to the peers that can see it. Each player hears only of creatures
/// within its interest range, often for the near ones and seldom for the far ones, and only when they moved or
/// turned enough; so a map full of creatures costs each peer what its own surroundings hold.
/// </summary>
public class CreatureSync : Behaviour, INetworkCreated
{
    /// <summary>Creatures farther than this from a player's avatar (on the ground) are not sent to that player.</summary>
    public const float INTEREST = 120f;

    /// <summary>Within this the place goes out at the near rate, beyond it at the far rate.</summary>
    public const float NEAR = 40f;
    public const float NEAR_INTERVAL = 0.2f;
    public const float FAR_INTERVAL = 0.6f;

    public const float POSITION_STEP = 0.2f;
    public const float ANGLE_STEP = 5f;

    /// <summary>Once a creature has stood this long after a state send, its place goes once more on the reliable stream.</summary>
    public const float SETTLE_TIME = 0.5f;

    /// <summary>The share of the remaining gap a copy closes per second.</summary>
    public const float FOLLOW_RATE = 8f;

    /// <summary>A copy farther than this from a place it is told jumps there.</summary>
    public const float SNAP = 6f;

    private struct Sent
    {
        public Vector3 position;
        public float yaw;
        public float at;
        public bool unsettled;
    }

    private readonly Dictionary<NetPlayer, Sent> sent = new();
    private NetView? view;
    private float timer;
    private bool placed;
    public Vector3 targetPosition;
    public float targetYaw;

    public void onNetworkCreated(NetworkBinding binding)
    {
        view = binding.view;
        targetPosition = Transform.Position;
        targetYaw = VectorMath.ToEuler(Transform.Rotation).Y;
        // Spread the creatures' sends over the interval instead of sending them all in one frame.
        timer = GameRandom.Range(0f, NEAR_INTERVAL);
    }

    protected override void Update()
    {
        if (view is null) return;
        if (NetworkManager.isMaster) stepMaster(Time.DeltaTime, Time.RealtimeSinceStartup);
        else stepCopy(Time.DeltaTime);
    }

    public void stepMaster(float dt, float now)
    {
        timer += dt;
        if (timer < NEAR_INTERVAL) return;
        timer = 0;
        var position = Transform.Position;
        float yaw = VectorMath.ToEuler(Transform.Rotation).Y;
        foreach (var user in NetworkUserList.users)
        {
            var player = user.player;
            if (player is null || player.IsLocal || !EngineObject.IsAlive(user.avatar)) continue;
            var a = user.avatar!.Transform.Position;
            float dx = a.X - position.X, dz = a.Z - position.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 > INTEREST * INTEREST) continue;
            sent.TryGetValue(player, out var s);
            float interval = d2 <= NEAR * NEAR ? NEAR_INTERVAL : FAR_INTERVAL;
            if (now - s.at < interval - 1e-3f) continue;
            bool changed = s.at == 0 || NetworkInterpolation.movedMoreThan(position, s.position, POSITION_STEP) ||
                           MathF.Abs(Mathf.DeltaAngle(yaw, s.yaw)) > ANGLE_STEP;
            if (changed)
            {
                view!.Call(nameof(tellCreaturePlace), player, NetChannel.State, position, yaw);
                sent[player] = new Sent { position = position, yaw = yaw, at = now, unsettled = true };
            }
            else if (s.unsettled && now - s.at >= SETTLE_TIME)
            {
                view!.Call(nameof(tellCreaturePlace), player, position, yaw);
                sent[player] = s with { unsettled = false };
            }
        }
    }

    /// <summary>Master: the creature's place, once and reliably, for a peer that has just asked for its state.</summary>
    public void placeFor(NetPlayer player)
    {
        if (view is null || player.IsLocal) return;
        var position = Transform.Position;
        float yaw = VectorMath.ToEuler(Transform.Rotation).Y;
        view.Call(nameof(tellCreaturePlace), player, position, yaw);
        sent[player] = new Sent { position = position, yaw = yaw, at = Time.RealtimeSinceStartup };
    }

    public void stepCopy(float dt)
    {
        if (!placed) return;
        var p = Transform.Position;
        float yaw = VectorMath.ToEuler(Transform.Rotation).Y;
        if (!NetworkInterpolation.movedMoreThan(p, targetPosition, 0.01f) && MathF.Abs(Mathf.DeltaAngle(yaw, targetYaw)) < 0.5f) return;
        float t = Math.Min(1f, dt * FOLLOW_RATE);
        Transform.SetPositionAndRotation(Vector3.Lerp(p, targetPosition, t), VectorMath.Euler(0, yaw + Mathf.DeltaAngle(yaw, targetYaw) * t, 0));
    }

    [RemoteCallable]
    public void tellCreaturePlace(Vector3 position, float yaw, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellCreaturePlace))) return;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z) || !float.IsFinite(yaw)) return;
        targetPosition = position;
        targetYaw = yaw;
        if (!placed || Vector3.Distance(Transform.Position, position) > SNAP)
            Transform.SetPositionAndRotation(position, VectorMath.Euler(0, yaw, 0));
        placed = true;
    }

    /// <summary>Forgets what a player that left was sent.</summary>
    public void forget(NetPlayer player) => sent.Remove(player);
}
