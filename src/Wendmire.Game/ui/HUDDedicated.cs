/*
 * Keeps a static tree of screen elements in step with the user list and the chat history, and
 * turns clicks and typed lines into calls on RoomControl and NetworkChat. Awake builds the tree
 * before it fills the player rows, and Start fills the chat boxes. After that Update drains the
 * typed lines and rebuilds the rows about once a second, while a change of users rebuilds them at
 * once. The selection is held both as an index and as a player; the player decides, and refresh
 * works the index out from it again.
 */
using System.Collections.Concurrent;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The dedicated host's console: the last five chat lines, a field for server alerts, the players with the
/// connection icon, and Kick, Ban and End. With a window it is drawn; in a terminal the same actions are typed
/// as lines (<see cref="runCommand"/>).
/// </summary>
public partial class HUDDedicated : Behaviour
{
    /// <summary>
    /// usedPlayer reverses this layout to find which row was clicked, so rows must be placed with
    /// these same two values.
    /// </summary>
    public const int ROW_TOP = 10, ROW_STEP = 50;

    public static SleekOverlay window = new();
    public static SleekFrame container = new();
    /// <summary>
    /// Entries are null until build has run and again after resetStatics, which is why updateChat
    /// checks each one.
    /// </summary>
    public static readonly SleekBox[] labelChat = new SleekBox[NetworkChat.HISTORY];
    public static SleekField chat = new();
    public static SleekButton send = new();
    public static SleekButton endButton = new();
    public static SleekButton kickButton = new();
    public static SleekButton banButton = new();
    public static SleekFrame playerList = new();

    /// <summary>The selected player's place in the user list; -1 for none.</summary>
    public static int selected = -1;

    /// <summary>The selected player itself: a list that changes under the index never moves the selection to someone else.</summary>
    public static NetPlayer? selectedPlayer;

    /// <summary>
    /// Only the timed rebuild in Update sets this to the current time; a refresh from Awake or from
    /// a change of users does not put the next one off.
    /// </summary>
    public static float lastRefresh;

    /// <summary>Lines typed into the terminal, read on the main thread.</summary>
    public static readonly ConcurrentQueue<string> commands = new();

    protected override void Awake()
    {
        // Must come before refresh: build replaces playerList, so rows added earlier would hang on
        // a discarded frame.
        build();
        refresh();
        AudioListener.Volume = 0f;
        NetworkEvents.addUsersChanged(onUsersChanged);
    }

    protected override void Start() => updateChat();

    private static void build()
    {
        window = new SleekOverlay();
        container = new SleekFrame { size = new SleekCoord(0, 0, 1, 1) };
        window.addChild(container);
        // History entry 0 gets the lowest box. With five lines, k = 4 sits at 10 and k = 0 at 210,
        // just above the input field at 260.
        for (int k = NetworkChat.HISTORY - 1; k >= 0; k--)
        {
            labelChat[k] = new SleekBox { position = new SleekCoord(10, 10 + 50 * (NetworkChat.HISTORY - 1 - k)), size = new SleekCoord(600, 40) };
            container.addChild(labelChat[k]);
        }
        chat = new SleekField { position = new SleekCoord(10, 260), size = new SleekCoord(490, 40) };
        container.addChild(chat);
        send = new SleekButton { position = new SleekCoord(510, 260), size = new SleekCoord(100, 40), text = "Send" };
        send.onClicked.add(usedSend);
        container.addChild(send);
        endButton = button(new SleekCoord(10, -50, 0, 1), LocalizedText.endButton, usedEnd, true);
        // Kick and Ban start hidden because nobody is selected; updateSelection shows them.
        kickButton = button(new SleekCoord(10, -250, 0, 1), LocalizedText.kickButton, usedKick, false);
        banButton = button(new SleekCoord(10, -200, 0, 1), LocalizedText.banButton, usedBan, false);
        playerList = new SleekFrame { size = new SleekCoord(0, 0, 1, 1) };
        container.addChild(playerList);
    }

    private static SleekButton button(SleekCoord at, string text, Action<SleekElement> click, bool shown)
    {
        var b = new SleekButton { position = at, size = new SleekCoord(200, 40), text = text, visible = shown };
        b.onClicked.add(click);
        window.addChild(b);
        return b;
    }

