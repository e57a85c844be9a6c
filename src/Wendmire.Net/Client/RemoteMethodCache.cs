using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Wendmire.Net.Protocol;

namespace Wendmire.Net;

/// <summary>
/// One call's arguments, each in a slot of its own type, so value arguments travel from the wire to the method
/// without boxing. Rented from the client's pool for one dispatch and returned after it.
/// </summary>
internal sealed class CallArgs
{
    public int Count;
    public readonly ArgKind[] Kinds = new ArgKind[NetProtocol.MaxArguments];
    public readonly int[] Ints = new int[NetProtocol.MaxArguments];
    public readonly float[] Floats = new float[NetProtocol.MaxArguments];
    public readonly bool[] Bools = new bool[NetProtocol.MaxArguments];
    public readonly byte[] Bytes = new byte[NetProtocol.MaxArguments];
    public readonly Vector3[] Vectors = new Vector3[NetProtocol.MaxArguments];
    public readonly Quaternion[] Rotations = new Quaternion[NetProtocol.MaxArguments];
    public readonly object?[] Refs = new object?[NetProtocol.MaxArguments];

    /// <summary>Fills the slots from boxed values (a local call); false when one is of a type that cannot travel.</summary>
    public bool SetFrom(ReadOnlySpan<object?> args)
    {
        if (args.Length > NetProtocol.MaxArguments) return false;
        Count = args.Length;
        for (int i = 0; i < args.Length; i++)
        {
            var kind = ArgCodec.KindOf(args[i]);
            if (kind is not { } k) return false;
            Kinds[i] = k;
            switch (args[i])
            {
                case int v: Ints[i] = v; break;
                case float v: Floats[i] = v; break;
                case bool v: Bools[i] = v; break;
                case byte v: Bytes[i] = v; break;
                case Vector3 v: Vectors[i] = v; break;
                case Quaternion v: Rotations[i] = v; break;
                default: Refs[i] = args[i]; break;
            }
        }
        return true;
    }

    /// <summary>The argument types as a log line names them.</summary>
    public string Describe() => string.Join(", ", Kinds.Take(Count).Select(k => k.ToString()));

    /// <summary>Lets go of the reference arguments so a pooled instance keeps nothing alive.</summary>
    public void Release()
    {
        Array.Clear(Refs, 0, Count);
        Count = 0;
    }
}

/// <summary>
/// The remote-callable methods of each target type, found once by reflection, each with an invoker compiled for
/// it. Owned by one client, so clients in one process share nothing.
/// </summary>
internal sealed class RemoteMethodCache
{
    internal sealed class Entry
    {
        private readonly ArgKind[] _kinds;
        private readonly Action<object, CallArgs, RemoteCallInfo> _invoke;

        public Entry(MethodInfo method, Type[] parameters, bool takesInfo)
        {
            Method = method;
            Parameters = parameters;
            TakesInfo = takesInfo;
            _kinds = parameters.Select(p => ArgCodec.KindOf(p)!.Value).ToArray();
            _invoke = Compile(method, parameters, takesInfo);
        }

        public MethodInfo Method { get; }
        public Type[] Parameters { get; }
        public bool TakesInfo { get; }

        /// <summary>
        /// Exactly these argument types. A wire null matches no parameter: a receiver that takes a text, an array
        /// or a player always gets one.
        /// </summary>
        public bool Matches(CallArgs args)
        {
            if (args.Count != _kinds.Length) return false;
            for (int i = 0; i < _kinds.Length; i++)
                if (args.Kinds[i] != _kinds[i]) return false;
            return true;
        }

        public void Invoke(object target, CallArgs args, RemoteCallInfo info) => _invoke(target, args, info);

        private static Action<object, CallArgs, RemoteCallInfo> Compile(MethodInfo method, Type[] parameters, bool takesInfo)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var args = Expression.Parameter(typeof(CallArgs), "args");
            var info = Expression.Parameter(typeof(RemoteCallInfo), "info");
            var values = new List<Expression>(parameters.Length + 1);
            for (int i = 0; i < parameters.Length; i++)
            {
                var p = parameters[i];
                var index = Expression.Constant(i);
                string slot = p == typeof(int) ? nameof(CallArgs.Ints) :
                              p == typeof(float) ? nameof(CallArgs.Floats) :
                              p == typeof(bool) ? nameof(CallArgs.Bools) :
                              p == typeof(byte) ? nameof(CallArgs.Bytes) :
                              p == typeof(Vector3) ? nameof(CallArgs.Vectors) :
                              p == typeof(Quaternion) ? nameof(CallArgs.Rotations) :
                              nameof(CallArgs.Refs);
                Expression value = Expression.ArrayIndex(Expression.Field(args, slot), index);
                if (slot == nameof(CallArgs.Refs)) value = Expression.Convert(value, p);
                values.Add(value);
            }
            if (takesInfo) values.Add(info);
            var instance = Expression.Convert(target, method.DeclaringType!);
            var call = Expression.Call(instance, method, values);
            return Expression.Lambda<Action<object, CallArgs, RemoteCallInfo>>(call, target, args, info).Compile();
        }
    }

    private readonly Dictionary<Type, Dictionary<string, Entry[]>> _byType = new();
    private readonly Action<string> _warn;

    public RemoteMethodCache(Action<string> warn) => _warn = warn;

    public Entry? Find(Type type, string name, CallArgs args)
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
        if (types.Any(t => !ArgCodec.IsSupportedParameter(t)) || ps.Any(p => p.ParameterType.IsByRef) ||
            types.Length > NetProtocol.MaxArguments)
        {
            _warn($"{m.DeclaringType?.Name}.{m.Name} is marked remote-callable but takes a type that cannot travel; it is never invoked.");
            return null;
        }
        return new Entry(m, types, takesInfo);
    }
}
