/*
 * Shows users and bans as two pages of one sliding window, six rows at a time, and turns row
 * clicks into selections or unbans. place maps a scroll value to an offset and the refresh methods
 * fill the rows from it, so a click is resolved by adding the clicked row to that same stored
 * offset. Picking a user sets selectedUser, through which the kick, ban and mute handlers find
 * their target. build must come before open; the lists are redrawn on opening, on a tab change, on
 * scrolling and after a kick, ban or unban.
 */
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The list of connected players: anyone may mute a player's voice; the host also kicks and bans, and lifts bans
/// from a second page. The buttons only ask: the room control refuses kicks and bans from anyone but the master.
/// </summary>
public static class PlayersMenu
{
    public const int ROWS = 6;

    public static SleekFrame? container, usersPage, bansPage;
    public static bool isOpen;
    public static SleekButton? playersTab, bansTab, kickButton, banButton, muteButton;
    public static readonly SleekButton?[] userRows = new SleekButton?[ROWS];
    public static readonly SleekButton?[] banRows = new SleekButton?[ROWS];
    public static SleekSlider? usersScroll, bansScroll;
    /// <summary>
    /// selectedUser is an index into NetworkUserList.users and not a row number, so scrolling does
    /// not change who is selected; -1 means nobody.
    /// </summary>
    public static int selectedUser = -1, usersOffset, bansOffset;
    /// <summary>The number of users the rows were last drawn for; a change drops the selection.</summary>
    private static int usersShown = -1;

    private static readonly SleekCoord BELOW = new(0, 0, 0, 1), RIGHT = new(0, 0, 1, 0), FULL = new(0, 0, 1, 1);

    public static void build(SleekElement parent, bool master)
    {
        container = new SleekFrame { size = FULL, position = BELOW, visible = false };
        parent.addChild(container);
        usersPage = new SleekFrame { size = FULL };
        // Starts one screen width to the right; the bans tab brings it in, and that tab is made
        // for the master alone.
        bansPage = new SleekFrame { size = FULL, position = RIGHT };
        container.addChild(usersPage);
        container.addChild(bansPage);
        // Cleared first, so that a rebuild for someone who is not the master keeps no tabs from an
        // earlier build.
        playersTab = bansTab = null;
        if (master)
        {
            playersTab = MenuKit.button(container, new SleekCoord(LIST_LEFT, 10, 1, 0), 195, "Players", null, onClickedPlayersTab);
            bansTab = MenuKit.button(container, new SleekCoord(LIST_LEFT + 205, 10, 1, 0), 195, "Bans", null, onClickedBansTab);
        }
        // The window keeps to the right of the screen: the chat's lines take the top left.
        pingLabel = new SleekLabel { position = new SleekCoord(LIST_LEFT, -190, 1, 0.5f), size = new SleekCoord(400, 40), alignment = Wendmire.Engine.TextAnchor.MiddleLeft };
        usersPage.addChild(pingLabel);
        // The three action buttons stand left of the list: 300 wide from LIST_LEFT - 310, they end
        // 10 short of the rows. They stay hidden until a user is picked.
        kickButton = MenuKit.button(usersPage, new SleekCoord(LIST_LEFT - 310, -90, 1, 0.5f), 300, LocalizedText.get(TextKey.kickButton), null, onClickedKick);
        banButton = MenuKit.button(usersPage, new SleekCoord(LIST_LEFT - 310, -40, 1, 0.5f), 300, LocalizedText.get(TextKey.banButton), null, onClickedBan);
        muteButton = MenuKit.button(usersPage, new SleekCoord(LIST_LEFT - 310, 10, 1, 0.5f), 300, "Mute", null, onClickedMute);
        kickButton.visible = banButton.visible = muteButton.visible = false;
        for (int i = 0; i < ROWS; i++)
        {
            // The start of -140 and the step of 50 are read back by rowIndex to tell which row was
            // clicked, so change them in both places together.
            userRows[i] = MenuKit.button(usersPage, new SleekCoord(LIST_LEFT, -140 + 50 * i, 1, 0.5f), 400, "", "", onClickedUser);
            banRows[i] = MenuKit.button(bansPage, new SleekCoord(LIST_LEFT, -140 + 50 * i, 1, 0.5f), 400, "", null, onClickedUnban);
        }
        usersScroll = scrollBar(usersPage, _ => refreshUsers());
        bansScroll = scrollBar(bansPage, _ => refreshBans());
        selectedUser = -1;
        usersOffset = bansOffset = 0;
        // -1 marks that nothing has been drawn yet, so the first refreshUsers does not take the
        // user count for a change.
        usersShown = -1;
        isOpen = false;
    }

