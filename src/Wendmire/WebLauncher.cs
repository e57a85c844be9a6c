using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Web;

namespace Wendmire.App;

/// <summary>Runs the game's web service: beside <c>serve</c>, or inside the first game on a machine.</summary>
public static class WebLauncher
{
    public const string SecretVariable = "WENDMIRE_CLAN_SECRET";
    public const string SmtpVariable = "WENDMIRE_SMTP";

    private static WebService? embedded;

    /// <summary>The clan secret both sides use: the build's, unless the environment gives another.</summary>
    public static string ClanSecret =>
        Environment.GetEnvironmentVariable(SecretVariable) is { Length: > 0 } secret ? secret : WebSettings.DEFAULT_CLAN_SECRET;

    public static WebServiceOptions Options(string dataDirectory, string bind, int port, ILogger logger,
        IReadOnlyList<string>? appIds = null, string? certificate = null, string? key = null) => new()
    {
        DataDirectory = Path.Combine(dataDirectory, "web"),
        BindAddress = bind,
        Port = port,
        CertificatePath = certificate,
        CertificateKeyPath = key,
        ClanSecret = ClanSecret,
        LatestVersion = Game.Data.LocalizedText.GAME_VERSION,
        Supporters = "Thank you for playing Wendmire!",
        AppIds = appIds is { Count: > 0 } ? appIds : [NetworkManager.DEFAULT_APP_ID],
        Smtp = Smtp(),
        Logger = logger,
    };

    /// <summary>
    /// The application ids a networking service started with <c>--app-id</c> serves, as the download page offers
    /// them: the listed ones, or the game's own when it serves any ("*") or was given none.
    /// </summary>
    public static IReadOnlyList<string> PublishedAppIds(string? appIds)
    {
        if (string.IsNullOrWhiteSpace(appIds) || appIds.Trim() == "*") return [NetworkManager.DEFAULT_APP_ID];
        var ids = appIds.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(id => id != "*").ToList();
        return ids.Count > 0 ? ids : [NetworkManager.DEFAULT_APP_ID];
    }

    /// <summary>
    /// A mail server from WENDMIRE_SMTP as "host:port:from" (user and password in WENDMIRE_SMTP_USER and
    /// WENDMIRE_SMTP_PASSWORD); without it reset mails go to the outbox folder.
    /// </summary>
    private static SmtpSettings? Smtp()
    {
        if (Environment.GetEnvironmentVariable(SmtpVariable) is not { Length: > 0 } text) return null;
        string[] parts = text.Split(':', 3);
        if (parts.Length != 3 || !int.TryParse(parts[1], out int port))
        {
            Console.Error.WriteLine($"{SmtpVariable} wants host:port:from; reset mails go to the outbox folder instead.");
            return null;
        }
        return new SmtpSettings(parts[0], port, parts[2], Environment.GetEnvironmentVariable(SmtpVariable + "_USER"),
            Environment.GetEnvironmentVariable(SmtpVariable + "_PASSWORD"));
    }

    /// <summary>Points the game at its web server, and lets it run the local one when that is the address.</summary>
    /// <param name="sharedDirectory">
    /// The user's own data folder, not this game's: the local service answers every game of the machine, so its
    /// accounts must not depend on which game happened to start it.
    /// </param>
    public static void Configure(string? address, string sharedDirectory)
    {
        WebSettings.clanSecret = ClanSecret;
        if (address is not null) WebSettings.useAddress(address);
        WebSettings.startLocal = () => TryStartEmbedded(sharedDirectory);
        LocalService.accountCheck = (token, cancel) =>
            embedded is { } here ? Task.FromResult(here.AccountOfToken(token)) : TokenCheck.Through(WebSettings.baseAddress)(token, cancel);
    }

    /// <summary>
    /// How <c>serve</c> checks logins: with the web service it runs itself (a web port other than 0), in process;
    /// else through the web service at <paramref name="address"/>; with neither, not at all (null): it vouches for
    /// nobody.
    /// </summary>
    public static Func<string, CancellationToken, Task<string?>>? AccountCheck(int webPort, string? address, Func<WebService?> beside)
    {
        if (webPort != 0) return (token, _) => Task.FromResult(beside()?.AccountOfToken(token));
        return address is null ? null : TokenCheck.Through(address);
    }

    /// <summary>Starts the local web service in this process; false when the port is taken (someone else serves it).</summary>
    public static bool TryStartEmbedded(string dataDirectory)
    {
        if (embedded is not null) return true;
        var service = new WebService(Options(dataDirectory, "127.0.0.1", WebSettings.LOCAL_PORT, Log.Factory.CreateLogger("Web")));
        try
        {
            service.StartAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("Web", $"The local web service runs elsewhere or cannot keep its data ({e.Message}).");
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return false;
        }
        embedded = service;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopEmbedded();
        return true;
    }

    /// <summary>
    /// Starts the web service beside a running networking service (a web port of 0 runs none) and gives back what
    /// stops it; none, after one line on the error stream, when it cannot start. Its data goes to the data
    /// folder's "web" folder.
    /// </summary>
    public static IAsyncDisposable? StartBeside(int port, string bind, string? dataDirectory, ILoggerFactory logging,
        string? appIds = null, string? certificate = null, string? key = null)
    {
        if (port == 0) return new NothingBeside();
        string folder = new EngineOptions { DataDirectory = dataDirectory }.ResolveDataDirectory();
        var web = new WebService(Options(folder, bind, port, logging.CreateLogger("Web"), PublishedAppIds(appIds), certificate, key));
        try
        {
            web.StartAsync().GetAwaiter().GetResult();
            return web;
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine($"The web service could not start on {bind}:{port}: {e.Message}");
            web.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return null;
        }
    }

    private sealed class NothingBeside : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    public static void StopEmbedded()
    {
        embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        embedded = null;
    }
}
