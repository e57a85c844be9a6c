using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;

namespace Wendmire.Session.Tests;

/// <summary>
/// One peer's own copy of the engine, the networking client and the game, so that each peer has its own statics
/// (the game keeps its session state in statics, as one process of the game would). Everything else, the test
/// framework and the runtime's libraries included, is shared with the test.
/// </summary>
internal sealed class PeerContext : AssemblyLoadContext
{
    private static readonly string[] OwnAssemblies =
        ["Wendmire.Engine", "Wendmire.Net", "Wendmire.Game", "LiteNetLib", typeof(PeerContext).Assembly.GetName().Name!];

    /// <summary>
    /// Contexts whose peer has ended cleanly, ready for the next: the game's boot puts every static of its own back
    /// to its start value (as a test process running game after game relies on), so a peer in a used context starts
    /// as in a new one, without compiling the whole game again.
    /// </summary>
    private static readonly ConcurrentBag<PeerContext> Idle = new();

    private PeerContext() : base("peer", isCollectible: true) { }

    /// <summary>A fresh context of its own, never shared with a later peer.</summary>
    public PeerContext(string name) : base("peer " + name, isCollectible: true) { }

    /// <summary>A context no running peer uses.</summary>
    public static PeerContext Take() => Idle.TryTake(out var context) ? context : new PeerContext();

    /// <summary>Gives back the context of a peer that ended cleanly; one whose end failed is unloaded with what it holds.</summary>
    public void Release(bool clean)
    {
        if (clean) Idle.Add(this);
        else Unload();
    }

    protected override Assembly? Load(AssemblyName name)
    {
        if (name.Name is not { } simple || !OwnAssemblies.Contains(simple)) return null;
        return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, simple + ".dll"));
    }

    /// <summary>Makes the peer's agent in this context and hands back a typed handle that the test can call.</summary>
    public IPeer CreatePeer()
    {
        var assembly = LoadFromAssemblyName(typeof(PeerContext).Assembly.GetName());
        var agentType = assembly.GetType(typeof(PeerAgent).FullName!, throwOnError: true)!;
        object agent = Activator.CreateInstance(agentType)!;
        var proxy = DispatchProxy.Create<IPeer, PeerProxy>();
        ((PeerProxy)(object)proxy).Target = agent;
        return proxy;
    }
}

/// <summary>
/// Forwards calls on the test's <see cref="IPeer"/> to the agent in the peer's context, whose interface type is
/// that context's own copy. Only the runtime's types cross, so they mean the same on both sides.
/// </summary>
public class PeerProxy : DispatchProxy
{
    internal object Target { get; set; } = null!;

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var parameters = targetMethod!.GetParameters().Select(p => p.ParameterType).ToArray();
        var method = Target.GetType().GetMethod(targetMethod.Name, parameters)
                     ?? throw new MissingMethodException(Target.GetType().Name, targetMethod.Name);
        try
        {
            return method.Invoke(Target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}
