using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The dedicated host's console. Until the widget kit draws it, the console is the terminal: the session's
/// console lines are log lines, and this writes the player list each time it changes.
/// </summary>
public partial class HUDDedicated : Behaviour
{
    protected override void Awake()
    {
        AudioListener.Volume = 0f;
        refresh();
        NetworkEvents.addUsersChanged(refresh);
    }

    public void refresh()
    {
        if (IsDestroyed) return;
        var names = NetworkUserList.users.Select(u => u.name).ToArray();
        Log.Info(NetworkManager.CONSOLE, names.Length == 0 ? "No players." : $"Players ({names.Length}): {string.Join(", ", names)}");
    }
}
