/*
 * Shows the lobby's rooms as rows, keeps the player's filters and joins the room that is clicked.
 * The static constructor reads the stored filters, build then creates the window, and the filter
 * buttons go through stepFilter, which stores the new value and redraws the captions. Changing a
 * filter does not touch the list: Search passes the filters to RoomControl, and load draws
 * whatever RoomControl.filtered then holds. The scroll bar also ends in load, which sets
 * scrollOffset; onClickedServer combines that offset with the row's height on the screen to find
 * the entry again.
 */
using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The server browser: the lobby's rooms as clickable rows, filters that are remembered, and a join by click (with
/// the typed password for a passworded room). The list changes only on Refresh or Search.
/// </summary>
public static partial class ServerBrowserMenu
{
    public const string NO_SERVERS = "Sorry: No servers found.";
    /// <summary>
    /// A step of 50 for rows 40 high leaves a gap of 10. ROW_STEP is used both to place a row and
    /// to find its entry on a click, so the two uses must stay in agreement.
    /// </summary>
    public const int ROW_WIDTH = 700, ROW_HEIGHT = 40, ROW_STEP = 50;

    /// <summary>
    /// These starting values hold only until the static constructor has called initialise, which
    /// replaces them with the stored ones. The password is both remembered and sent when joining a
    /// protected room.
    /// </summary>
    public static string serverName = "", password = "", lastServer = "";
    /// <summary>
    /// The value for no restriction differs: 0 for style, saves and map, -1 for type, and 3 for
    /// players, where 0 and 1 are real choices. A mapFilter above 0 is a position in
    /// MapNames.playableMaps counted from 1, not a map number.
    /// </summary>
    public static int pvpFilter, hostFilter, saveFilter, playersFilter = 3, typeFilter = -1, mapFilter;
    public static bool hidePassworded = true;

    public static SleekFrame? container, rowFrame;
    /// <summary>
    /// Has one place per slot on the screen, not per room, so with fewer rooms than slots the
    /// places at the end stay null. It is empty when no room is shown.
    /// </summary>
    public static SleekButton[] rows = [];
    /// <summary>
    /// Index in RoomControl.filtered of the topmost row; load sets it and onClickedServer relies on
    /// it.
    /// </summary>
    public static int scrollOffset;
    public static SleekSlider? scrollbar;
    private static SleekButton? pvpButton, typeButton, playersButton, saveButton, mapButton, passwordedButton;
    private static SleekImage? pvpIcon, typeIcon, playersIcon, saveIcon, passwordedIcon;

    /// <summary>
    /// Runs before the first use of the class, so the filters are loaded even if the window has not
    /// been built.
    /// </summary>
    static ServerBrowserMenu() => initialise();

    /// <summary>
    /// The defaults given here are used when a key has no stored value, and must match those of the
    /// fields above. resetStatics calls it too, to return to the stored state.
    /// </summary>
    internal static void initialise()
    {
        serverName = Preferences.GetString("serversName", "");
        // Goes through MenuKit's secret pair, not plain Preferences; onTypedPassword writes with
        // the matching method, so both have to use the same key.
        password = MenuKit.readSecret("serversPass");
        pvpFilter = SettingsValues.readInt("serversMode", 0);
        hostFilter = SettingsValues.readInt("serversHost", 0);
        saveFilter = SettingsValues.readInt("serversSave", 0);
        playersFilter = SettingsValues.readInt("serversPlayers", 3);
        typeFilter = SettingsValues.readInt("serversType", -1);
        mapFilter = SettingsValues.readInt("serversMap", 0);
        hidePassworded = SettingsValues.readBool("nopass", true);
        lastServer = Preferences.GetString("lastsv", "");
    }

