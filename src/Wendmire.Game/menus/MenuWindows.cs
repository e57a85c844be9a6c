/*
 * Builds and runs the two windows a game is started from, one for offline play and one for hosting
 * a room, with the map column both contain. Choices live in static fields that are loaded from the
 * stored preferences on first use; a click or a typed text changes the field, stores it and then
 * redraws what shows it. Starting a game copies the choices into ServerConfig and only then calls
 * the network code. Windows are built hidden, and until build has run, open and close do nothing.
 */
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The map column the single-player and host windows share: the chosen map's name, description and picture, and
/// one button per map of the menu's list.
/// </summary>
internal sealed class MapPanel
{
    public readonly SleekBox mapBox, descriptionBox;
    public readonly SleekImage preview;

    /// <summary>
    /// Positions here use scale 0.5, so the offsets count from the middle of the container. The
    /// click handler comes from the owning window, which gets the map back out of the sender
    /// through mapOf.
    /// </summary>
    public MapPanel(SleekElement container, Action<SleekElement> onClickedMap)
    {
        mapBox = new SleekBox { position = new SleekCoord(-205, -255, 0.5f, 0.5f), size = new SleekCoord(200, 40) };
        container.addChild(mapBox);
        descriptionBox = new SleekBox { position = new SleekCoord(-205, -205, 0.5f, 0.5f), size = new SleekCoord(200, 150), fontSize = 13 };
        container.addChild(descriptionBox);
        // The picture is 320 × 180 at (10, 10) in a 340 × 200 box, which leaves a frame of 10 on
        // each side.
        var previewBox = new SleekBox { position = new SleekCoord(5, -255, 0.5f, 0.5f), size = new SleekCoord(340, 200) };
        container.addChild(previewBox);
        preview = new SleekImage { position = new SleekCoord(10, 10), size = new SleekCoord(320, 180) };
        previewBox.addChild(preview);
        // A button stores no map of its own: its place in the list can be told only from its
        // height, 50 further down per entry (40 of button, 10 of gap). mapOf undoes this sum, so
        // -45 and 50 must change in both places together.
        for (int i = 0; i < MapNames.menuMaps.Length; i++)
            MenuKit.button(container, new SleekCoord(-205, -45 + 50 * i, 0.5f, 0.5f), 200, MapNames.getName(MapNames.menuMaps[i]), null, onClickedMap);
    }

    /// <summary>
    /// Takes a map's number as menuMaps holds it, not its index in that list. The picture is found
    /// by the map's scene name under the shared path, so a renamed scene needs its picture renamed
    /// too.
    /// </summary>
    public void show(int map)
    {
        mapBox.text = LocalizedText.get(TextKey.mapLabel) + MapNames.getName(map);
        // The 26 characters go with the box's width of 200 and font size of 13; a change to either
        // calls for another limit.
        descriptionBox.text = wrap(MapNames.getDescription(map), 26);
        preview.setImage(MapPictures.PATH + MapNames.getSceneName(map));
    }

    /// <summary>Breaks a text into lines of at most about this many characters, at blanks.</summary>
    public static string wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        // Runs of blanks count as one, and an empty text gives an empty result. A line break
        // already in the text is no blank, so it stays inside its word and counts towards the
        // length.
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The 1 is the blank that would join the word to the line. With width 9, "aaaa bbbb
            // cc" gives 4 + 1 + 4 = 9, which still fits, then 9 + 1 + 2 = 12, so "cc" starts a new
            // line. A word longer than the width is not cut: it gets a line to itself.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        // The loop stores a line only when the next word overflows it, so the last one is still
        // waiting here.
        if (line.Length > 0) lines.Add(line.ToString());
        return string.Join('\n', lines);
    }

    /// <summary>The map a map button stands for, from where the button sits: (offsetY + 45) / 50.</summary>
    public static int mapOf(SleekElement button)
    {
        // The third button has i = 2 and offsetY = -45 + 100 = 55, and (55 + 45) / 50 gives 2
        // again.
        int index = (button.position.offsetY + 45) / 50;
        // As uint a negative index becomes a huge number, so one comparison catches both ends; an
        // index outside the list falls back to the first map.
        return (uint)index < (uint)MapNames.menuMaps.Length ? MapNames.menuMaps[index] : MapNames.menuMaps[0];
    }
}

