using Mono.Cecil;
using Mono.Cecil.Cil;
using Wendmire.Game;

namespace Wendmire.Game.Tests;

/// <summary>
/// The game's folders share a namespace and may call each other, but the tables (data/) and what the game
/// builds in place of asset files (content/) stay at the bottom: nothing in them uses a type of the session, the
/// HUD kit or the menus. The folder of each type is read from the game's symbols (where its code was written).
/// </summary>
public class ArchitectureTests
{
    private static readonly string[] bottom = ["data", "content"];
    private static readonly string[] above = ["session", "ui", "menus"];

    [Fact]
    public void Data_and_content_use_no_session_ui_or_menus_type()
    {
        string path = typeof(GameStatics).Assembly.Location;
        using var module = ModuleDefinition.ReadModule(path, new ReaderParameters { ReadSymbols = true });
        var folders = new Dictionary<TypeDefinition, string>();
        foreach (var t in module.GetTypes())
            if (FolderOf(t) is { } f) folders[t] = f;

        Assert.Contains(folders.Values, f => f == "data");
        Assert.Contains(folders.Values, f => f == "content");
        Assert.Contains(folders.Values, f => f == "session");

        var breaches = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (type, folder) in folders)
        {
            if (!bottom.Contains(folder)) continue;
            foreach (var used in Uses(type))
            {
                var def = used.Resolve();
                if (def is null || def.Module != module) continue;
                for (var outer = def; outer is not null; outer = outer.DeclaringType)
                    if (folders.TryGetValue(outer, out var f) && above.Contains(f))
                    {
                        breaches.Add($"{folder}/{type.FullName} uses {f}/{outer.FullName}");
                        break;
                    }
            }
        }
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
    }

    /// <summary>The folder under the game's project the type's code is in, from its first sequence point.</summary>
    private static string? FolderOf(TypeDefinition type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            foreach (var m in t.Methods)
            {
                var doc = m.DebugInformation?.SequencePoints.FirstOrDefault()?.Document?.Url;
                if (doc is null) continue;
                var parts = doc.Replace('\\', '/').Split('/');
                int at = Array.LastIndexOf(parts, "Wendmire.Game");
                if (at >= 0 && at + 2 < parts.Length) return parts[at + 1];
            }
        return null;
    }

    /// <summary>Every type the type's signatures, fields, attributes and method bodies name.</summary>
    private static IEnumerable<TypeReference> Uses(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        void add(TypeReference? r)
        {
            switch (r)
            {
                case null: return;
                case GenericInstanceType g:
                    add(g.ElementType);
                    foreach (var a in g.GenericArguments) add(a);
                    return;
                case TypeSpecification s:
                    add(s.ElementType);
                    return;
                default:
                    found.Add(r);
                    return;
            }
        }
        void member(MemberReference m)
        {
            add(m.DeclaringType);
            if (m is MethodReference mr)
            {
                add(mr.ReturnType);
                foreach (var p in mr.Parameters) add(p.ParameterType);
                if (mr is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) add(a);
            }
            else if (m is FieldReference fr) add(fr.FieldType);
        }

        add(type.BaseType);
        foreach (var i in type.Interfaces) add(i.InterfaceType);
        foreach (var a in type.CustomAttributes) add(a.AttributeType);
        foreach (var f in type.Fields) add(f.FieldType);
        foreach (var p in type.Properties) add(p.PropertyType);
        foreach (var e in type.Events) add(e.EventType);
        foreach (var m in type.Methods)
        {
            member(m);
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) add(v.VariableType);
            foreach (var ins in m.Body.Instructions)
            {
                if (ins.Operand is TypeReference tr) add(tr);
                else if (ins.Operand is MemberReference mr) member(mr);
            }
        }
        return found;
    }
}
