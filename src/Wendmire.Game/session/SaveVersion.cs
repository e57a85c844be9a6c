namespace Wendmire.Game;

/// <summary>The global save version written into, and expected in, every save value.</summary>
public static class SaveVersion
{
    public static int version;
}
