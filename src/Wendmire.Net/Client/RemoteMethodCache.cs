using System.Reflection;
using Wendmire.Net.Protocol;

namespace Wendmire.Net;

/// <summary>
/// The remote-callable methods of each target type, found once by reflection. Owned by one client, so clients
/// in one process share nothing.
/// </summary>
internal sealed class RemoteMethodCache
{
    internal sealed class Entry(MethodInfo method, Type[] parameters, bool takesInfo)
    {
        public MethodInfo Method { get; } = method;
        public Type[] Parameters { get; } = parameters;
        public bool TakesInfo { get; } = takesInfo;
        public MethodInvoker Invoker { get; } = MethodInvoker.Create(method);

        public bool Matches(ReadOnlySpan<object?> args)
        {
            if (args.Length != Parameters.Length) return false;
            for (int i = 0; i < args.Length; i++)
            {
                var a = args[i];
                var p = Parameters[i];
                if (a is null ? p.IsValueType : a.GetType() != p) return false;
            }
            return true;
        }
    }

    private readonly Dictionary<Type, Dictionary<string, Entry[]>> _byType = new();
    private readonly Action<string> _warn;

    public RemoteMethodCache(Action<string> warn) => _warn = warn;

    public Entry? Find(Type type, string name, ReadOnlySpan<object?> args)
    {
        if (!ForType(type).TryGetValue(name, out var overloads)) return null;
        foreach (var e in overloads)
            if (e.Matches(args)) return e;
        return null;
    }

    public bool HasName(Type type, string name) => ForType(type).ContainsKey(name);

    private Dictionary<string, Entry[]> ForType(Type type)
    {
        if (_byType.TryGetValue(type, out var map)) return map;
        var found = new Dictionary<string, List<Entry>>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walk up the hierarchy so a derived class sees its base's private remote methods too; an override is
        // listed once, under the most derived declaration.
        var seen = new HashSet<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.GetCustomAttribute<RemoteCallableAttribute>(inherit: true) is null) continue;
                if (m.IsGenericMethodDefinition || m.ReturnType.IsByRef) continue;
                var baseDef = m.GetBaseDefinition();
                if (!seen.Add(baseDef)) continue;
                var entry = MakeEntry(m);
                if (entry is null) continue;
                if (!found.TryGetValue(m.Name, out var list)) found[m.Name] = list = [];
                list.Add(entry);
            }
        }
        map = found.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
        _byType[type] = map;
        return map;
    }

    private Entry? MakeEntry(MethodInfo m)
    {
        var ps = m.GetParameters();
        bool takesInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(RemoteCallInfo);
        var types = ps.Take(takesInfo ? ps.Length - 1 : ps.Length).Select(p => p.ParameterType).ToArray();
        if (types.Any(t => !ArgCodec.IsSupportedParameter(t)) || ps.Any(p => p.ParameterType.IsByRef))
        {
            _warn($"{m.DeclaringType?.Name}.{m.Name} is marked remote-callable but takes a type that cannot travel; it is never invoked.");
            return null;
        }
        return new Entry(m, types, takesInfo);
    }
}
