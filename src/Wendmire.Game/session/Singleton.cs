using Wendmire.Engine;

namespace Wendmire.Game.Morvane;

/// <summary>A component of which the scenes hold one; its instance is found on first use and kept while it lives.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? cached;

    /// <summary>The live instance, or none when no loaded scene holds one.</summary>
    public static T? Instance
    {
        get
        {
            if (cached is null || cached.IsDestroyed) cached = FindObjectOfType<T>();
            return cached;
        }
    }

    /// <summary>Forgets the remembered instance: a new engine's scenes hold their own. The game's one reset calls it.</summary>
    internal static void forgetInstance() => cached = null;
}
