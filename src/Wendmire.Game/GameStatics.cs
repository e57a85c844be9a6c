using System.Reflection;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Puts every static of the game back to its start value, in one call: the game's start runs it, and so does
/// every test that wants a fresh run. Each class that keeps mutable statics declares
/// <c>internal static void resetStatics()</c>; this finds them all by reflection and calls them in the order of
/// their full type names, so a class added later is reset without anyone keeping a list.
/// </summary>
public static class GameStatics
{
    public const string RESET_METHOD = "resetStatics";

    private static MethodInfo[]? resets;

    /// <summary>The types that declare a reset, in the order they are reset.</summary>
    public static IReadOnlyList<Type> resettableTypes => found().Select(m => m.DeclaringType!).ToArray();

    public static void reset()
    {
        foreach (var m in found())
        {
            try
            {
                m.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                // One broken reset must not leave the rest of the game unreset.
                Log.Error("GameStatics", $"{m.DeclaringType!.FullName}.{RESET_METHOD} threw: {e.InnerException}");
            }
        }
        foreach (var forget in singletons()) forget.Invoke(null, null);
    }

    private static MethodInfo[]? forgets;

    /// <summary>Each scene singleton's remembered instance, which its generic base keeps per type.</summary>
    private static MethodInfo[] singletons() => forgets ??= typeof(GameStatics).Assembly.GetTypes()
        .Where(t => t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Morvane.Singleton<>))
        .Select(t => t.BaseType!.GetMethod("forgetInstance", BindingFlags.Static | BindingFlags.NonPublic)!)
        .ToArray();

    /// <summary>The reset a type declares itself, or null.</summary>
    public static MethodInfo? resetOf(Type type) =>
        type.GetMethod(RESET_METHOD, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly,
            Type.EmptyTypes) is { ReturnType: var r } m && r == typeof(void) ? m : null;

    private static MethodInfo[] found() => resets ??= typeof(GameStatics).Assembly.GetTypes()
        .Where(t => !t.IsGenericTypeDefinition)
        .Select(resetOf)
        .OfType<MethodInfo>()
        .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
        .ToArray();
}
