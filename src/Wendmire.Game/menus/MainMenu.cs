/*
 * Builds the main menu and the play window and moves the player between them and the windows they
 * lead to. MainMenu.build makes its own controls, then has the play, character and options windows
 * built inside its container; PlayMenu adds the windows behind its own buttons to that same
 * container. Navigation handlers close the current window and open the next, while the link
 * buttons go through MenuLinks and Log Out quits. MainMenu and PlayMenu each keep their container
 * in a static field, and their open and close do nothing while it is null.
 */
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The addresses the main menu's links open: settings of the build. Where none is set, or nothing can open it,
/// the menu logs what it would have opened.
/// </summary>
public static class MenuLinks
{
    public static string news = "";
    public static string wiki = "";
    public static string bugReport = "";
    public static string support = "";

    public static void openLink(string what, string address)
    {
        // Returns early so that OpenUrl is not called with an empty address.
        if (address.Length == 0)
        {
            Log.Info("Menu", $"No address is set for the {what} link.");
            return;
        }
        // Logged before the call, so the address is on record even when nothing opens it.
        Log.Info("Menu", $"Opening the {what} link: {address}");
        Application.OpenUrl(address);
    }

    internal static void resetStatics() => news = wiki = bugReport = support = "";
}

/// <summary>
/// The main menu: a banner with the title, the version line and the supporters box (the banner is the news
/// link), Play, Character, Options and Log Out down the left, and the three links down the right.
/// </summary>
public static class MainMenu
{
    public const string AUTHOR = "A survival sandbox";
    public const string CREDITS = "Made with our own engine; music and art made in code.";
    public const string OFFLINE_NEWS = "Sorry: Offline game";
    public const string NO_SUPPORTERS = "Sorry: Can't load supporters list...";


    public static SleekFrame? container;
    public static SleekButton? newsButton;
    public static SleekBox? newsBox;
    public static SleekLabel? titleLabel;
    public static SleekLabel? authorLabel;
    public static SleekLabel? versionLabel;

    /// <summary>Builds the main menu and, behind it, every window it leads to.</summary>
    public static void build(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.RIGHT, true);
        // The whole banner is one button, and the title, version and supporters box lie inside it,
        // so their coordinates are relative to it. Its size is the container's full width less 20,
        // by 100 high.
        newsButton = new SleekButton { position = new SleekCoord(10, 10), size = new SleekCoord(-20, 100, 1f, 0f), color = SleekColors.gold };
        newsButton.onClicked.add(onClickedNews);
        container.addChild(newsButton);
        // At 110 in a banner 100 high, the box hangs 10 below the banner's lower edge. Its text is
        // read once, here.
        newsBox = new SleekBox { position = new SleekCoord(0, 110), size = new SleekCoord(0, 40, 1f, 0f), text = newsText() };
        newsButton.addChild(newsBox);
        // The height is the banner's 100 less 40, so the title spans 10 to 70; the author line,
        // placed at the title's lower edge, then spans 70 to 90.
        titleLabel = new SleekLabel { position = new SleekCoord(10, 10), size = new SleekCoord(300, -40, 0f, 1f), text = LocalizedText.titleText, fontSize = 40, textColor = SleekColors.gold, alignment = TextAnchor.MiddleLeft };
        newsButton.addChild(titleLabel);
        authorLabel = new SleekLabel { position = new SleekCoord(10, 0, 0f, 1f), size = new SleekCoord(-20, 20, 1f, 0f), text = AUTHOR, alignment = TextAnchor.MiddleLeft };
        titleLabel.addChild(authorLabel);
        // Starts at 320: the title's left 10, its width 300 and a gap of 10. The width of -330
        // leaves 10 free on the right.
        versionLabel = new SleekLabel { position = new SleekCoord(320, 10), size = new SleekCoord(-330, -20, 1f, 1f), alignment = TextAnchor.UpperLeft };
        newsButton.addChild(versionLabel);

        // The last two numbers of a coordinate are fractions of the container, added to the
        // offsets: 0.5 counts from the middle of its height, 1 from the bottom edge.
        MenuKit.button(container, new SleekCoord(10, -70, 0f, 0.5f), 200, LocalizedText.playButton, "Textures/Icons/go", onClickedPlay);
        MenuKit.button(container, new SleekCoord(10, -20, 0f, 0.5f), 200, LocalizedText.characterButton, "Textures/Icons/character", onClickedCharacter);
        MenuKit.button(container, new SleekCoord(10, 30, 0f, 0.5f), 200, LocalizedText.optionsButton, "Textures/Icons/configure", onClickedOptions);
        MenuKit.button(container, new SleekCoord(10, -50, 0f, 1f), 200, LocalizedText.logOutButton, "Textures/Icons/quit", onClickedLogOut);
        // At -210 from the right edge, a button 200 wide ends 10 short of it.
        gold(MenuKit.button(container, new SleekCoord(-210, -50, 1f, 1f), 200, "WIKI", "Textures/Icons/wiki", onClickedWiki));
        gold(MenuKit.button(container, new SleekCoord(-210, -100, 1f, 1f), 200, LocalizedText.bugReportButton, "Textures/Icons/bugs", onClickedBugReport));
        gold(MenuKit.button(container, new SleekCoord(-210, -150, 1f, 1f), 200, "Support Project", "Textures/Icons/experience", onClickedSupport));

