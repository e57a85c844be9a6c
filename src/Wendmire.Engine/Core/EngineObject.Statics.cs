using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Wendmire.Engine;

public abstract partial class EngineObject
{
    /// <summary>
    /// Destroys an object (with its children) or a component at the end of this frame, or after
    /// <paramref name="delay"/> seconds of game time. Destroying what is already gone does nothing.
    /// </summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        EngineRuntime.Current.QueueDestroy(target, delay);
    }

    /// <summary>Destroys at once, running the destroy callbacks now. For tools and teardown, not gameplay.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        var rt = EngineRuntime.Current;
        if (target is GameObject go) rt.DestroyNow(go);
        else if (target is Component c) rt.DestroyComponentNow(c);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is not null && !go.IsDestroyed) EngineRuntime.Current.Scenes.MakePersistent(go);
    }

    /// <summary>The first live component of type T in the loaded scenes (active objects only).</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in EngineRuntime.Current.Scenes.AllObjects())
        {
            if (!go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in EngineRuntime.Current.Scenes.AllObjects())
        {
            if (!go.ActiveInHierarchy) continue;
            list.AddRange(go.GetComponents<T>());
        }
        return list.ToArray();
    }

    /// <summary>Builds a new object from a prefab.</summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        prefab.Instantiate(position, rotation, parent);

    /// <summary>
    /// Copies an object and its children. Objects built from a prefab are built again from it; others are copied
    /// field by field, with references inside the copied tree pointing at the copies and arrays and lists copied,
    /// after which each copied component's <see cref="Component.OnCloned"/> fixes up whatever else it owns.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation, parent);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var rt = EngineRuntime.Current;
        if (original.PrefabPath is not null && rt.Resources.TryGetPrefab(original.PrefabPath, out var prefab))
        {
            var built = prefab.Instantiate(position, rotation, parent);
            built.Name = original.Name;
            return built;
        }
        return ObjectCloner.Clone(original, position, rotation, parent);
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        var list = original.GameObject.Components;
        int idx = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], original)) break;
            if (list[i].GetType() == original.GetType()) idx++;
        }
        return (T)copy.Components.Where(c => c.GetType() == original.GetType()).ElementAt(idx);
    }
}

/// <summary>Deep copy of an object tree for objects that did not come from a prefab.</summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pending = new List<(Component copy, Component source)>();
        var root = CopyTree(original, parent, map, pending);
        root.Transform.SetPositionAndRotation(position, rotation);
        foreach (var (copy, _) in pending) Remap(copy, map);
        foreach (var (copy, source) in pending) copy.OnClonedSafe(source);
        // Attach last, so Awake sees a complete tree with its references already pointing inside the copy.
        foreach (var (copy, _) in pending) copy.GameObject.AttachClonedComponent(copy);
        return root;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pending)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag };
        go.Layer = src.Layer;
        if (!src.ActiveSelf) go.SetActive(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            copy.ResetForClone(go);
            map[c] = copy;
            pending.Add((copy, c));
        }
        foreach (var child in src.Transform.Children.ToArray()) CopyTree(child.GameObject, go.Transform, map, pending);
        return go;
    }

    /// <summary>
    /// Points references into the copied tree at the copies, and gives the copy its own arrays and lists (their
    /// elements remapped the same way), so changing one object's list never changes the other's.
    /// </summary>
    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        for (var t = copy.GetType(); t is not null && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(copy);
                if (value is null) continue;
                if (value is EngineObject v)
                {
                    if (map.TryGetValue(v, out var mapped)) f.SetValue(copy, mapped);
                }
                else if (value is Array array && array.Rank == 1)
                {
                    var own = (Array)array.Clone();
                    for (int i = 0; i < own.Length; i++)
                        if (own.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) own.SetValue(m, i);
                    f.SetValue(copy, own);
                }
                else if (IsList(value.GetType()))
                {
                    var source = (IList)value;
                    var own = (IList)Activator.CreateInstance(value.GetType(), source.Count)!;
                    foreach (var item in source)
                        own.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                    f.SetValue(copy, own);
                }
            }
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