/// <summary>The single-player window: a map and a game mode, both remembered, and Play.</summary>
public static partial class SingleplayerMenu
{
    /// <summary>
    /// The host window stores its map and mode under other keys, so each window remembers its own
    /// choice.
    /// </summary>
    public const string MAP_KEY = "singleplayerMap", MODE_KEY = "singleplayerMode";

    /// <summary>
    /// The static constructor runs after these initialisers and replaces both values with the
    /// stored ones, or with the defaults given there.
    /// </summary>
    public static int map = 1, mode;
    public static SleekFrame? container;
    private static MapPanel? maps;
    private static SleekButton? modeButton;
    private static SleekImage? modeIcon;

    static SingleplayerMenu() => initialise();

    /// <summary>
    /// Kept apart from the static constructor, which the runtime runs only once, so that
    /// resetStatics can read the preferences again.
    /// </summary>
    internal static void initialise()
    {
        map = SettingsValues.readInt(MAP_KEY, 1);
        mode = SettingsValues.readInt(MODE_KEY, 0);
    }

    /// <summary>
    /// The mode button starts without text or picture; showMode fills in both, so it has to come
    /// after the button and its icon exist. Calling build again replaces the references with those
    /// of a new window.
    /// </summary>
    public static void build(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.PARKED, false);
        maps = new MapPanel(container, onClickedMap);
        MenuKit.button(container, new SleekCoord(5, -45, 0.5f, 0.5f), 340, LocalizedText.playButton, MenuKit.GO_ICON, onClickedHost);
        modeButton = MenuKit.button(container, new SleekCoord(5, 5, 0.5f, 0.5f), 340, "", null, onClickedMode);
        modeIcon = MenuKit.icon(modeButton, null);
        MenuKit.back(container, onClickedBack);
        MenuKit.showMode(modeButton, modeIcon, mode);
        updateMap();
    }

    public static void open()
    {
        if (container is not null) MenuKit.slideIn(container);
    }

    public static void close()
    {
        // The true hides the window once it has slid out.
        if (container is not null) MenuKit.slideOut(container, true);
    }

    public static void updateMap() => maps?.show(map);

    public static void onClickedMap(SleekElement sender)
    {
        map = MapPanel.mapOf(sender);
        Preferences.SetInt(MAP_KEY, map);
        updateMap();
    }

    public static void onClickedMode(SleekElement sender)
    {
        // The clamp matters for a stored value out of range. A stored 7 looks like Gold, as
        // modeLook shows it; a step back then goes from 3 to 2, while without the clamp 6 would be
        // above the maximum and wrap to 0. The first mouse button steps forward, another one back.
        mode = MenuKit.cycle(Math.Clamp(mode, 0, 3), 0, 3, MenuKit.leftClick);
        Preferences.SetInt(MODE_KEY, mode);
        if (modeButton is not null && modeIcon is not null) MenuKit.showMode(modeButton, modeIcon, mode);
    }

    public static void onClickedHost(SleekElement _)
    {
        close();
        play(map, mode);
    }

    public static void onClickedBack(SleekElement _)
    {
        close();
        PlayMenu.open();
    }

    /// <summary>Play: an offline session on the map in the mode; always PvP, never dedicated, saved here.</summary>
    public static void play(int map, int mode)
    {
        // The parameters hide the fields of the same name, so a caller can start another map or
        // mode without changing the remembered choice. All settings are written before the switch
        // to offline.
        ServerConfig.serverName = "singleplayer";
        ServerConfig.map = map;
        ServerConfig.pvp = true;
        ServerConfig.mode = mode;
        ServerConfig.dedicated = false;
        ServerConfig.clientSaves = false;
        ServerConfig.isOpen = false;
        if (NetworkManager.tool is { } manager) manager.SwitchToOffline();
        else Log.Error("Menu", "There is no network manager to start the offline game with.");
    }

    /// <summary>
    /// Drops the references to the old elements, so open, close and updateMap do nothing until
    /// build runs again, and takes the choices from the preferences anew.
    /// </summary>
    internal static void resetStatics()
    {
        initialise();
        container = null;
        maps = null;
        modeButton = null;
        modeIcon = null;
    }
}

