/*
 * Declares the options that start a session from the command line and turns their parsed values
 * into one SessionLaunch. AddTo must register them on the command before parsing, and TryRead must
 * then be called on the same instance, since values are looked up by Option object. TryRead first
 * refuses options that clash, then checks single values, then builds the single-player, host or
 * join request, and reads the account last. The helpers share one pattern: they return false and
 * leave the user's message in error.
 */
using System.CommandLine;
using Wendmire.Game;
using Wendmire.Net;

namespace Wendmire.App;

/// <summary>A session the app starts on its own, and where its networking service is.</summary>
/// <param name="Account">The account to sign in to; none plays as the device's guest.</param>
public sealed record SessionLaunch(SessionRequest? Request, string? ServiceHost, int ServicePort, bool Dedicated, bool Touch, AccountLaunch? Account = null);

/// <summary>
/// The options that start a session without the menus: they fill in what the single-player, host and connect
/// windows would and call the same entry points.
/// </summary>
public sealed class SessionOptionSet
{
    private readonly Option<string?> singleplayer = new("--singleplayer") { Description = "Play offline on this map (pei, arena, arizona, tutorial or 0..3).", HelpName = "MAP" };
    private readonly Option<string?> host = new("--host") { Description = "Host a room on this map.", HelpName = "MAP" };
    private readonly Option<string?> join = new("--join") { Description = "Join the room of this name.", HelpName = "ROOM" };
    private readonly Option<string?> name = new("--name") { Description = "Name of the hosted room (default: Wendmire Server).", HelpName = "NAME" };
    private readonly Option<string?> password = new("--password") { Description = "Password of the hosted room, or for joining one.", HelpName = "PASSWORD" };
    /// <summary>
    /// Has no fallback on purpose: TryRead takes a non-null value as "the user gave --max" and
    /// refuses it without --host. A fallback of 8 here would make it refuse each run that does not
    /// host; the 8 is filled in when the host request is built.
    /// </summary>
    private readonly Option<int?> max = Program.Number("--max", 1, MAX_PLAYERS, "Player limit of the hosted room, 1..12 (default 8).");
    /// <summary>
    /// Read only to catch misuse: the request takes its setting from --pve alone, so giving --pvp
    /// changes nothing but the checks.
    /// </summary>
    private readonly Option<bool> pvp = new("--pvp") { Description = "Players may hurt players (the default)." };
    private readonly Option<bool> pve = new("--pve") { Description = "Players may not hurt players." };
    private readonly Option<string?> mode = new("--mode") { Description = "Game mode: normal, easy, hardcore, gold or 0..3.", HelpName = "MODE" };
    private readonly Option<bool> dedicated = new("--dedicated") { Description = "Host without an avatar, headless, with the host console in the terminal." };
    private readonly Option<string?> service = new("--service")
    {
        Description = "Networking service to use, host[:port] (default: the local one on 127.0.0.1, started by the first game that finds none).",
        HelpName = "ADDRESS",
    };
    private readonly Option<bool> touch = new("--touch") { Description = "Use the on-screen touch controls." };
    private readonly AccountOptionSet account = new();

    /// <summary>The most players a hosted room takes.</summary>
    public const int MAX_PLAYERS = 12;

    /// <summary>
    /// An option missing from this list is unknown to the parser. The cast gives the list a common
    /// element type, as the options differ in their value types.
    /// </summary>
    public void AddTo(Command command)
    {
        foreach (var option in (Option[])[singleplayer, host, join, name, password, max, pvp, pve, mode, dedicated, service, touch])
            command.Options.Add(option);
        account.AddTo(command);
    }

