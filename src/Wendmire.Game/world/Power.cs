using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Power is never sent: every peer works it out from the generators it shows running near each lamp and electric
/// trap, and works it out again only when a generator near them starts, stops or goes, or when a consumer appears.
/// </summary>
public static class PowerGrid
{
    /// <summary>Placed interactive objects live on layer 15.</summary>
    public const int MASK = 0x8000;

    /// <summary>How far a generator's power reaches, from a query's centre to the nearest part of a collider.</summary>
    public const float RADIUS = 8f;

    public const string GENERATOR = "16007";
    public const string LAMP = "16002";

    // Two buffers: a power update asks isPowered for each consumer it finds while it walks its own results.
    private static Collider[] near = new Collider[256], sources = new Collider[256];

    /// <summary>Lets go of the last queries' colliders, which belong to the map that was.</summary>
    internal static void resetStatics()
    {
        Array.Clear(near);
        Array.Clear(sources);
    }

    /// <summary>Electric traps and fences count as consumers; the fence is powered like the trap.</summary>
    public static bool isElectric(string name) => name is "16009" or "16021";

    private static int query(Vector3 position, float radius, ref Collider[] buffer)
    {
        // Electric traps are walked through, so their colliders are triggers; the query must see them.
        int n = Physics.OverlapSphereNonAlloc(position, radius, buffer, MASK, TriggerInteraction.Collide);
        while (n == buffer.Length)
        {
            buffer = new Collider[buffer.Length * 2];
            n = Physics.OverlapSphereNonAlloc(position, radius, buffer, MASK, TriggerInteraction.Collide);
        }
        return n;
    }

    /// <summary>True when a running generator's collider reaches into the sphere.</summary>
    public static bool isPowered(Vector3 position, float radius)
    {
        int n = query(position, radius, ref sources);
        for (int i = 0; i < n; i++)
        {
            var c = sources[i];
            if (c.Transform.Parent?.GameObject.Name == GENERATOR && c.GetComponent<Generator>() is { state: true }) return true;
        }
        return false;
    }

    /// <summary>Every lamp and electric trap whose collider reaches into the sphere takes its power afresh.</summary>
    public static void updatePower(Vector3 position, float radius)
    {
        int n = query(position, radius, ref near);
        // The buffer may be reused by a nested update; walk a copy of this one's results.
        var found = n == 0 ? [] : near.AsSpan(0, n).ToArray();
        foreach (var c in found)
        {
            if (c.IsDestroyed || c.Transform.Parent is not { } parent) continue;
            string name = parent.GameObject.Name;
            if (name == LAMP) c.GetComponent<Lamp>()?.setPowered(isPowered(c.Transform.Position, RADIUS));
            else if (isElectric(name)) c.GetComponent<ElectricTrap>()?.setPowered(isPowered(c.Transform.Position, RADIUS));
        }
    }
}

/// <summary>A generator: while it runs, the lamps and electric traps within reach have power.</summary>
public class Generator : PlacedInteractable
{
    public bool state;

    protected override void Start() => InteractionInterface.requestGenerator(address);

    public override string hint() => state ? "Turn Off" : "Turn On";

    public override void trigger()
    {
        InteractionInterface.sendGenerator(address);
        InteractionInterface.switchSound(Transform.Position);
    }

    public void setState(bool running)
    {
        if (running == state) return;
        state = running;
        if (GetComponent<AudioSource>() is { } hum)
        {
            if (running) hum.Play();
            else hum.Stop();
        }
        PowerGrid.updatePower(Transform.Position, PowerGrid.RADIUS);
    }

    protected override void OnDestroy()
    {
        // A map that unloads takes every consumer with it: nothing is left to darken.
        if (!state || EngineRuntime.Current.Scenes.IsUnloading) return;
        state = false;
        PowerGrid.updatePower(Transform.Position, PowerGrid.RADIUS);
    }
}

/// <summary>A worklight: it shines while it is switched on and a running generator is near.</summary>
public class Lamp : PlacedInteractable
{
    public static readonly string[] LIGHTS = ["light_0", "light_1"];

    public bool state;
    public bool powered;
    public bool lit;

    protected override void Start() => InteractionInterface.requestLamp(address);

    public override string hint() => !powered ? "" : state ? "Turn Off" : "Turn On";

    public override void trigger()
    {
        InteractionInterface.sendLamp(address);
        InteractionInterface.switchSound(Transform.Position);
    }

