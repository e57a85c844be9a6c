using System.Numerics;

namespace Wendmire.Engine;

/// <summary>A named node of a scene: a transform, a tag, a layer, an active flag and its components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an active object at the root of the scene that is being built or is active.</summary>
    public GameObject(string name = "GameObject") : this(name, EngineRuntime.Current) { }

    public GameObject(string name, params Type[] componentTypes) : this(name, EngineRuntime.Current)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, EngineRuntime runtime)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = runtime.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    internal EngineRuntime Runtime { get; }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }

    /// <summary>The scene the object lives in; persistent objects live in the persistent scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Set while the object has been handed to destroy but not yet carried away at the end of the frame.</summary>
    public bool IsPendingDestroy
    {
        get => pendingDestroy;
        internal set
        {
            pendingDestroy = value;
            StandingEpoch++;
        }
    }

    private bool pendingDestroy;

    /// <summary>
    /// Bumped whenever any object is handed to destroy or changes whether it is active in its hierarchy, so what
    /// counts standing objects need not look again while it holds.
    /// </summary>
    internal static int StandingEpoch;

    /// <summary>Name of the prefab path it was built from, if any; cloning it builds it again from that prefab.</summary>
    public string? PrefabPath { get; internal set; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (layer != value) MeshRenderer.CullEpoch++;
            layer = value;
            // A grouped collider's group must be looked at by queries on its new layer.
            if (Transform.liveColliders is { } live)
                foreach (var c in live)
                    if (c.group is { } g) g.layers |= 1 << value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Re-evaluates every component below after an activation change somewhere above.</summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        StandingEpoch++;
        Propagate(this, now);

        static void Propagate(GameObject go, bool active)
        {
            if (!go.activeSelf && active) return; // stays inactive on its own
            foreach (var c in go.components.ToArray())
            {
                if (active && c is Behaviour { awoken: false } b) go.Runtime.Lifecycle.Attached(b);
                else c.SetLiveInternal(active);
            }
            foreach (var child in go.Transform.Children.ToArray()) Propagate(child.GameObject, active);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.MoveToScene(scene);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Attach(this);
        components.Add(c);
        Runtime.ComponentAdded(c);
        c.OnAttachedInternal();
        return c;
    }

    internal void AttachClonedComponent(Component c)
    {
        components.Add(c);
        Runtime.ComponentAdded(c);
        c.OnAttachedInternal();
    }

    internal void RemoveComponentForDestroy(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this);
        return list.ToArray();

        void Collect(GameObject go)
        {
            if (!includeInactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject);
        }
    }

    /// <summary>First component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- lookups across the scenes ----

    /// <summary>
    /// Finds an active object by name, or by a path of names from a root ("level/players/spawns").
    /// A leading "/" forces the path to start at a root object.
    /// </summary>
    public static GameObject? Find(string nameOrPath) => EngineRuntime.Current.Scenes.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Current.Scenes.FindAllWithTag(tag);

    /// <summary>A new object with a transform at the given pose under an optional parent.</summary>
    public static GameObject Create(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public override string ToString() => $"GameObject({Name})";
}