    /// <summary>
    /// The handle fills the whole bar until place sizes it to the list.
    /// </summary>
    private static SleekSlider scrollBar(SleekElement page, Action<SleekElement> changed)
    {
        var s = new SleekSlider { position = new SleekCoord(LIST_LEFT + 410, -140, 1, 0.5f), size = new SleekCoord(20, 290), orientation = SleekOrientation.VERTICAL, handleSize = 1f };
        s.onChanged.add(changed);
        page.addChild(s);
        return s;
    }

    public static void open()
    {
        if (container is null) return;
        isOpen = true;
        HUDGame.slide(container, BELOW, SleekCoord.zero);
        container.visible = true;
        // Both pages are redrawn because close leaves them where they are, so either one may be in
        // view.
        refreshUsers();
        refreshBans();
    }

    public static void close()
    {
        isOpen = false;
        if (container is not null) HUDGame.slide(container, SleekCoord.zero, BELOW, true);
        clearSelection();
    }

    public static void onClickedPlayersTab(SleekElement _)
    {
        if (usersPage is null || bansPage is null) return;
        HUDGame.slide(usersPage, RIGHT, SleekCoord.zero);
        HUDGame.slide(bansPage, SleekCoord.zero, RIGHT);
        refreshUsers();
    }

    public static void onClickedBansTab(SleekElement _)
    {
        if (usersPage is null || bansPage is null) return;
        HUDGame.slide(usersPage, SleekCoord.zero, RIGHT);
        HUDGame.slide(bansPage, RIGHT, SleekCoord.zero);
        refreshBans();
    }

    /// <summary>The first entry shown for a list of n entries at a scroll value, and the handle's size.</summary>
    public static (int offset, float handle) page(int n, float value) =>
        n > 5 ? ((int)MathF.Ceiling(value * (n - ROWS)), (float)ROWS / n) : (0, 1f);

    private static int place(SleekSlider? scroll, SleekButton?[] rows, int n, string empty)
    {
        // With 10 entries and a scroll value of 0.5, page gives offset 2, the ceiling of 0.5 * 4,
        // and a handle of 0.6. Rounding up means that the slightest scroll already moves the list
        // by one.
        var (offset, handle) = page(n, scroll?.value ?? 0f);
        // Holds the offset between 0 and the last full page, so no row index falls below zero and
        // a list of six or more fills every row.
        offset = Math.Clamp(offset, 0, Math.Max(0, n - ROWS));
        if (scroll is not null) scroll.handleSize = handle;
        for (int i = 0; i < ROWS; i++)
        {
            if (rows[i] is not { } row) continue;
            // The first row stays visible even for an empty list, to carry the message set below.
            // After the clamp, it lacks an entry only when n is 0.
            row.visible = i + offset < n || i == 0;
            if (i + offset >= n && i == 0)
            {
                row.text = empty;
                row.color = row.textColor = Wendmire.Engine.Color.White;
            }
        }
        return offset;
    }

    /// <summary>The left edge of the list from the screen's right edge.</summary>
    public const int LIST_LEFT = -450;

    /// <summary>This player's round trip to the networking service, over the list.</summary>
    public static SleekLabel? pingLabel;

    /// <summary>The ping line: the round trip in milliseconds, or a dash before the first is measured.</summary>
    public static string pingText(int ms) => ms < 0 ? "Ping: -" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Ping: {ms} ms");

    public static void refreshUsers()
    {
        if (pingLabel is not null) pingLabel.text = pingText(NetworkManager.client.RoundTripMs);
        var users = NetworkUserList.users;
        // Joins and leaves move the indices, so a kept selection could act on someone else.
        if (usersShown != users.Count && usersShown != -1) clearSelection();
        usersShown = users.Count;
        usersOffset = place(usersScroll, userRows, users.Count, "Sorry: No Players");
        for (int i = 0; i < ROWS; i++)
        {
            if (userRows[i] is not { } row) continue;
            // The icon is looked up as the row's first child; a row without an image there still
            // gets its text.
            var icon = row.children.Count > 0 ? row.children[0] as SleekImage : null;
            int k = i + usersOffset;
            if (k >= users.Count)
            {
                // Removes the picture of a user shown here earlier; place has already hidden the
                // row or given it the empty message.
                icon?.setImage(null);
                continue;
            }
            var u = users[k];
            row.text = label(u);
            icon?.setImage(ReputationRank.getIcon(u.reputation));
            row.color = row.textColor = SleekColors.gold;
        }
    }