    public void setState(bool on)
    {
        state = on;
        setPowered(PowerGrid.isPowered(Transform.Position, PowerGrid.RADIUS));
        setLights(powered && state);
    }

    public void setPowered(bool p)
    {
        if (p == powered) return;
        powered = p;
        setLights(p && state);
    }

    public void setLights(bool l)
    {
        if (l == lit) return;
        lit = l;
        foreach (string name in LIGHTS)
            if (BarricadeParts.find(Transform, name)?.GetComponent<Light>() is { } light) light.Enabled = l;
    }
}

/// <summary>The calls of generators and lamps.</summary>
public partial class InteractionInterface
{
    public const string SWITCH_SOUND = "Sounds/General/firemode";

    /// <summary>The click of a switch, heard at once from the user's own peer, before the master has done anything.</summary>
    public static void switchSound(Vector3 position) =>
        NetworkSounds.askSound(SWITCH_SOUND, position, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);

    /// <summary>Master: answers a state pull of an on/off kind ("t" on, anything else off) to the one who asked.</summary>
    private void pullSwitch(Vector3 position, NetPlayer asker, BarricadeKind kind, string tell, Action<Vector3, bool> apply)
    {
        if (record(position, kind) is not { } r) return;
        bool on = r.state == "t";
        reply(asker, tell, () => apply(position, on), position, on);
    }

    /// <summary>Master: flips an on/off record of the kind and tells every peer; a place without one does nothing.</summary>
    private void flipSwitch(Vector3 position, BarricadeKind kind, string tell, Action<Vector3, bool> apply)
    {
        if (record(position, kind) is not { } r) return;
        bool on = r.state != "t";
        r.state = on ? "t" : "f";
        broadcast(tell, () => apply(position, on), position, on);
    }

    // ---- generators --------------------------------------------------------------------------------------------

    public static void requestGenerator(Vector3 position) =>
        pull(nameof(askGeneratorState), position, (p, asker) => tool?.askGeneratorState(p, asker));

    public static void sendGenerator(Vector3 position) => act(nameof(askGenerator), () => tool?.askGenerator(position), position);

    [RemoteCallable]
    public void askGeneratorState(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (pullFrom(asker, position, info, nameof(askGeneratorState))) askGeneratorState(position, asker);
    }

    public void askGeneratorState(Vector3 position, NetPlayer asker) =>
        pullSwitch(position, asker, BarricadeKind.Generator, nameof(tellGeneratorState), applyGeneratorState);

    [RemoteCallable]
    public void askGenerator(Vector3 position, RemoteCallInfo info)
    {
        if (useFrom(position, info, nameof(askGenerator))) askGenerator(position);
    }

    /// <summary>Master: anyone starts a stopped generator and stops a running one.</summary>
    public void askGenerator(Vector3 position) => flipSwitch(position, BarricadeKind.Generator, nameof(tellGeneratorState), applyGeneratorState);

    [RemoteCallable]
    public void tellGeneratorState(Vector3 position, bool running, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellGeneratorState))) applyGeneratorState(position, running);
    }

    private static void applyGeneratorState(Vector3 position, bool running) => at<Generator>(position)?.setState(running);

    // ---- lamps -------------------------------------------------------------------------------------------------

    public static void requestLamp(Vector3 position) => pull(nameof(askLampState), position, (p, asker) => tool?.askLampState(p, asker));

    public static void sendLamp(Vector3 position) => act(nameof(askLamp), () => tool?.askLamp(position), position);

    [RemoteCallable]
    public void askLampState(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (pullFrom(asker, position, info, nameof(askLampState))) askLampState(position, asker);
    }

    public void askLampState(Vector3 position, NetPlayer asker) =>
        pullSwitch(position, asker, BarricadeKind.Lamp, nameof(tellLampState), applyLampState);

    [RemoteCallable]
    public void askLamp(Vector3 position, RemoteCallInfo info)
    {
        if (useFrom(position, info, nameof(askLamp))) askLamp(position);
    }

    /// <summary>Master: anyone switches a lamp; one switched on without power keeps "t" and lights when power comes.</summary>
    public void askLamp(Vector3 position) => flipSwitch(position, BarricadeKind.Lamp, nameof(tellLampState), applyLampState);

    [RemoteCallable]
    public void tellLampState(Vector3 position, bool on, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellLampState))) applyLampState(position, on);
    }

    private static void applyLampState(Vector3 position, bool on) => at<Lamp>(position)?.setState(on);
}
