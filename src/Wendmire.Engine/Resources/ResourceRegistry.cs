using System.Numerics;

namespace Wendmire.Engine;

/// <summary>A factory that builds an object tree: the engine's prefab.</summary>
public sealed class Prefab
{
    private readonly Action<GameObject> build;

    internal Prefab(string path, Action<GameObject> build)
    {
        Path = path;
        this.build = build;
    }

    public string Path { get; }

    /// <summary>Name the built root gets: the last segment of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = new GameObject(Name) { PrefabPath = Path };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        try
        {
            build(go);
        }
        catch (Exception e)
        {
            Log.Error("Resources", $"Prefab '{Path}' failed to build: {e}");
        }
        return go;
    }
}

/// <summary>
/// Everything the game loads by path: prefabs, textures, sounds, fonts, text and other assets, registered in code.
/// Paths are case-insensitive and use "/" only; a path that tries to climb out ("..", rooted, "\") is refused,
/// so a name read from the network or a save can only ever reach what was registered.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> assets = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Func<object>> lazy = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<(string Prefix, Func<string, object?> Make)> families = new();

    /// <summary>Builds what a missing prefab path yields, so the miss is visible in the world.</summary>
    public Action<GameObject>? PlaceholderBuilder { get; set; }

    public int Count => assets.Count + lazy.Count;

    public static bool IsSafePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Length > 256) return false;
        if (path[0] == '/' || path.Contains('\\') || path.Contains(':') || path.Contains('\0')) return false;
        foreach (var seg in path.Split('/'))
            if (seg is ".." or ".") return false;
        return true;
    }

    private static string? Normalize(string? path)
    {
        if (!IsSafePath(path)) return null;
        return path!.Trim().TrimEnd('/');
    }

    public void RegisterPrefab(string path, Action<GameObject> build) => Register(path, new Prefab(Normalize(path) ?? throw Bad(path), build));

    public void Register<T>(string path, T asset) where T : class
    {
        var key = Normalize(path) ?? throw Bad(path);
        lazy.Remove(key);
        assets[key] = asset;
    }

    /// <summary>Registers an asset made the first time it is loaded (generated textures and sounds).</summary>
    public void RegisterLazy<T>(string path, Func<T> make) where T : class
    {
        var key = Normalize(path) ?? throw Bad(path);
        assets.Remove(key);
        lazy[key] = make;
    }

    /// <summary>
    /// Registers a family: every path under <paramref name="prefix"/> ("Prefabs/Items/") that no exact registration
    /// holds is made by <paramref name="make"/> from the rest of the path ("16001"), the first time it is loaded,
    /// and kept. The factory answers null for a name it does not know, which loads as missing. The longest
    /// matching prefix wins; exact registrations always win over a family.
    /// </summary>
    public void RegisterFamily<T>(string prefix, Func<string, T?> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        var key = (Normalize(prefix) ?? throw Bad(prefix)) + "/";
        families.RemoveAll(fam => string.Equals(fam.Prefix, key, StringComparison.OrdinalIgnoreCase));
        families.Add((key, name => make(name)));
        families.Sort((x, y) => y.Prefix.Length.CompareTo(x.Prefix.Length));
    }

    /// <summary>A family of prefabs: <paramref name="build"/> gives the builder for a name, or null if it knows none.</summary>
    public void RegisterPrefabFamily(string prefix, Func<string, Action<GameObject>?> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var key = Normalize(prefix) ?? throw Bad(prefix);
        RegisterFamily(key, name => build(name) is { } b ? new Prefab(key + "/" + name, b) : null);
    }

    public bool Contains(string path)
    {
        var key = Normalize(path);
        return key is not null && Get(key) is not null;
    }

    /// <summary>The asset at the path if it is a T; otherwise null and one log line per path.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (key is null)
        {
            Log.WarnOnce("Resources", "unsafe:" + path, $"Refused resource path '{Printable(path)}'.");
            return null;
        }
        var asset = Get(key);
        if (asset is T t) return t;
        Log.WarnOnce("Resources", typeof(T).Name + ":" + key,
            asset is null ? $"Missing resource '{key}'." : $"Resource '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    internal bool TryGetPrefab(string path, out Prefab prefab)
    {
        var key = Normalize(path);
        prefab = (key is null ? null : Get(key) as Prefab)!;
        return prefab is not null;
    }

    /// <summary>
    /// Every T registered directly under a folder ("Prefabs/Items"), by name, in path order: exact registrations and
    /// the family members loaded so far (a family cannot list the names it would make).
    /// </summary>
    public IReadOnlyList<(string Name, T Asset)> LoadAll<T>(string folder) where T : class
    {
        var key = Normalize(folder);
        var result = new List<(string, T)>();
        if (key is null) return result;
        string prefix = key + "/";
        foreach (var path in assets.Keys.Concat(lazy.Keys).Where(p => p.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                     .OrderBy(p => p, StringComparer.OrdinalIgnoreCase).ToArray())
        {
            string rest = path[prefix.Length..];
            if (rest.Contains('/')) continue;
            if (Get(path) is T t) result.Add((rest, t));
        }
        return result;
    }

    /// <summary>
    /// Builds the prefab at <paramref name="path"/>. A missing or refused path logs once and yields a placeholder
    /// object named after the path, never a crash.
    /// </summary>
    public GameObject Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var prefab = Load<Prefab>(path);
        if (prefab is not null) return prefab.Instantiate(position, rotation, parent);
        var go = new GameObject("Missing: " + Printable(path));
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        PlaceholderBuilder?.Invoke(go);
        return go;
    }

    private object? Get(string key)
    {
        if (assets.TryGetValue(key, out var a)) return a;
        if (lazy.Remove(key, out var make))
        {
            try
            {
                a = make();
                assets[key] = a;
                return a;
            }
            catch (Exception e)
            {
                Log.Error("Resources", $"Resource '{key}' failed to build: {e.Message}");
            }
            return null;
        }
        return FromFamily(key);
    }

    private object? FromFamily(string key)
    {
        foreach (var (prefix, make) in families)
        {
            if (!key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            string name = key[prefix.Length..];
            if (name.Length == 0) return null;
            try
            {
                // Misses are not kept: names come from the network too, and must not grow the registry.
                var made = make(name);
                if (made is not null) assets[key] = made;
                return made;
            }
            catch (Exception e)
            {
                Log.Error("Resources", $"Resource '{key}' failed to build: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private static string Printable(string? s) => s is null ? "(null)" : s.Length > 80 ? s[..80] + "…" : s;

    private static ArgumentException Bad(string? path) => new($"'{Printable(path)}' is not a valid resource path.", nameof(path));
}

/// <summary>Static view of the current runtime's resources.</summary>
public static class Resources
{
    private static ResourceRegistry R => EngineRuntime.Current.Resources;

    public static T? Load<T>(string path) where T : class => R.Load<T>(path);
    public static IReadOnlyList<(string Name, T Asset)> LoadAll<T>(string folder) where T : class => R.LoadAll<T>(folder);
    public static GameObject Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        R.Instantiate(path, position, rotation, parent);
    public static bool Contains(string path) => R.Contains(path);
}