/// <summary>The host window: map, PvP, mode, sync, player limit, room name and password, all remembered, and Host.</summary>
public static partial class HostMenu
{
    public const string DEFAULT_NAME = "Wendmire Server";
    public const string DEFAULT_ROOM = "Dreskavale Server";

    public static string name = DEFAULT_NAME, password = "", roomName = DEFAULT_ROOM;
    public static int maxPlayers = 8, map = 1, mode;
    /// <summary>
    /// The window built below has buttons for pvp and save only; dedicated and openServer come from
    /// the preferences and are passed on by choices.
    /// </summary>
    public static bool pvp = true, dedicated, save, openServer;

    public static SleekFrame? container;
    private static MapPanel? maps;
    private static SleekButton? pvpButton, modeButton, saveButton;
    private static SleekImage? pvpIcon, modeIcon, saveIcon;

    static HostMenu() => initialise();

    internal static void initialise()
    {
        name = Preferences.GetString("multiplayerName", DEFAULT_NAME);
        // Stored in protected form, so it must be read through readSecret, the counterpart of the
        // writeSecret in onTypedPassword.
        password = MenuKit.readSecret("multiplayerPass");
        maxPlayers = SettingsValues.readInt("multiplayerPlayers", 8);
        // This key holds the room name, whatever it says. onTypedRoomName writes the same key, and
        // renaming it would lose the names players have stored.
        roomName = Preferences.GetString("multiplayerPort", DEFAULT_ROOM);
        map = SettingsValues.readInt("multiplayerMap", 1);
        pvp = SettingsValues.readBool("multiplayerPvp", true);
        mode = SettingsValues.readInt("multiplayerMode", 0);
        dedicated = SettingsValues.readBool("multiplayerDedicated", false);
        save = SettingsValues.readBool("multiplayerSave", false);
        openServer = SettingsValues.readBool("multiplayerOpen", false);
    }

