using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Wendmire.Web;

/// <summary>
/// The game's web service: the account scripts, the clan scripts and the download-link page, answered in plain
/// text as the game reads them ("Success" first, parts split by '|'). Runs in a terminal (<c>serve</c>) or inside
/// the first game on a machine.
/// </summary>
public sealed class WebService : IAsyncDisposable
{
    public const string DatabaseFile = "accounts.db";
    public const string OutboxFolder = "outbox";
    public const string Page = "DreskavaleDownloadLink";
    private const string Limited = "per-address";
    private const int MaxBody = 16 * 1024;

    private readonly WebServiceOptions options;
    private readonly AccountStore store;
    private readonly ResetMailer mailer;
    private readonly byte[] secret;
    private readonly Lazy<string> dummyHash;
    private WebApplication? app;

    public WebService(WebServiceOptions options)
    {
        this.options = options;
        UserOnly.EnsureDirectory(options.DataDirectory);
        store = new AccountStore(Path.Combine(options.DataDirectory, DatabaseFile));
        mailer = new ResetMailer(options.Smtp, Path.Combine(options.DataDirectory, OutboxFolder));
        secret = Encoding.UTF8.GetBytes(options.ClanSecret);
        dummyHash = new(() => PasswordHasher.Hash("unused", options.HashIterations));
    }

    /// <summary>The port it listens on, once started (the chosen one when asked for port 0).</summary>
    public int Port { get; private set; }

    /// <summary>Where the game reaches it: "http://host:port/".</summary>
    public string BaseAddress => $"http://{(options.BindAddress.Contains(':') ? $"[{options.BindAddress}]" : options.BindAddress)}:{Port}/";

    /// <summary>The folder reset mails go to when no mail server is configured.</summary>
    public string Outbox => mailer.Outbox;

    internal AccountStore Store => store;