    protected override void Update()
    {
        // Cleared every frame, so code that tests the flag, such as Stance.step, ignores the
        // posture keys here.
        ControlsVisible.flag = false;
        while (commands.TryDequeue(out var line)) runCommand(line);
        // The rebuild also picks up a changed ping or caption, for which no join or leave would
        // call refresh.
        if (Time.RealtimeSinceStartup - lastRefresh > 1f)
        {
            lastRefresh = Time.RealtimeSinceStartup;
            refresh();
        }
    }

    protected override void OnGUI() => window.draw();

    // A join or leave shifts the rows, so the selection is dropped rather than left on whoever takes its place.
    private void onUsersChanged()
    {
        // The event holds a method of this instance, so a call may arrive after the component is
        // destroyed; the shared rows and selection are then left alone.
        if (IsDestroyed) return;
        selected = -1;
        selectedPlayer = null;
        refresh();
    }

    /// <summary>Rebuilds one row per registered player and keeps the selection on the player it named.</summary>
    public static void refresh()
    {
        playerList.removeChildren();
        var users = NetworkUserList.users;
        // Read once, from the host's own client, so all rows of one rebuild show the same figure.
        int ping = NetworkManager.client.RoundTripMs;
        for (int i = 0; i < users.Count; i++)
        {
            var user = users[i];
            var row = new SleekButton
            {
                position = new SleekCoord(-410, ROW_TOP + ROW_STEP * i, 1, 0),
                size = new SleekCoord(400, 40),
                text = caption(user),
                color = SleekColors.gold,
                textColor = SleekColors.gold,
            };
            row.onClicked.add(usedPlayer);
            var icon = new SleekImage { position = new SleekCoord(4, -16, 0, 0.5f), size = new SleekCoord(32, 32) };
            icon.setImage(connectionIcon(ping));
            icon.addChild(new SleekLabel { position = new SleekCoord(10, -20, 1, 0.5f), size = new SleekCoord(50, 40), alignment = TextAnchor.MiddleLeft, text = ping.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            row.addChild(icon);
            playerList.addChild(row);
        }
        // The rows may have moved, so the index is looked up from the player. If that player is no
        // longer listed the index is negative, and the next line drops the player too, which keeps
        // the pair in agreement.
        selected = selectedPlayer is null ? -1 : NetworkUserList.findUserIndex(selectedPlayer);
        if (selected < 0) selectedPlayer = null;
        updateSelection();
    }

    /// <summary>The row's name, with the nickname for a member of the host's clan.</summary>
    public static string caption(NetworkUser user) =>
        user.clan == PlayerSettings.clanHash && user.nickname.Length > 0 ? $"{user.name} [{user.nickname}]" : user.name;

    /// <summary>
    /// Up to 50 is good, 51 to 100 medium, and 101 or more bad.
    /// </summary>
    public static string connectionIcon(int ping) => ping > 100
        ? "Textures/Icons/badConnection"
        : ping < 51 ? "Textures/Icons/goodConnection" : "Textures/Icons/mediumConnection";

    public static void updateSelection()
    {
        // Compares with exactly -1, so "none" must be stored as that value and no other negative
        // number.
        bool any = selected != -1;
        kickButton.visible = any;
        banButton.visible = any;
    }

    /// <summary>Redraws the five chat lines from the history; alerts in green.</summary>
    public static void updateChat()
    {
        for (int k = 0; k < NetworkChat.HISTORY; k++)
        {
            var line = NetworkChat.history[k];
            var box = labelChat[k];
            if (box is null) continue;
            box.visible = line.text.Length > 0;
            box.color = line.status == NetworkChat.SERVER_STATUS ? Color.Green : SleekColors.gold;
            box.textColor = box.color;
            // The nickname needs a clan on the host's side as well as a match; without the length
            // check, two empty hashes would count as the same clan.
            box.text = PlayerSettings.clanHash.Length > 0 && PlayerSettings.clanHash == line.friend && line.nickname.Length > 0
                ? $"{line.speaker} [{line.nickname}]: {line.text}"
                : $"{line.speaker}: {line.text}";
        }
    }

    public static void usedPlayer(SleekElement sender)
    {
        // Inverts the row placement: the fourth row lies at 10 + 50 * 3 = 160, and (160 - 10) / 50
        // gives index 3.
        int index = (sender.position.offsetY - ROW_TOP) / ROW_STEP;
        var users = NetworkUserList.users;
        // The unsigned comparison rejects negative and too large indexes at once. A second click
        // on the selected row clears the selection, and so does a click on the host's own row, so
        // the host cannot become the target of Kick or Ban.
        if ((uint)index >= (uint)users.Count || index == selected || users[index].player.IsLocal) select(-1);
        else select(index);
    }

    /// <summary>
    /// Sets index and player together; the index must be negative or within the user list, which
    /// usedPlayer has checked.
    /// </summary>
    private static void select(int index)
    {
        selected = index;
        selectedPlayer = index < 0 ? null : NetworkUserList.users[index].player;
        updateSelection();
    }

    public static void usedSend(SleekElement sender)
    {
        NetworkChat.sendAlert(chat.text);
        chat.setText("");
    }

    public static void usedKick(SleekElement sender)
    {
        if (selectedUser() is { } user) RoomControl.kickPlayer(user.player, "Host kicking " + user.name + ".");
    }

    public static void usedBan(SleekElement sender)
    {
        if (selectedUser() is { } user) RoomControl.banPlayer(user.player, user.name, user.id, "Host banning " + user.name + ".");
    }

    public static void usedEnd(SleekElement sender) => RoomControl.disconnect();

    /// <summary>
    /// Looked up at the moment of the click, so Kick and Ban do nothing if the selected player is
    /// no longer in the list.
    /// </summary>
    private static NetworkUser? selectedUser() => selectedPlayer is null ? null : NetworkUserList.findUser(selectedPlayer);

    // ---- the terminal -------------------------------------------------------------------------------------------

    public const string HELP = "Commands: players, kick NAME, ban NAME, shutdown; any other line is sent as an alert.";

    /// <summary>
    /// One typed line: "players" lists them, "kick NAME" and "ban NAME" act on the player of that name (the
    /// host itself excepted), "shutdown" ends the room, "help" says so, and any other line is an alert.
    /// </summary>
    public static void runCommand(string line)
    {
        line = line.Trim();
        if (line.Length == 0) return;
        // Only the first space splits the line, so names may contain spaces: "KICK Jo Ann" gives
        // the verb "kick" and the rest "Jo Ann".
        int space = line.IndexOf(' ');
        string verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        // The guards decide between command and chat: "players are late" or a bare "kick" matches
        // no case and goes out as an alert.
        switch (verb)
        {
            case "players" when rest.Length == 0:
                listPlayers();
                break;
            case "kick" or "ban" when rest.Length > 0:
                // Matches the plain name, ignoring case and without the bracketed nickname that
                // listPlayers may print. If two players share a name, the earlier one in the list
                // is taken.
                var user = NetworkUserList.users.FirstOrDefault(u => string.Equals(u.name, rest, StringComparison.OrdinalIgnoreCase));
                if (user is null || user.player.IsLocal)
                {
                    Log.Info(NetworkManager.CONSOLE, $"No player named \"{NetworkChat.printable(rest)}\".");
                    return;
                }
                if (verb == "kick") RoomControl.kickPlayer(user.player, "Host kicking " + user.name + ".");
                else RoomControl.banPlayer(user.player, user.name, user.id, "Host banning " + user.name + ".");
                break;
            case "shutdown" when rest.Length == 0:
                RoomControl.disconnect();
                break;
            case "help" when rest.Length == 0:
                Log.Info(NetworkManager.CONSOLE, HELP);
                break;
            default:
                NetworkChat.sendAlert(line);
                break;
        }
    }

    private static void listPlayers()
    {
        // The host is left out, so the printed count covers the other players only.
        var names = NetworkUserList.users.Where(u => !u.player.IsLocal).Select(u => NetworkChat.printable(caption(u))).ToArray();
        Log.Info(NetworkManager.CONSOLE, names.Length == 0 ? "No players." : $"Players ({names.Length}): {string.Join(", ", names)}");
    }

    /// <summary>
    /// Drops queued lines and the selection so that nothing carries over. The new elements are not
    /// attached to each other; build has to run again before they form a window.
    /// </summary>
    internal static void resetStatics()
    {
        selected = -1;
        selectedPlayer = null;
        lastRefresh = 0f;
        commands.Clear();
        Array.Clear(labelChat);
        window = new SleekOverlay();
        playerList = new SleekFrame();
        kickButton = new SleekButton();
        banButton = new SleekButton();
    }
}