    /// <summary>
    /// The container must be set before the first filterButton call, which adds to it, and
    /// showFilters must come last, because it expects the filter buttons and icons to exist.
    /// </summary>
    public static void build(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.PARKED, false);
        // Rows get a frame of their own so that load can clear them without removing the buttons
        // and the scroll bar.
        rowFrame = new SleekFrame { size = MenuKit.FULL };
        container.addChild(rowFrame);
        rows = [];
        MenuKit.button(container, left(-270), 200, LocalizedText.get(TextKey.refreshButton), "Textures/Icons/refresh", onClickedRefresh);
        MenuKit.button(container, left(-220), 200, LocalizedText.get(TextKey.searchButton), "Textures/Icons/search", onClickedSearch);
        MenuKit.field(container, left(-170), 200, serverName, LocalizedText.get(TextKey.serverNameLabel), onTypedServerName);
        MenuKit.field(container, left(-120), 200, password, LocalizedText.get(TextKey.passwordLabel), onTypedPassword, '#');
        (pvpButton, pvpIcon) = filterButton(-70, onClickedMode);
        (typeButton, typeIcon) = filterButton(-20, onClickedType);
        (playersButton, playersIcon) = filterButton(30, onClickedPlayers);
        (saveButton, saveIcon) = filterButton(80, onClickedSave);
        mapButton = MenuKit.button(container, left(130), 200, "", null, onClickedMap);
        (passwordedButton, passwordedIcon) = filterButton(180, onClickedPassworded);
        MenuKit.back(container, onClickedBack);
        scrollbar = new SleekSlider { position = new SleekCoord(-30, 10, 1f, 0f), size = new SleekCoord(20, -20, 0f, 1f), orientation = SleekOrientation.VERTICAL, handleSize = 1f };
        // Moving the bar rebuilds the rows from its new value; the rows themselves do not slide.
        scrollbar.onChanged.add(_ => load());
        container.addChild(scrollbar);
        showFilters();
    }

    private static SleekCoord left(int y) => new(10, y, 0f, 0.5f);

    /// <summary>
    /// Gives back the button with an empty icon inside it; caption and picture are filled in by
    /// showFilters.
    /// </summary>
    private static (SleekButton, SleekImage) filterButton(int y, Action<SleekElement> click)
    {
        var b = MenuKit.button(container!, left(y), 200, "", null, click);
        return (b, MenuKit.icon(b, null));
    }

    private static void showFilters()
    {
        // This one check stands for all the filter elements: build makes this button first and
        // calls showFilters only after the others, so the null-forgiving accesses below hold.
        if (pvpButton is null) return;
        (pvpButton.text, string? pvpPath) = pvpFilter switch
        {
            1 => (LocalizedText.get(TextKey.filterPvp), "Textures/Icons/pvp"),
            2 => (LocalizedText.get(TextKey.filterPve), "Textures/Icons/pve"),
            _ => (LocalizedText.get(TextKey.filterAnyStyle), (string?)null),
        };
        pvpIcon!.setImage(pvpPath);
        // Types 0 to 3 take the look of the game mode. Any other value resets tooltip, both
        // colours and icon along with the text, so nothing of a mode shown before stays on the
        // button.
        if (typeFilter is >= 0 and <= 3)
        {
            MenuKit.showMode(typeButton!, typeIcon!, typeFilter);
        }
        else
        {
            typeButton!.text = LocalizedText.get(TextKey.filterAnyMode);
            typeButton.tooltip = "";
            typeButton.color = typeButton.textColor = Color.White;
            typeIcon!.setImage(null);
        }
        (playersButton!.text, string? playersPath) = playersFilter switch
        {
            0 => (LocalizedText.get(TextKey.filterSpare), "Textures/Icons/sparePlayers"),
            1 => (LocalizedText.get(TextKey.filterEmpty), "Textures/Icons/emptyPlayers"),
            _ => (LocalizedText.get(TextKey.filterAnySpace), (string?)null),
        };
        playersIcon!.setImage(playersPath);
        (saveButton!.text, string? savePath) = saveFilter switch
        {
            1 => (LocalizedText.get(TextKey.filterNoSync), "Textures/Icons/saveLocal"),
            2 => (LocalizedText.get(TextKey.filterSync), "Textures/Icons/saveGlobal"),
            _ => (LocalizedText.get(TextKey.filterAnySyncing), (string?)null),
        };
        saveIcon!.setImage(savePath);
        // The filter counts from 1, hence the minus one: 1 names playableMaps[0]. A stored value
        // beyond the list reads as any map, just as applyFilters treats it.
        mapButton!.text = mapFilter > 0 && mapFilter <= MapNames.playableMaps.Length
            ? MapNames.getName(MapNames.playableMaps[mapFilter - 1])
            : LocalizedText.get(TextKey.filterAnyMap);
        (passwordedButton!.text, string passPath) = hidePassworded
            ? (LocalizedText.get(TextKey.filterNotPassworded), "Textures/Icons/nopass")
            : (LocalizedText.get(TextKey.filterPassworded), "Textures/Icons/password");
        passwordedIcon!.setImage(passPath);
    }

    public static void open()
    {
        if (container is not null) MenuKit.slideIn(container);
    }

    public static void close()
    {
        if (container is not null) MenuKit.slideOut(container, true);
    }

    public static void onClickedBack(SleekElement _)
    {
        close();
        PlayMenu.open();
    }

    // A stored value outside a filter's cycle steps from the nearest end, as the players filter's 3 does.
    public static void onClickedMode(SleekElement _) => pvpFilter = stepFilter("serversMode", pvpFilter, 0, 2);
    /// <summary>
    /// The cycle begins at -1, for any mode, because 0 is already a mode.
    /// </summary>
    public static void onClickedType(SleekElement _) => typeFilter = stepFilter("serversType", typeFilter, -1, 3);
    public static void onClickedPlayers(SleekElement _) => playersFilter = stepFilter("serversPlayers", playersFilter, 0, 2);
    public static void onClickedSave(SleekElement _) => saveFilter = stepFilter("serversSave", saveFilter, 0, 2);
    /// <summary>
    /// The upper end is the length and not the length less one, since 0 is taken by any map.
    /// </summary>
    public static void onClickedMap(SleekElement _) => mapFilter = stepFilter("serversMap", mapFilter, 0, MapNames.playableMaps.Length);

    public static void onClickedPassworded(SleekElement _)
    {
        hidePassworded = !hidePassworded;
        MenuKit.flag("nopass", hidePassworded);
        showFilters();
    }

    /// <summary>
    /// Steps forward on a left click and backward otherwise, and stores the result. From outside
    /// the range, forward enters at min and backward at max: a playersFilter of 3 with range 0 to 2
    /// becomes 0 or 2.
    /// </summary>
    private static int stepFilter(string key, int value, int min, int max)
    {
        bool forward = MenuKit.leftClick;
        int next = value > max ? (forward ? min : max) : value < min ? (forward ? min : max) : MenuKit.cycle(value, min, max, forward);
        // The callers assign the returned value as well, but only after showFilters has run. A new
        // filter therefore needs its own case in the switch, or its caption lags one click behind.
        Preferences.SetInt(key, next);
        // The field is written before the captions are read back from it.
        switch (key)
        {
            case "serversMode": pvpFilter = next; break;
            case "serversType": typeFilter = next; break;
            case "serversPlayers": playersFilter = next; break;
            case "serversSave": saveFilter = next; break;
            case "serversMap": mapFilter = next; break;
        }
        showFilters();
        return next;
    }

    /// <summary>
    /// Stored as it is typed, but the rows stay as they are until Search passes the name on.
    /// </summary>
    public static void onTypedServerName(SleekElement sender)
    {
        serverName = ((SleekField)sender).text;
        Preferences.SetString("serversName", serverName);
    }

    public static void onTypedPassword(SleekElement sender)
    {
        password = ((SleekField)sender).text;
        MenuKit.writeSecret("serversPass", password);
    }

    /// <summary>
    /// Draws the rows from what RoomControl holds at this moment; rooms that arrive later are drawn
    /// through updateList. The window's filters are not applied again here.
    /// </summary>
    public static void onClickedRefresh(SleekElement _)
    {
        RoomControl.sortRooms();
        RoomControl.connectToMaster();
        load();
    }

    /// <summary>
    /// Filtering has to come first, because load only reads the finished result.
    /// </summary>
    public static void onClickedSearch(SleekElement _)
    {
        applyFilters();
        load();
    }

    /// <summary>Filters the room list with the window's settings; the ping is never a filter here.</summary>
    public static void applyFilters()
    {
        // Turns the position in the filter into a real map number, with 0 for any map or a
        // position outside the list.
        int map = mapFilter > 0 && mapFilter <= MapNames.playableMaps.Length ? MapNames.playableMaps[mapFilter - 1] : 0;
        RoomControl.filterRooms(serverName, pvpFilter, hostFilter, saveFilter, playersFilter, 0, typeFilter, map, hidePassworded);
    }

    /// <summary>Redraws the rows; the room list calls it after it sorted the rooms again.</summary>
    public static void updateList() => load();

    /// <summary>Pings are not shown in the rows.</summary>
    public static void updatePing(int row, int ping) => _ = (row, ping);

    /// <summary>How many rows the screen has room for.</summary>
    public static int rowSlots => Math.Max(1, (SleekElement.screenHeight - 20) / ROW_STEP);

    /// <summary>The first entry shown for n entries, the number of slots and the scroll bar's value.</summary>
    public static (int offset, float handle) scrollWindow(int entries, int slots, float value) =>
        entries >= slots ? ((int)MathF.Ceiling(value * (entries - slots)), 0.2f) : (0, 1f);

    /// <summary>Rebuilds the rows from the shown entries, from the scroll bar's place.</summary>
    public static void load()
    {
        // Does nothing before build or after a reset, so the room list may call updateList at any
        // time.
        if (rowFrame is null || scrollbar is null) return;
        // Old rows are removed before either branch adds new ones; otherwise each load would pile
        // rows on top of the last.
        rowFrame.removeChildren();
        var shown = RoomControl.filtered;
        if (shown.Length == 0)
        {
            scrollOffset = 0;
            scrollbar.handleSize = 1f;
            rows = [];
            // A button for its looks only: it gets no click handler, so it cannot be mistaken for
            // a room.
            var none = new SleekButton { position = new SleekCoord(-740, 10, 1f, 0f), size = new SleekCoord(ROW_WIDTH, ROW_HEIGHT), text = NO_SERVERS };
            rowFrame.addChild(none);
            MenuKit.icon(none, MenuRegister.ERROR_ICON);
            return;
        }
        // With a screen height of 720 there are (720 - 20) / 50 = 14 slots. For 20 rooms and the
        // bar at 0.5 the offset is the ceiling of 0.5 * 6, so entries 3 to 16 are shown; at 1 it
        // is 6, which ends on the last room.
        int slots = rowSlots;
        rows = new SleekButton[slots];
        (scrollOffset, scrollbar.handleSize) = scrollWindow(shown.Length, slots, scrollbar.value);
        for (int i = 0; i < slots && i < shown.Length && scrollOffset + i < shown.Length; i++)
        {
            // The row's y carries its slot number, 10 for the first and 60 for the second;
            // onClickedServer reads it back from there.
            var row = buildRow(shown[scrollOffset + i], 10 + ROW_STEP * i);
            rowFrame.addChild(row);
            rows[i] = row;
        }
    }

    /// <summary>A row's text: both counts leave out one slot.</summary>
    public static string rowText(ServerEntry e) =>
        "   " + e.name + " with " + (e.players - 1).ToString(CultureInfo.InvariantCulture) + "/" + (e.maxPlayers - 1).ToString(CultureInfo.InvariantCulture)
        + " players on " + MapNames.getName(e.map);

    private static SleekButton buildRow(ServerEntry e, int y)
    {
        var row = new SleekButton
        {
            position = new SleekCoord(-740, y, 1f, 0f),
            size = new SleekCoord(ROW_WIDTH, ROW_HEIGHT),
            text = rowText(e),
            alignment = TextAnchor.MiddleLeft,
        };
        // Modes 0, 1 and 2 keep the normal colours; any other, such as 3, turns the row gold.
        if (e.mode is not (0 or 1 or 2)) row.color = row.textColor = SleekColors.gold;
        row.onClicked.add(onClickedServer);
        // A scale of 1 measures from the row's right edge and 0 from its left. The three icons on
        // the right stand 40 apart, while the last-server mark and the password icon have negative
        // offsets from the left edge and so stand outside the row.
        image(row, -76, 1f, e.pvp ? "Textures/Icons/pvp" : "Textures/Icons/pve");
        image(row, -116, 1f, MenuKit.modeLook(e.mode).icon);
        image(row, -36, 1f, e.clientSaves ? "Textures/Icons/saveGlobal" : "Textures/Icons/saveLocal");
        if (e.address == lastServer && lastServer.Length > 0) image(row, -44, 0f, MenuKit.GO_ICON);
        if (e.hasPassword) image(row, -75, 0f, "Textures/Icons/password");
        return row;
    }

    private static void image(SleekElement row, int x, float scaleX, string path)
    {
        // Half the icon's height of 32 is taken off the middle, which centres it in the row.
        var i = new SleekImage { position = new SleekCoord(x, -16, scaleX, 0.5f), size = new SleekCoord(32, 32) };
        i.setImage(path);
        row.addChild(i);
    }

    /// <summary>A click on a row: full and protected rooms are refused here; any other is joined.</summary>
    public static void onClickedServer(SleekElement sender)
    {
        // Reverses the placing in load: a row at y 110 is slot (110 - 10) / 50 = 2, and with a
        // scrollOffset of 3 it is entry 5. Changing the top margin of 10 in one place only would
        // select wrong rooms.
        int index = scrollOffset + (sender.position.offsetY - 10) / ROW_STEP;
        // As an unsigned number a negative index becomes very large, so one comparison covers both
        // ends, including a list that has become shorter since the rows were drawn.
        if ((uint)index >= (uint)RoomControl.filtered.Length) return;
        var entry = RoomControl.filtered[index];
        if (entry.players >= entry.maxPlayers)
        {
            MenuRegister.openError(LocalizedText.get(TextKey.errorServerFull), "Textures/Icons/fullPlayers");
            return;
        }
        // Only a missing password is caught here; whether a typed one is right is not known at
        // this point. Both refusals return before close, so the browser stays open.
        if (entry.hasPassword && password.Length == 0)
        {
            MenuRegister.openError(LocalizedText.get(TextKey.errorServerProtected), "Textures/Icons/password");
            return;
        }
        close();
        MenuRegister.openInfo(LocalizedText.connectingInfo, MenuKit.GO_ICON);
        // Remembered before the join is tried, so the room is marked in the list even if joining
        // then fails.
        lastServer = entry.address;
        Preferences.SetString("lastsv", lastServer);
        // The typed password goes along only for a protected room; an open room gets an empty one,
        // even if the field is filled.
        RoomControl.joinRoom(entry.address, entry.port, entry.hasPassword ? password : "");
    }

    /// <summary>
    /// Reads the filters from the store again and forgets the window's elements, after which open,
    /// close, load and showFilters do nothing until the next build.
    /// </summary>
    internal static void resetStatics()
    {
        initialise();
        container = rowFrame = null;
        rows = [];
        scrollOffset = 0;
        scrollbar = null;
        pvpButton = typeButton = playersButton = saveButton = mapButton = passwordedButton = null;
        pvpIcon = typeIcon = playersIcon = saveIcon = passwordedIcon = null;
    }
}