        // These windows become children of this container, so their positions count from it and
        // they shift when it slides.
        PlayMenu.build(container);
        CharacterMenu.build(container);
        OptionsMenu.build(container);
        open();
    }

    private static void gold(SleekButton b) => b.color = SleekColors.gold;

    /// <summary>
    /// Offline wins even over a loaded list; online, an empty list gives NO_SUPPORTERS.
    /// </summary>
    public static string newsText() =>
        Launcher.Offline ? OFFLINE_NEWS : Launcher.Supporters.Length > 0 ? Launcher.Supporters : NO_SUPPORTERS;

    public static void open()
    {
        if (container is null) return;
        // Set outright, so the slide starts two widths across wherever an earlier one stopped, and
        // comes to rest at MenuKit.RIGHT.
        container.position = new SleekCoord(0, 0, 2f, 0f);
        container.lerp(MenuKit.RIGHT, MenuKit.FULL, MenuKit.SPEED);
    }

    public static void close()
    {
        if (container is null) return;
        // The reverse of open. The container is only moved and its visible flag left alone, as the
        // other windows are its children.
        container.position = MenuKit.RIGHT;
        container.lerp(new SleekCoord(0, 0, 2f, 0f), MenuKit.FULL, MenuKit.SPEED);
    }

    public static void onClickedPlay(SleekElement _)
    {
        close();
        PlayMenu.open();
    }

    public static void onClickedCharacter(SleekElement _)
    {
        close();
        CharacterMenu.open();
    }

    public static void onClickedOptions(SleekElement _)
    {
        close();
        OptionsMenu.open();
    }

    /// <summary>Forgets the remembered login password, so the next start asks for it, and quits.</summary>
    public static void onClickedLogOut(SleekElement _)
    {
        Preferences.SetString("password", "");
        // Flushed before Quit so that the change is stored before the process ends.
        Preferences.Flush();
        Application.Quit();
    }

    public static void onClickedNews(SleekElement _) => MenuLinks.openLink("news", MenuLinks.news);
    public static void onClickedWiki(SleekElement _) => MenuLinks.openLink("wiki", MenuLinks.wiki);
    public static void onClickedBugReport(SleekElement _) => MenuLinks.openLink("bug report", MenuLinks.bugReport);
    public static void onClickedSupport(SleekElement _) => MenuLinks.openLink("support", MenuLinks.support);

    internal static void resetStatics()
    {
        container = null;
        newsButton = null;
        newsBox = null;
        titleLabel = authorLabel = versionLabel = null;
    }
}

/// <summary>The play window: the tutorial, single-player, connect by name, host, the server list and back.</summary>
public static partial class PlayMenu
{
    public static SleekFrame? container;

    public static void build(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.RIGHT, true);
        MenuKit.button(container, new SleekCoord(10, -95, 0f, 0.5f), 200, LocalizedText.get(TextKey.tutorialButton), "Textures/Icons/wiki", onClickedTutorial);
        MenuKit.button(container, new SleekCoord(10, -45, 0f, 0.5f), 200, LocalizedText.get(TextKey.singleplayerButton), "Textures/Icons/emptyPlayers", onClickedSingleplayer);
        MenuKit.button(container, new SleekCoord(10, 5, 0f, 0.5f), 200, LocalizedText.get(TextKey.connectButton), "Textures/Icons/connect", onClickedConnect);
        MenuKit.button(container, new SleekCoord(10, 55, 0f, 0.5f), 200, LocalizedText.get(TextKey.hostButton), "Textures/Icons/host", onClickedHost);
        MenuKit.button(container, new SleekCoord(10, 105, 0f, 0.5f), 200, LocalizedText.get(TextKey.serversButton), "Textures/Icons/servers", onClickedServers);
        MenuKit.back(container, onClickedBack);
        // These get parent, not container: they are siblings of the play window, so sliding it out
        // does not take them along.
        SingleplayerMenu.build(parent);
        ConnectMenu.buildWindow(parent);
        HostMenu.build(parent);
        ServerBrowserMenu.build(parent);
    }

    /// <summary>Opens the play window; the camera glides to the play view.</summary>
    public static void open()
    {
        if (container is null) return;
        container.visible = true;
        container.position = MenuKit.RIGHT;
        container.lerp(MenuKit.LEFT, MenuKit.FULL, MenuKit.SPEED);
        MenuRegister.glideTo(MenuNames.VIEW_PLAY);
        CCUerUI.Instance?.Open();
    }

    /// <summary>Closes the play window and the id panel that came up with it, so the panel does not cover the next window.</summary>
    public static void close()
    {
        if (container is null) return;
        MenuKit.slideOut(container, false);
        CCUerUI.Instance?.Close();
    }

    /// <summary>The tutorial: an offline game on map 0 with every session flag reset; the session name stays.</summary>
    public static void onClickedTutorial(SleekElement _)
    {
        close();
        // ServerConfig is static and can still hold the choices of an earlier session, so each
        // flag is given a value. This comes before SwitchToOffline so that the game starts with
        // them.
        ServerConfig.map = 0;
        ServerConfig.pvp = false;
        ServerConfig.mode = 0;
        ServerConfig.dedicated = false;
        ServerConfig.isOpen = false;
        ServerConfig.clientSaves = false;
        if (NetworkManager.tool is { } manager) manager.SwitchToOffline();
        else Log.Error("Menu", "There is no network manager to start the tutorial with.");
    }

    public static void onClickedSingleplayer(SleekElement _)
    {
        close();
        SingleplayerMenu.open();
    }

    public static void onClickedConnect(SleekElement _)
    {
        close();
        ConnectMenu.open();
    }

    public static void onClickedHost(SleekElement _)
    {
        close();
        HostMenu.open();
    }

    public static void onClickedServers(SleekElement _)
    {
        close();
        ServerBrowserMenu.open();
    }

    public static void onClickedBack(SleekElement _)
    {
        // This close also puts the id panel away before the main menu slides back in.
        close();
        MainMenu.open();
    }

    internal static void resetStatics() => container = null;
}
