namespace Wendmire.Game;

/// <summary>The host window.</summary>
public static partial class HostMenu
{
    /// <summary>Opens the host window again; there is no window to show yet.</summary>
    public static void open() { }
}

/// <summary>The server browser window.</summary>
public static partial class ServerBrowserMenu
{
    /// <summary>Redraws the visible rows; there is no window to draw yet.</summary>
    public static void updateList() { }

    /// <summary>Updates one row's ping icon; there is no window to draw yet.</summary>
    public static void updatePing(int row, int ping) => _ = (row, ping);
}

/// <summary>The play window.</summary>
public static partial class PlayMenu
{
    /// <summary>Opens the play window; there is no window to show yet.</summary>
    public static void open() { }
}