    /// <summary>What the options ask for; false with a message for a combination or value that makes no sense.</summary>
    public bool TryRead(ParseResult parse, out SessionLaunch launch, out string error)
    {
        // Out parameters need a value before the first return. When the result is false, launch
        // holds just the touch setting and no request, so callers should go by the message
        // instead.
        launch = new SessionLaunch(null, null, 0, false, parse.GetValue(touch));
        error = "";
        string? sp = parse.GetValue(singleplayer), hostMap = parse.GetValue(host), room = parse.GetValue(join);
        // Counts the session kinds given: --host pei with --join x makes 0 + 1 + 1 = 2 and is
        // refused. A count of 0 is allowed and leaves the request null.
        int chosen = (sp is null ? 0 : 1) + (hostMap is null ? 0 : 1) + (room is null ? 0 : 1);
        if (chosen > 1) return Fail("Choose one of --singleplayer, --host and --join.", out error);
        bool isHost = hostMap is not null;
        // --password is left out of this test because a joiner may need it too; single-player is
        // refused it separately below.
        if (!isHost && (parse.GetValue(name) is not null || parse.GetValue(max) is not null || parse.GetValue(pvp) || parse.GetValue(pve) || parse.GetValue(dedicated)))
            return Fail("--name, --max, --pvp, --pve and --dedicated go with --host.", out error);
        if (parse.GetValue(pvp) && parse.GetValue(pve)) return Fail("Choose --pvp or --pve, not both.", out error);
        if (sp is not null && parse.GetValue(password) is not null) return Fail("--password goes with --host or --join.", out error);
        if (room is not null && parse.GetValue(mode) is not null) return Fail("--mode goes with --singleplayer or --host; a joiner plays the host's mode.", out error);

        int gameMode = 0;
        if (parse.GetValue(mode) is { } modeText && !SessionRequest.tryParseMode(modeText, out gameMode))
            return Fail($"Unknown game mode \"{modeText}\": use normal, easy, hardcore, gold or 0..3.", out error);

        string? serviceHost = null;
        int servicePort = 0;
        if (parse.GetValue(service) is { } address && !ServiceRegions.tryParseAddress(address, out serviceHost, out servicePort, out string why))
            return Fail($"--service {address}: {why}.", out error);

        // Checked once here for hosting and joining alike. The message names the option and the
        // sizes but not the text, which keeps the password off the terminal.
        if (parse.GetValue(password) is { } secret && !FitsService("--password", secret, RoomOptions.MaxPasswordBytes, out error)) return false;

        SessionRequest? request = null;
        if (sp is not null)
        {
            if (!ParseMap(sp, out int map, out error)) return false;
            request = new SingleplayerRequest(map, gameMode);
        }
        else if (hostMap is not null)
        {
            if (!ParseMap(hostMap, out int map, out error)) return false;
            int players = parse.GetValue(max) ?? 8;
            string roomName = parse.GetValue(name) ?? "Wendmire Server";
            // A name of spaces alone counts as empty, but a name that passes goes on untrimmed, so
            // the byte check below measures what is really sent on.
            if (roomName.Trim().Length == 0) return Fail("--name must not be empty.", out error);
            if (!FitsService("--name", roomName, RoomOptions.MaxNameBytes, out error)) return false;
            request = new HostRequest(new HostChoices
            {
                name = roomName,
                roomName = roomName,
                password = parse.GetValue(password) ?? "",
                maxPlayers = players,
                map = map,
                pvp = !parse.GetValue(pve),
                mode = gameMode,
                dedicated = parse.GetValue(dedicated),
            });
        }
        else if (room is not null)
        {
            if (room.Trim().Length == 0) return Fail("--join needs a room name.", out error);
            if (!FitsService("--join", room, RoomOptions.MaxNameBytes, out error)) return false;
            request = new JoinRequest(room, parse.GetValue(password) ?? "");
        }
        // Last: it may ask for a password, which is pointless when another option is wrong.
        if (!account.TryRead(parse, out var signIn, out error)) return false;
        // Replaces the bare launch from the top only now that each check has passed.
        launch = new SessionLaunch(request, serviceHost, servicePort, isHost && parse.GetValue(dedicated), parse.GetValue(touch), signIn);
        return true;
    }

    /// <summary>The service refuses longer texts; say so now rather than after a failed create or join.</summary>
    private static bool FitsService(string option, string text, int maxBytes, out string error)
    {
        error = "";
        // The limit is in bytes, not letters: "Zoë" has three letters but takes four bytes, so a
        // name with accents reaches the limit sooner than its length suggests.
        int bytes = System.Text.Encoding.UTF8.GetByteCount(text);
        if (bytes <= maxBytes) return true;
        return Fail($"{option}: at most {maxBytes} bytes (UTF-8); this one has {bytes}.", out error);
    }

    private static bool ParseMap(string text, out int map, out string error)
    {
        error = "";
        if (SessionRequest.tryParseMap(text, out map)) return true;
        error = $"Unknown map \"{text}\": use pei, arena, arizona, tutorial or 0..3.";
        return false;
    }

    /// <summary>
    /// Returns false so that a check can set the message and leave TryRead in a single return
    /// statement.
    /// </summary>
    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