    /// <summary>Starts listening. Throws <see cref="IOException"/> when the port is taken.</summary>
    public async Task StartAsync(CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDirectory });
        builder.Logging.ClearProviders();
        // Whoever runs the service stops it: the host's own console lifetime would take Ctrl+C and SIGTERM from
        // the game and from serve, and neither would end.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Parse(options.BindAddress), options.Port);
            k.Limits.MaxRequestBodySize = MaxBody;
            k.AddServerHeader = false;
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.AddPolicy(Limited, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RatePermits, Window = options.RateWindow, QueueLimit = 0 }));
            r.OnRejected = (context, token) => new ValueTask(context.HttpContext.Response.WriteAsync(Replies.TooMany, token));
        });
        var web = builder.Build();
        web.UseRateLimiter();
        MapRoutes(web);
        await web.StartAsync(cancel);
        app = web;
        var addresses = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        Port = addresses?.Addresses.Select(a => new Uri(a.Replace("*", "localhost", StringComparison.Ordinal)).Port).FirstOrDefault() ?? options.Port;
        options.Logger.LogInformation("Web service listening on {Address}; reset mails go to {Where}.", BaseAddress,
            options.Smtp is null ? Outbox : options.Smtp.Host);
    }

    public async Task StopAsync()
    {
        if (app is null) return;
        var web = app;
        app = null;
        await web.StopAsync();
        await web.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private void MapRoutes(WebApplication web)
    {
        Post(web, "/login.php", Login);
        Post(web, "/register.php", Register);
        Post(web, "/restore-mail.php", RestoreMail);
        Post(web, "/restore-code.php", RestoreCode);
        Post(web, "/restore-newpassword.php", RestoreNewPassword);
        Post(web, "/clans/FindClan.php", FindClan);
        Post(web, "/clans/CreateClan.php", CreateClan);
        // Routing takes the page's address with and without the closing slash alike.
        web.MapGet("/" + Page, DownloadPage);
    }

    private static void Post(WebApplication web, string path, Func<IFormCollection, CancellationToken, Task<string>> handler) =>
        web.MapPost(path, async (HttpContext context) =>
        {
            IFormCollection form = context.Request.HasFormContentType
                ? await context.Request.ReadFormAsync(context.RequestAborted)
                : FormCollection.Empty;
            return Results.Text(await handler(form, context.RequestAborted), "text/plain", Encoding.UTF8);
        }).RequireRateLimiting(Limited);

    private static string Field(IFormCollection form, string name) => form.TryGetValue(name, out var v) ? v.ToString() : "";

    private Task<string> Login(IFormCollection form, CancellationToken cancel)
    {
        string email = Field(form, "email"), password = Field(form, "password");
        var account = Checks.ValidEmail(email) ? store.FindAccount(email) : null;
        if (account is null)
        {
            // An unknown e-mail costs as much as a wrong password, so the answer's time tells nothing.
            PasswordHasher.Verify(password, dummyHash.Value);
            return Task.FromResult(Replies.WrongLogin);
        }
        if (!PasswordHasher.Verify(password, account.PasswordHash)) return Task.FromResult(Replies.WrongLogin);
        return Task.FromResult(string.Join('|', Replies.Success, account.UserName, account.Email, account.Id));
    }

    private Task<string> Register(IFormCollection form, CancellationToken cancel)
    {
        string email = Field(form, "email"), name = Field(form, "username");
        string password = Field(form, "password1"), again = Field(form, "password2");
        string? refusal = !Checks.ValidEmail(email) ? Replies.BadEmail
            : !Checks.ValidName(name) ? Replies.BadName
            : !Checks.ValidPassword(password) ? Replies.BadPassword
            : !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(again)) ? Replies.PasswordsDiffer
            : null;
        if (refusal is not null) return Task.FromResult(refusal);
        var account = new Account(Guid.NewGuid().ToString("N"), email, name, PasswordHasher.Hash(password, options.HashIterations));
        if (!store.TryAddAccount(account)) return Task.FromResult(Replies.EmailTaken);
        options.Logger.LogInformation("Registered a new account.");
        return Task.FromResult(Replies.Success);
    }

    private async Task<string> RestoreMail(IFormCollection form, CancellationToken cancel)
    {
        string email = Field(form, "email");
        if (!Checks.ValidEmail(email)) return Replies.BadEmail;
        // The same answer whether or not the e-mail has an account: the form tells nobody who plays here.
        if (store.FindAccount(email) is not { } account) return Replies.Success;
        string code = NewCode();
        store.AddResetCode(account.Email, code, options.Time.GetUtcNow() + options.ResetCodeLifetime);
        try
        {
            await mailer.SendAsync(account.Email, account.UserName, code, options.ResetCodeLifetime, cancel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or MailKit.ServiceNotConnectedException
                                       or MailKit.ProtocolException or MailKit.Security.AuthenticationException or System.Net.Sockets.SocketException)
        {
            options.Logger.LogError("A password reset mail could not be sent: {Reason}", e.Message);
            return Replies.MailFailed;
        }
        options.Logger.LogInformation("Sent a password reset code.");
        return Replies.Success;
    }

    private Task<string> RestoreCode(IFormCollection form, CancellationToken cancel)
    {
        string email = Field(form, "email"), code = Field(form, "code").Trim();
        bool valid = Checks.ValidEmail(email) && code.Length > 0 && store.ResetCodeValid(email, code, options.Time.GetUtcNow());
        return Task.FromResult(valid ? Replies.Success : Replies.WrongCode);
    }

    private Task<string> RestoreNewPassword(IFormCollection form, CancellationToken cancel)
    {
        string email = Field(form, "email"), code = Field(form, "code").Trim();
        string password = Field(form, "password1"), again = Field(form, "password2");
        if (!Checks.ValidPassword(password)) return Task.FromResult(Replies.BadPassword);
        if (password != again) return Task.FromResult(Replies.PasswordsDiffer);
        if (!Checks.ValidEmail(email) || code.Length == 0) return Task.FromResult(Replies.WrongCode);
        bool done = store.TryUseResetCode(email, code, options.Time.GetUtcNow(), PasswordHasher.Hash(password, options.HashIterations));
        if (done) options.Logger.LogInformation("A password was reset.");
        return Task.FromResult(done ? Replies.Success : Replies.WrongCode);
    }

    private bool SecretMatches(IFormCollection form) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(Field(form, ClanSecretField)), secret);

    /// <summary>The form field that carries the clan requests' shared secret.</summary>
    public const string ClanSecretField = "SEKZYJRVILXPXKP";

    private Task<string> FindClan(IFormCollection form, CancellationToken cancel)
    {
        if (!SecretMatches(form)) return Task.FromResult(Replies.Denied);
        string invite = Field(form, "invite").Trim();
        var clan = invite.Length is > 0 and <= 64 ? store.FindClanByInvite(invite) : null;
        return Task.FromResult(clan is null ? Replies.ClanNotFound : string.Join('|', Replies.Success, clan.Name, clan.Key));
    }

    private Task<string> CreateClan(IFormCollection form, CancellationToken cancel)
    {
        if (!SecretMatches(form)) return Task.FromResult(Replies.Denied);
        string name = Field(form, "clanname");
        if (!Checks.ValidClanName(name)) return Task.FromResult(Replies.BadClanName);
        var clan = new Clan(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)), name, NewCode());
        if (!store.TryAddClan(clan)) return Task.FromResult(Replies.ClanTaken);
        return Task.FromResult(string.Join('|', Replies.Success, clan.Name, clan.Key, clan.Invite));
    }

    private IResult DownloadPage() =>
        Results.Text(DownloadPageText(options.LatestVersion, options.Supporters, options.AppIds), "text/plain", Encoding.UTF8);

    /// <summary>The download-link page: each section enclosed between two copies of its marker.</summary>
    public static string DownloadPageText(string version, string supporters, IEnumerable<string> appIds) =>
        $"[game-update-version]{version}[game-update-version]\n" +
        $"[thank-you-to-panel]{supporters}[thank-you-to-panel]\n" +
        $"[AppIds]{string.Join(' ', appIds)}[AppIds]\n";

    // Codes people type: no 0/O or 1/I to confuse.
    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    private static string NewCode() => RandomNumberGenerator.GetString(CodeAlphabet, 8);

}

/// <summary>A host lifetime that leaves the process's signals alone.</summary>
internal sealed class OwnerLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