    public static void build(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.PARKED, false);
        maps = new MapPanel(container, onClickedMap);
        MenuKit.button(container, new SleekCoord(5, -45, 0.5f, 0.5f), 340, LocalizedText.get(TextKey.startHostButton), MenuKit.GO_ICON, onClickedHost);
        pvpButton = MenuKit.button(container, new SleekCoord(5, 5, 0.5f, 0.5f), 165, "", null, onClickedPvp);
        pvpIcon = MenuKit.icon(pvpButton, null);
        modeButton = MenuKit.button(container, new SleekCoord(180, 5, 0.5f, 0.5f), 165, "", null, onClickedMode);
        modeIcon = MenuKit.icon(modeButton, null);
        saveButton = MenuKit.button(container, new SleekCoord(5, 55, 0.5f, 0.5f), 340, "", null, onClickedSave);
        saveIcon = MenuKit.icon(saveButton, null);
        // Written in the invariant culture because parsePlayers reads the field in that culture.
        MenuKit.field(container, new SleekCoord(5, 155, 0.5f, 0.5f), 340, maxPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture),
            LocalizedText.get(TextKey.maxPlayersLabel), onClickedPlayers);
        MenuKit.field(container, new SleekCoord(5, 205, 0.5f, 0.5f), 340, roomName, LocalizedText.get(TextKey.hostServerNameLabel), onTypedRoomName);
        // The '#' is this field's mask; the other two fields keep the default, PLAIN. On screen it
        // stands above them, at 105 against 155 and 205.
        MenuKit.field(container, new SleekCoord(5, 105, 0.5f, 0.5f), 340, password, LocalizedText.get(TextKey.passwordLabel), onTypedPassword, '#');
        MenuKit.back(container, onClickedBack);
        // The toggle and mode buttons were made with empty texts, so these calls give them their
        // first look and must follow the creation of every button and icon.
        showToggles();
        MenuKit.showMode(modeButton, modeIcon, mode);
        updateMap();
    }

    private static void showToggles()
    {
        // Before build the choice can still be flipped and stored, there is just nothing to
        // redraw. Each icon is made right after its button and cleared with it, which is what the
        // ! on the icons below relies on.
        if (pvpButton is null || saveButton is null) return;
        (pvpButton.text, pvpButton.tooltip, string pvpPath) = pvp
            ? (LocalizedText.get(TextKey.optionPvp), LocalizedText.get(TextKey.pvpHint), "Textures/Icons/pvp")
            : (LocalizedText.get(TextKey.optionPve), LocalizedText.get(TextKey.pveHint), "Textures/Icons/pve");
        pvpIcon!.setImage(pvpPath);
        (saveButton.text, saveButton.tooltip, string savePath) = save
            ? (LocalizedText.get(TextKey.optionSync), LocalizedText.get(TextKey.syncHint), "Textures/Icons/saveGlobal")
            : (LocalizedText.get(TextKey.optionNoSync), LocalizedText.get(TextKey.noSyncHint), "Textures/Icons/saveLocal");
        saveIcon!.setImage(savePath);
    }

    /// <summary>Opens the host window; the hosting flow also calls it after a room could not be created.</summary>
    public static void open()
    {
        if (container is null) return;
        MenuKit.slideIn(container);
        // The map field is public and may have changed while the window was away, so the column is
        // drawn again at each opening.
        updateMap();
    }

    public static void close()
    {
        if (container is not null) MenuKit.slideOut(container, true);
    }

    public static void updateMap() => maps?.show(map);

    public static void onClickedMap(SleekElement sender)
    {
        map = MapPanel.mapOf(sender);
        Preferences.SetInt("multiplayerMap", map);
        updateMap();
    }

    public static void onClickedMode(SleekElement _)
    {
        mode = MenuKit.cycle(Math.Clamp(mode, 0, 3), 0, 3, MenuKit.leftClick);
        Preferences.SetInt("multiplayerMode", mode);
        if (modeButton is not null && modeIcon is not null) MenuKit.showMode(modeButton, modeIcon, mode);
    }

    public static void onClickedPvp(SleekElement _)
    {
        pvp = !pvp;
        MenuKit.flag("multiplayerPvp", pvp);
        showToggles();
    }

    public static void onClickedSave(SleekElement _)
    {
        save = !save;
        MenuKit.flag("multiplayerSave", save);
        showToggles();
    }

    public static void onTypedPassword(SleekElement sender)
    {
        // The cast holds as long as this handler is attached to a SleekField only. The password is
        // stored at each change, not first when hosting.
        password = ((SleekField)sender).text;
        MenuKit.writeSecret("multiplayerPass", password);
    }

    public static void onTypedRoomName(SleekElement sender)
    {
        roomName = ((SleekField)sender).text;
        Preferences.SetString("multiplayerPort", roomName);
    }

    /// <summary>
    /// The player limit as typed: empty is 8 (the field stays empty), what is no number is 8, above 12 is 12 and
    /// below 1 is 1 (the field then shows the value taken); a number in range is kept as typed.
    /// </summary>
    public static (int players, string? corrected) parsePlayers(string text)
    {
        // A null correction leaves the field alone, so a player can clear it and type a new number
        // without an 8 appearing at once.
        if (text.Length == 0) return (8, null);
        // A number too large for an int fails here as well: "99999999999" gives 8, while "20"
        // parses and is cut to 12 below. Blanks around a number are accepted, so " 5 " gives 5 and
        // stays as typed.
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign | System.Globalization.NumberStyles.AllowLeadingWhite | System.Globalization.NumberStyles.AllowTrailingWhite,
                System.Globalization.CultureInfo.InvariantCulture, out int n))
            return (8, "8");
        if (n > 12) return (12, "12");
        // A leading sign is allowed above, so "-3" parses and ends here as 1, just like "0".
        if (n < 1) return (1, "1");
        return (n, null);
    }

    public static void onClickedPlayers(SleekElement sender)
    {
        var field = (SleekField)sender;
        (maxPlayers, string? corrected) = parsePlayers(field.text);
        // Only a changed value is written back, so a valid entry is not rewritten under the
        // player's hands. What is stored next lies within 1 to 12, as parsePlayers returns nothing
        // else.
        if (corrected is not null) field.setText(corrected);
        Preferences.SetInt("multiplayerPlayers", maxPlayers);
    }

    /// <summary>The window's choices as the hosting flow takes them.</summary>
    public static HostChoices choices() => new()
    {
        name = name,
        roomName = roomName,
        password = password,
        maxPlayers = maxPlayers,
        map = map,
        pvp = pvp,
        mode = mode,
        dedicated = dedicated,
        save = save,
        openServer = openServer,
    };

    public static void onClickedHost(SleekElement _)
    {
        // Tested before close, or the window would slide away although host then refuses the empty
        // name.
        if (name.Length == 0) return;
        close();
        host(choices());
    }

    public static void onClickedBack(SleekElement _)
    {
        close();
        PlayMenu.open();
    }

    /// <summary>
    /// Host: the session settings from the window's choices, then the room. An empty session name does nothing,
    /// as the window's Host button does.
    /// </summary>
    public static void host(HostChoices c)
    {
        // Repeated here because host is public and can be called with choices that did not come
        // through the button.
        if (c.name.Length == 0) return;
        // The record's properties can be set only at creation, so later changes in the window do
        // not reach the remembered choices.
        lastHosted = c;
        ServerConfig.serverName = c.name;
        ServerConfig.map = c.map;
        ServerConfig.pvp = c.pvp;
        ServerConfig.mode = c.mode;
        ServerConfig.dedicated = c.dedicated;
        ServerConfig.clientSaves = c.save;
        ServerConfig.isOpen = c.openServer;
        // Comes last so that the session settings are in place when the room is asked for. Limit,
        // room name and password go along as arguments and are not written to ServerConfig here.
        RoomControl.hostRoom(c.maxPlayers, c.roomName, c.password, true);
    }

    /// <summary>The choices of the last room hosted, which a dedicated host opens again after its service is back.</summary>
    public static HostChoices? lastHosted;

    /// <summary>
    /// Also forgets the last hosted room, so after a reset there are no choices to open again until
    /// host runs.
    /// </summary>
    internal static void resetStatics()
    {
        initialise();
        lastHosted = null;
        container = null;
        maps = null;
        pvpButton = modeButton = saveButton = null;
        pvpIcon = modeIcon = saveIcon = null;
    }
}

/// <summary>What the host window hands on: its choices, with the window's defaults.</summary>
public sealed record HostChoices
{
    // The password stays out of every text made of the choices.
    public override string ToString() => $"{roomName} on map {map}, {maxPlayers} players{(password.Length > 0 ? ", with a password" : "")}";

    public string name { get; init; } = "Wendmire Server";
    public string roomName { get; init; } = "Wendmire Server";
    /// <summary>
    /// Held here as plain text. The text a record generates by itself would list this value;
    /// ToString above tells only whether it is empty.
    /// </summary>
    public string password { get; init; } = "";
    public int maxPlayers { get; init; } = 8;
    public int map { get; init; } = 1;
    public bool pvp { get; init; } = true;
    /// <summary>
    /// Without a value this is 0, the Normal mode in MenuKit.modeLook.
    /// </summary>
    public int mode { get; init; }
    public bool dedicated { get; init; }
    public bool save { get; init; }
    public bool openServer { get; init; }
}
