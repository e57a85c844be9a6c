/*
 * Supplies the call targets and the object host whose records the tests read. Recorder's methods
 * go through Add, which stores a Received and then raises OnCall, so a callback already finds its
 * call in the list. Overloads are recorded with their parameter types in the name, and Info is
 * null for methods that take no RemoteCallInfo. TestObjectHost gives a new object one Recorder per
 * view and keeps lists of what was created and destroyed.
 */
using System.Numerics;

namespace Wendmire.Net.Tests;

/// <summary>A call as a target saw it.</summary>
public sealed record Received(string Method, object?[] Args, RemoteCallInfo? Info);

/// <summary>A component with remote-callable methods that writes down every call it gets.</summary>
public class Recorder
{
    public List<Received> Calls { get; } = [];
    public Action<Received>? OnCall { get; set; }

    /// <summary>
    /// Runs on the dispatching call stack, so whatever OnCall does, such as pausing dispatch or
    /// sending another call, happens before the handler returns.
    /// </summary>
    private void Add(string method, RemoteCallInfo? info, params object?[] args)
    {
        var r = new Received(method, args, info);
        Calls.Add(r);
        OnCall?.Invoke(r);
    }

    public IEnumerable<Received> Named(string method) => Calls.Where(c => c.Method == method);

    /// <summary>
    /// Callers pass the int alone. The trailing RemoteCallInfo is filled in on delivery and takes
    /// no part in what they send.
    /// </summary>
    [RemoteCallable] public void Note(int n, RemoteCallInfo info) => Add("Note(int)", info, n);
    [RemoteCallable] public void Note(string s, RemoteCallInfo info) => Add("Note(string)", info, s);
    [RemoteCallable] public void Note(int a, int b, int c) => Add("Note(int,int,int)", null, a, b, c);
    [RemoteCallable] public void Mark(int n) => Add("Mark", null, n);
    [RemoteCallable] public void Who(NetPlayer player, RemoteCallInfo info) => Add("Who", info, player);

    [RemoteCallable]
    public void Everything(int i, float f, bool b, string s, byte y, byte[] bytes, int[] ints, float[] floats, string[] strings,
        Vector3 v, Quaternion q, NetPlayer p) =>
        Add("Everything", null, i, f, b, s, y, bytes, ints, floats, strings, v, q, p);

    /// <summary>
    /// Throws before anything is recorded, so a test sees this call in the log and not in Calls.
    /// </summary>
    [RemoteCallable] public void Throws(int n) => throw new InvalidOperationException("handler fault " + n);

    // Not marked: a peer must never reach it.
    public void Hidden(int n) => Add("Hidden", null, n);
}

/// <summary>A derived target: remote methods of the base stay reachable.</summary>
public sealed class DerivedRecorder : Recorder
{
    /// <summary>
    /// Adds to the list directly, as Add is private to the base, so OnCall is not raised for this
    /// method.
    /// </summary>
    [RemoteCallable] public void Extra(string s) => Calls.Add(new Received("Extra", [s], null));
}

public sealed class TestObject(string path, Recorder[] parts)
{
    public string Path { get; } = path;
    public Recorder[] Parts { get; } = parts;
    public bool Destroyed { get; set; }
}

/// <summary>Builds a <see cref="TestObject"/> per instantiation; a path ending in "/N" gets N views.</summary>
public sealed class TestObjectHost : INetObjectHost
{
    public List<(NetObject Net, TestObject Obj)> Created { get; } = [];
    public List<NetObject> Destroyed { get; } = [];

    public object? CreateObject(InstantiateContext context)
    {
        // Takes the last path segment as the view count: "thing/3" gives 3, while "thing" and
        // "Prefabs/Game/player" do not parse and give 1.
        int views = int.TryParse(context.Path.Split('/')[^1], out var n) ? n : 1;
        var parts = Enumerable.Range(0, views).Select(_ => new Recorder()).ToArray();
        // Views are added in the order of the parts, before the object is listed in Created.
        foreach (var part in parts) context.AddView(part);
        var obj = new TestObject(context.Path, parts);
        Created.Add((context.Object, obj));
        return obj;
    }

    public void DestroyObject(NetObject netObject)
    {
        // The flag is set on a TestObject root, but the net object is listed whatever its root is.
        if (netObject.Root is TestObject t) t.Destroyed = true;
        Destroyed.Add(netObject);
    }
}