    /// <summary>
    /// Adds the nickname only for members of this player's own clan. The length test on clanHash
    /// keeps two players without a clan from counting as clan mates.
    /// </summary>
    public static string label(NetworkUser u) =>
        PlayerSettings.clanHash.Length > 0 && PlayerSettings.clanHash == u.clan && u.nickname.Length > 0 ? $"{u.name} [{u.nickname}]" : u.name;

    public static void refreshBans()
    {
        var bans = BanList.bans;
        bansOffset = place(bansScroll, banRows, bans.Count, "Sorry: No Bans");
        // Rows past the end are skipped, so the message place wrote into the first row of an empty
        // list stays.
        for (int i = 0; i < ROWS; i++)
            if (banRows[i] is { } row && i + bansOffset < bans.Count) row.text = "Unban " + bans[i + bansOffset].name;
    }

    /// <summary>
    /// Recovers the list index from the row's height on screen: a row at y 10 is (10 + 140) / 50 =
    /// 3, which with an offset of 2 gives entry 5.
    /// </summary>
    private static int rowIndex(SleekElement row, int offset) => offset + (row.position.offsetY + 140) / 50;

    /// <summary>
    /// Looks the user up afresh at each use and yields null once the index is out of range, so the
    /// handlers then do nothing.
    /// </summary>
    private static NetworkUser? selected =>
        selectedUser >= 0 && selectedUser < NetworkUserList.users.Count ? NetworkUserList.users[selectedUser] : null;

    public static void onClickedUser(SleekElement sender)
    {
        int k = rowIndex(sender, usersOffset);
        // A second click on the selected user fails this test and falls through to clearSelection,
        // as does a click on the message row of an empty list.
        if (k != selectedUser && k < NetworkUserList.users.Count)
        {
            selectedUser = k;
            var u = NetworkUserList.users[k];
            bool master = NetworkManager.isMaster;
            if (kickButton is not null)
            {
                // Visibility is set both ways, so each pick follows the current master state; mute
                // is offered to everyone.
                kickButton.visible = master;
                kickButton.text = LocalizedText.get(TextKey.kickButton) + " " + u.name;
            }
            if (banButton is not null)
            {
                banButton.visible = master;
                banButton.text = LocalizedText.get(TextKey.banButton) + " " + u.name;
            }
            showMute(u);
            return;
        }
        clearSelection();
    }

    /// <summary>
    /// Called again after each toggle, so the caption names what the next click will do.
    /// </summary>
    private static void showMute(NetworkUser u)
    {
        if (muteButton is null) return;
        muteButton.visible = true;
        muteButton.text = (u.muted ? "Unmute " : "Mute ") + u.name;
    }

    public static void clearSelection()
    {
        selectedUser = -1;
        if (kickButton is not null) kickButton.visible = false;
        if (banButton is not null) banButton.visible = false;
        if (muteButton is not null) muteButton.visible = false;
    }

    public static void onClickedKick(SleekElement _)
    {
        if (selected is not { } u) return;
        // Uses the user before clearSelection, which resets the index that selected depends on.
        RoomControl.kickPlayer(u.player, "Host kicking " + u.name + ".");
        clearSelection();
        refreshUsers();
    }

    public static void onClickedBan(SleekElement _)
    {
        if (selected is not { } u) return;
        // Passes the name and id along with the player, where a kick needs only the player.
        RoomControl.banPlayer(u.player, u.name, u.id, "Host banning " + u.name + ".");
        clearSelection();
        refreshUsers();
    }

    public static void onClickedMute(SleekElement _)
    {
        if (selected is not { } u) return;
        u.toggleMute();
        // The selection is kept so that the mute can be undone at once, but kick and ban go away
        // until a user is picked anew.
        if (kickButton is not null) kickButton.visible = false;
        if (banButton is not null) banButton.visible = false;
        showMute(u);
    }

    public static void onClickedUnban(SleekElement sender)
    {
        int k = rowIndex(sender, bansOffset);
        // Catches a click on the message row, where k is 0 and there are no bans.
        if (k >= BanList.bans.Count) return;
        if (!NetworkManager.isMaster) return;
        BanList.removeBan(k);
        // Also corrects the offset: with 7 bans scrolled to offset 1, removing one leaves 6 and
        // the offset returns to 0.
        refreshBans();
    }

    internal static void resetStatics()
    {
        container = usersPage = bansPage = null;
        isOpen = false;
        playersTab = bansTab = kickButton = banButton = muteButton = null;
        pingLabel = null;
        // The row arrays are readonly, so their entries are emptied in place.
        Array.Clear(userRows);
        Array.Clear(banRows);
        usersScroll = bansScroll = null;
        selectedUser = -1;
        usersOffset = bansOffset = 0;
        usersShown = -1;
    }
}
