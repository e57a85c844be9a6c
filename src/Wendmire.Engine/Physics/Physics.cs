/*
 * Forwards static calls to the physics world of the current runtime and keeps no state of its own,
 * so two identical calls can reach different worlds if the runtime changes between them. Rays,
 * lines and sphere casts start from a mask without IgnoreRaycastLayer, while the overlap and check
 * queries start from AllLayers. Triggers are left out unless the caller passes Collide. Overloads
 * that drop the hit or take a Ray end in the same world method as their fuller forms.
 */
using System.Numerics;

namespace Wendmire.Engine;

/// <summary>Physics queries and settings of the current runtime (<see cref="EngineRuntime.Physics"/>).</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The layer ray casts skip unless a mask names it (placement ghosts live there).</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: the mask of casts that give none.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// Looked up anew on each use; caching it would tie these calls to a runtime that may no longer
    /// be current.
    /// </summary>
    private static PhysicsWorld W => EngineRuntime.Current.Physics;

    /// <summary>
    /// An acceleration: each step adds it times dt to the velocity of non-kinematic bodies with
    /// UseGravity, whatever their mass. It is added before the rest test, so a change also reaches
    /// bodies at rest.
    /// </summary>
    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>
    /// The default mask is ~(1 &lt;&lt; 2), or -5: every bit set but bit 2. To hit that layer too,
    /// pass AllLayers, or 1 &lt;&lt; 2 for it alone.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Runs the same cast as the overload above and drops the hit, so it saves no work.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Ray's constructor has already normalised the direction, whereas the vector overloads hand
    /// theirs on as given.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Takes no maximum distance because the two end points bound the query.
    /// </summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.Linecast(from, to, out hit, layerMask, triggers);

    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.Linecast(from, to, out _, layerMask, triggers);

    /// <summary>
    /// Neither the mask nor the list has a default here, and there is no trigger option to pass.
    /// </summary>
    public static void LineBlockers(Vector3 from, float reach, int layerMask, List<Collider> into) => W.LineBlockers(from, reach, layerMask, into);

    /// <summary>
    /// Static on PhysicsWorld, so it needs no current runtime and is told of no colliders but those
    /// in the list.
    /// </summary>
    public static bool LineBlocked(List<Collider> blockers, Vector3 from, Vector3 to) => PhysicsWorld.LineBlocked(blockers, from, to);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The radius comes before the hit and the maximum distance after it; both are floats, so
    /// swapping them still compiles.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Unlike the casts, this includes IgnoreRaycastLayer by default, so it can return colliders
    /// that a default ray passes through.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.OverlapSphere(center, radius, layerMask, triggers);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        W.CheckSphere(center, radius, layerMask, triggers);

    /// <summary>
    /// Takes two layer numbers, not masks: 2 rather than 1 &lt;&lt; 2. Passing false for ignore
    /// lets the pair collide again.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>
    /// Matters for poses set outside the step, since StepBody syncs a colliding body's own
    /// colliders after moving it.
    /// </summary>
    public static void SyncTransforms() => W.SyncTransforms();
}
