namespace Wendmire.Engine;

/// <summary>
/// Trigger contacts. A pair counts when one of its colliders is a trigger and one belongs to a body (a rigid
/// body, kinematic or not, or a character controller); two colliders of one object or one body never pair.
/// After each physics step the pairs found are compared with the last step's: behaviours on both objects get
/// exits first, then enters, then stays, each group ordered by the pair's instance ids. A pair whose collider
/// was disabled, destroyed or deactivated exits at the next step; only enabled behaviours on active objects
/// are called, so the side that went away hears nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum TriggerEvent { Enter, Stay, Exit }

    private struct TriggerPair
    {
        public Collider A, B;
        public int Seen;
    }

    private readonly Dictionary<long, TriggerPair> pairs = new();
    private readonly List<KeyValuePair<long, TriggerPair>> enters = new(), stays = new(), exits = new();
    private readonly List<Collider> triggerNearby = new();
    private int triggerStep;
    // The live colliders with a body: the only ones that look for trigger contacts, a few among a town's thousands.
    private readonly List<Collider> bodied = new();
    private (int Bodies, int Parents, int Colliders) bodiedFrom = (-1, -1, -1);
    private int parentEpoch;

    /// <summary>A subtree moved under another parent, so a collider may have gained or lost its body.</summary>
    internal void NoteReparented() => parentEpoch++;

    private static readonly Comparison<KeyValuePair<long, TriggerPair>> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    private static bool HasBody(Collider c) => c is CharacterController || c.AttachedRigidbody is not null;

    private void UpdateTriggers()
    {
        int step = ++triggerStep;
        enters.Clear();
        stays.Clear();
        exits.Clear();
        var from = (BodyEpoch, parentEpoch, ColliderEpoch);
        if (from != bodiedFrom)
        {
            bodiedFrom = from;
            bodied.Clear();
            for (int i = 0; i < live.Count; i++)
                if (HasBody(live[i])) bodied.Add(live[i]);
        }
        for (int i = 0; i < bodied.Count; i++)
        {
            var c = bodied[i];
            triggerNearby.Clear();
            // A plain collider pairs with triggers only: a walker's capsule among a crowd's bones files none of them.
            FileGroupsIn(c.bounds, MeetsLayers(c), triggersOnly: !c.IsTrigger);
            broad.Query(c.bounds, triggerNearby);
            foreach (var o in triggerNearby)
            {
                if (!c.IsTrigger && !o.IsTrigger) continue;
                if (ReferenceEquals(o.GameObject, c.GameObject)) continue;
                var cb = c.AttachedRigidbody;
                if (cb is not null && ReferenceEquals(cb, o.AttachedRigidbody)) continue;
                if (!LayersCollide(c, o)) continue;
                long key = PairKey(c, o);
                if (pairs.TryGetValue(key, out var p) && p.Seen == step) continue;
                if (!ShapeTests.Overlaps(c, o)) continue;
                if (p.A is not null)
                {
                    p.Seen = step;
                    pairs[key] = p;
                    stays.Add(new(key, p));
                }
                else
                {
                    var np = c.InstanceId < o.InstanceId ? new TriggerPair { A = c, B = o, Seen = step } : new TriggerPair { A = o, B = c, Seen = step };
                    pairs[key] = np;
                    enters.Add(new(key, np));
                }
            }
        }
        foreach (var kv in pairs)
            if (kv.Value.Seen != step) exits.Add(kv);
        foreach (var kv in exits) pairs.Remove(kv.Key);
        triggerNearby.Clear();
        if (exits.Count + enters.Count + stays.Count == 0) return;
        exits.Sort(ByKey);
        enters.Sort(ByKey);
        stays.Sort(ByKey);
        Dispatch(exits, TriggerEvent.Exit);
        Dispatch(enters, TriggerEvent.Enter);
        Dispatch(stays, TriggerEvent.Stay);
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.InstanceId, b.InstanceId), hi = Math.Max(a.InstanceId, b.InstanceId);
        return ((long)lo << 32) | (uint)hi;
    }

    private static void Dispatch(List<KeyValuePair<long, TriggerPair>> list, TriggerEvent kind)
    {
        foreach (var kv in list)
        {
            var p = kv.Value;
            Send(p.A, p.B, kind);
            Send(p.B, p.A, kind);
        }
    }

    /// <summary>Tells the behaviours of <paramref name="self"/>'s object, and of its body's object if that is another one.</summary>
    private static void Send(Collider self, Collider other, TriggerEvent kind)
    {
        var go = self.GameObject;
        SendTo(go, other, kind);
        var body = self.AttachedRigidbody;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, go)) SendTo(body.GameObject, other, kind);
    }

    private static void SendTo(GameObject go, Collider other, TriggerEvent kind)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.live || (b.CallbackMask & Callbacks.Triggers) == 0) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: b.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Error("Engine", $"OnTrigger{kind} of {b.GetType().Name} on '{go.Name}' threw: {e}");
            }
        }
    }
}
