namespace Wendmire.Engine;

/// <summary>
/// Scenes registered in code by name and loaded by name. A load tears down the active scene (persistent objects
/// stay), runs the new scene's build steps (all at once, or one step per frame when asynchronous), then fires the
/// level-loaded callbacks; the new objects start on the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? pending;
    private SceneLoadOperation? loading;
    private IEnumerator<float>? loadingSteps;

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("", false) { IsLoaded = true };
        PersistentScene = new Scene("DontDestroyOnLoad", true) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Set while the old scene's objects are being destroyed by a load (on-destroy side effects may skip).</summary>
    public bool IsUnloading { get; private set; }

    /// <summary>The load in progress, if any.</summary>
    public SceneLoadOperation? CurrentLoad => loading ?? pending;

    /// <summary>Raised after a scene has been built and its level-loaded callbacks have run.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> RegisteredNames => builders.Keys;

    internal Scene SceneForNewObjects => ActiveScene;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Registers a scene built in one go.</summary>
    public void Register(string name, Action<Scene> build) =>
        builders[name] = scene =>
        {
            build(scene);
            return Array.Empty<float>();
        };

    /// <summary>Registers a scene built in steps; each yielded value is the build's progress (0..1) so far.</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> buildSteps) => builders[name] = buildSteps;

    /// <summary>Loads a scene at the end of this frame. Unknown names are logged and ignored.</summary>
    public SceneLoadOperation? LoadScene(string name) => Queue(name, async: false);

    /// <summary>Loads a scene over the coming frames; the operation reports progress and completion.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name) => Queue(name, async: true);

    private SceneLoadOperation? Queue(string name, bool async)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error("Engine", $"Scene '{name}' is not registered.");
            return null;
        }
        if (pending is not null) pending.Abandon();
        pending = new SceneLoadOperation(name, async);
        return pending;
    }

    /// <summary>Called at the end of each frame: starts a queued load or advances the running one.</summary>
    internal void EndOfFrame()
    {
        if (loading is null && pending is not null)
        {
            loading = pending;
            pending = null;
            BeginLoad(loading);
        }
        if (loading is null) return;

        if (loading.IsAsync)
        {
            if (!Advance()) FinishLoad();
        }
        else
        {
            while (Advance()) { }
            FinishLoad();
        }
    }

    private void BeginLoad(SceneLoadOperation op)
    {
        UnloadActive();
        var scene = new Scene(op.SceneName) { IsLoading = true };
        ActiveScene = scene;
        try
        {
            loadingSteps = builders[op.SceneName](scene).GetEnumerator();
        }
        catch (Exception e)
        {
            Log.Error("Engine", $"Scene '{op.SceneName}' failed to start building: {e}");
            loadingSteps = null;
        }
    }

    private bool Advance()
    {
        if (loadingSteps is null || loading is null) return false;
        try
        {
            if (!loadingSteps.MoveNext()) return false;
            loading.Progress = Math.Clamp(loadingSteps.Current, 0f, 0.99f);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Engine", $"Scene '{loading.SceneName}' failed while building: {e}");
            return false;
        }
    }

    private void FinishLoad()
    {
        var op = loading!;
        loadingSteps?.Dispose();
        loadingSteps = null;
        loading = null;
        ActiveScene.IsLoading = false;
        ActiveScene.IsLoaded = true;
        runtime.Lifecycle.LevelLoaded(ActiveScene, PersistentScene);
        op.Complete();
        SceneLoaded?.Invoke(ActiveScene);
    }

    private void UnloadActive()
    {
        var old = ActiveScene;
        IsUnloading = true;
        try
        {
            foreach (var root in old.RootObjects.ToArray()) runtime.DestroyNow(root);
        }
        finally
        {
            IsUnloading = false;
        }
        old.IsLoaded = false;
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene.IsPersistent) return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    // ---- lookups ----

    internal IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    internal GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        bool rooted = nameOrPath[0] == '/';
        string path = rooted ? nameOrPath[1..] : nameOrPath;
        int slash = path.IndexOf('/');
        if (slash >= 0)
        {
            string rootName = path[..slash], rest = path[(slash + 1)..];
            foreach (var scene in LoadedScenes)
                foreach (var r in scene.RootObjects)
                {
                    if (r.IsDestroyed || r.Name != rootName || !r.ActiveInHierarchy) continue;
                    var t = r.Transform.Find(rest);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            if (rooted) return null;
        }
        foreach (var go in AllObjects())
            if (go.Name == nameOrPath && go.ActiveInHierarchy) return go;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects())
            if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllObjects())
            if (go.Tag == tag && go.ActiveInHierarchy) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Every live object of the loaded scenes, depth first in child order.</summary>
    internal IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        foreach (var scene in LoadedScenes)
        {
            var roots = scene.RootObjects;
            for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                if (t.GameObject.IsDestroyed) continue;
                yield return t.GameObject;
                for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            }
        }
    }
}

/// <summary>A scene load in progress, awaitable from a routine.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(string sceneName, bool isAsync)
    {
        SceneName = sceneName;
        IsAsync = isAsync;
    }

    public string SceneName { get; }
    public bool IsAsync { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }

    /// <summary>True when a later load replaced this one before it began.</summary>
    public bool IsAbandoned { get; private set; }

    public bool KeepWaiting => !IsDone && !IsAbandoned;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal void Abandon() => IsAbandoned = true;
}
