using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Threading.Channels;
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
    private const string LoginLimited = "logins-per-address";
    private const string TokenCheckLimited = "token-checks-per-address";
    private const int MaxBody = 16 * 1024;

    private readonly WebServiceOptions options;
    private readonly AccountStore store;
    private readonly LoginTokens tokens;
    private readonly ResetMailer mailer;
    private readonly byte[] secret;
    private readonly Lazy<string> dummyHash;
    private readonly SemaphoreSlim hashGate;
    private readonly FailureThrottle accountFailures, addressFailures;
    private readonly Channel<string> resetMails = Channel.CreateBounded<string>(new BoundedChannelOptions(1000)
    {
        FullMode = BoundedChannelFullMode.DropWrite,
        SingleReader = true,
    });
    private readonly CancellationTokenSource stopping = new();
    private Task? mailWorker;
    private int mailsPending;
    private WebApplication? app;

    public WebService(WebServiceOptions options)
    {
        this.options = options;
        UserOnly.EnsureDirectory(options.DataDirectory);
        store = new AccountStore(Path.Combine(options.DataDirectory, DatabaseFile));
        tokens = new LoginTokens(options.DataDirectory);
        mailer = new ResetMailer(options.Smtp, Path.Combine(options.DataDirectory, OutboxFolder));
        secret = Encoding.UTF8.GetBytes(options.ClanSecret);
        dummyHash = new(() => PasswordHasher.Hash("unused", options.HashIterations));
        hashGate = new SemaphoreSlim(Math.Max(1, options.MaxConcurrentHashes));
        accountFailures = new FailureThrottle(options.Time, options.FreeFailedLoginsPerAccount, options.FailedLoginsBeforeLock);
        addressFailures = new FailureThrottle(options.Time, options.FreeFailedLoginsPerAddress, options.FailedLoginsBeforeAddressLock);
    }

    private bool Secure => options.CertificatePath is not null;

    /// <summary>The port it listens on, once started (the chosen one when asked for port 0).</summary>
    public int Port { get; private set; }

    /// <summary>Where the game reaches it: "http://host:port/" (https with a certificate).</summary>
    public string BaseAddress => $"{(Secure ? "https" : "http")}://{(options.BindAddress.Contains(':') ? $"[{options.BindAddress}]" : options.BindAddress)}:{Port}/";

    /// <summary>The folder reset mails go to when no mail server is configured.</summary>
    public string Outbox => mailer.Outbox;

    internal AccountStore Store => store;

    /// <summary>Reset requests taken but not yet through (mailed or dropped).</summary>
    public int MailsPending => Volatile.Read(ref mailsPending);

    /// <summary>Starts listening. Throws <see cref="IOException"/> when the port is taken.</summary>
    public async Task StartAsync(CancellationToken cancel = default)
    {
        if ((options.CertificatePath is null) != (options.CertificateKeyPath is null))
            throw new ArgumentException("HTTPS needs both a certificate and its key.");
        var certificate = Secure ? LoadCertificate(options.CertificatePath!, options.CertificateKeyPath!) : null;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDirectory });
        builder.Logging.ClearProviders();
        // Whoever runs the service stops it: the host's own console lifetime would take Ctrl+C and SIGTERM from
        // the game and from serve, and neither would end.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Parse(options.BindAddress), options.Port, listen =>
            {
                if (certificate is not null) listen.UseHttps(certificate);
            });
            k.Limits.MaxRequestBodySize = MaxBody;
            k.AddServerHeader = false;
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.AddPolicy(Limited, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RatePermits, Window = options.RateWindow, QueueLimit = 0 }));
            // Logins have their own count, so signing in never competes with the other requests; wrong passwords
            // are held back by the failure throttles, not by this.
            r.AddPolicy(LoginLimited, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.LoginRatePermits, Window = options.RateWindow, QueueLimit = 0 }));
            r.AddPolicy(TokenCheckLimited, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.TokenCheckRatePermits, Window = options.RateWindow, QueueLimit = 0 }));
            r.OnRejected = (context, token) => new ValueTask(context.HttpContext.Response.WriteAsync(Replies.TooMany, token));
        });
        var web = builder.Build();
        web.Use(Guard);
        web.UseRateLimiter();
        MapRoutes(web);
        await web.StartAsync(cancel);
        app = web;
        mailWorker = Task.Run(() => SendResetMailsAsync(stopping.Token));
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
        resetMails.Writer.TryComplete();
        await stopping.CancelAsync();
        if (mailWorker is not null) await mailWorker;
    }

    /// <summary>A PEM certificate and key as the server's own; loaded once more from its exported form, so the key is usable on every platform.</summary>
    private static X509Certificate2 LoadCertificate(string certificatePath, string keyPath)
    {
        using var pem = X509Certificate2.CreateFromPemFile(certificatePath, keyPath);
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>
    /// Around every request: the headers that keep account replies out of caches and sniffers, and a 400 with the
    /// plain reply for whatever the framework finds malformed (the body, the form, the headers).
    /// </summary>
    private static async Task Guard(HttpContext context, RequestDelegate next)
    {
        context.Response.OnStarting(() =>
        {
            context.Response.Headers.XContentTypeOptions = "nosniff";
            context.Response.Headers.CacheControl = "no-store";
            return Task.CompletedTask;
        });
        try
        {
            await next(context);
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or FormatException or DecoderFallbackException or IOException)
        {
            // A body cut short reads as an I/O error; if the client has gone, the answer goes nowhere, harmlessly.
            if (context.Response.HasStarted || context.RequestAborted.IsCancellationRequested) return;
            await BadRequest(context.Response);
        }
    }

    private static Task BadRequest(HttpResponse response)
    {
        response.Clear();
        response.StatusCode = StatusCodes.Status400BadRequest;
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(Replies.BadRequest);
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private void MapRoutes(WebApplication web)
    {
        Post(web, "/login.php", Login, LoginLimited);
        Post(web, "/" + TokenCheckScript, CheckToken, TokenCheckLimited);
        Post(web, "/" + TokenRefreshScript, RefreshToken, LoginLimited);
        Post(web, "/register.php", Register);
        Post(web, "/restore-mail.php", RestoreMail);
        Post(web, "/restore-code.php", RestoreCode);
        Post(web, "/restore-newpassword.php", RestoreNewPassword);
        Post(web, "/clans/FindClan.php", FindClan);
        Post(web, "/clans/CreateClan.php", CreateClan);
        // Routing takes the page's address with and without the closing slash alike.
        web.MapMethods("/" + Page, [HttpMethods.Get, HttpMethods.Head], DownloadPage);
    }

    private delegate Task<string> Handler(IFormCollection form, string address, CancellationToken cancel);

    private static void Post(WebApplication web, string path, Func<IFormCollection, CancellationToken, Task<string>> handler) =>
        Post(web, path, (form, _, cancel) => handler(form, cancel), Limited);

    private static void Post(WebApplication web, string path, Handler handler, string limit) =>
        web.MapPost(path, async (HttpContext context) =>
        {
            IFormCollection form = context.Request.HasFormContentType
                ? await context.Request.ReadFormAsync(context.RequestAborted)
                : FormCollection.Empty;
            foreach (var (_, values) in form)
                foreach (var value in values)
                    if (value is not null && !Checks.WellFormedField(value))
                        return Results.Text(Replies.BadRequest, "text/plain", Encoding.UTF8, StatusCodes.Status400BadRequest);
            string address = context.Connection.RemoteIpAddress?.ToString() ?? "";
            return Results.Text(await handler(form, address, context.RequestAborted), "text/plain", Encoding.UTF8);
        }).RequireRateLimiting(limit);

    private static string Field(IFormCollection form, string name) => form.TryGetValue(name, out var v) ? v.ToString() : "";

    /// <summary>Password hashes being computed right now.</summary>
    internal int HashesRunning => Volatile.Read(ref hashesRunning);
    private int hashesRunning;

    /// <summary>Runs a password hash once one of the few hashing places is free; the rest wait their turn.</summary>
    private async Task<T> Hashing<T>(Func<T> work, CancellationToken cancel)
    {
        await hashGate.WaitAsync(cancel);
        Interlocked.Increment(ref hashesRunning);
        try
        {
            return work();
        }
        finally
        {
            Interlocked.Decrement(ref hashesRunning);
            hashGate.Release();
        }
    }

    /// <summary>
    /// Failed logins are held back per account and per address: a few are free, then a growing delay, then a
    /// short lock; a held-back try is answered unchecked, with the wait, and costs no hash.
    /// </summary>
    private async Task<string> Login(IFormCollection form, string address, CancellationToken cancel)
    {
        string email = Field(form, "email"), password = Field(form, "password");
        var wait = accountFailures.Wait(email) is var a && addressFailures.Wait(address) is var b && a > b ? a : b;
        if (wait > TimeSpan.Zero)
        {
            options.Logger.LogInformation("A login was held back after many failed ones.");
            return Replies.Throttled(wait);
        }
        var account = Checks.ValidEmail(email) ? store.FindAccount(email) : null;
        // An unknown e-mail costs as much as a wrong password, so the answer's time tells nothing.
        bool right = await Hashing(() => PasswordHasher.Verify(password, account?.PasswordHash ?? dummyHash.Value), cancel) && account is not null;
        if (!right)
        {
            accountFailures.Failed(email);
            addressFailures.Failed(address);
            return Replies.WrongLogin;
        }
        accountFailures.Succeeded(email);
        return string.Join('|', Replies.Success, account!.UserName, account.Email, account.Id,
            tokens.Issue(account.Id, options.Time.GetUtcNow() + options.LoginTokenLifetime));
    }

    /// <summary>The script a networking service asks, when it runs apart from this one, whom a login token stands for.</summary>
    public const string TokenCheckScript = "check-token.php";

    /// <summary>
    /// The account a login token stands for, while it is valid; null otherwise. A networking service in the same
    /// process asks this, one elsewhere <see cref="TokenCheckScript"/>.
    /// </summary>
    public string? AccountOfToken(string token) => tokens.AccountOf(token, options.Time.GetUtcNow());

    /// <summary>The script a game asks, with a token still good, for a fresh one: a game left open stays vouched for.</summary>
    public const string TokenRefreshScript = "refresh-token.php";

    private Task<string> RefreshToken(IFormCollection form, string address, CancellationToken cancel) =>
        Task.FromResult(AccountOfToken(Field(form, "token")) is { } account
            ? string.Join('|', Replies.Success, tokens.Issue(account, options.Time.GetUtcNow() + options.LoginTokenLifetime))
            : Replies.Denied);

    private Task<string> CheckToken(IFormCollection form, string address, CancellationToken cancel) =>
        Task.FromResult(AccountOfToken(Field(form, "token")) is { } account ? string.Join('|', Replies.Success, account) : Replies.Denied);

    private async Task<string> Register(IFormCollection form, CancellationToken cancel)
    {
        string email = Field(form, "email"), name = Field(form, "username");
        string password = Field(form, "password1"), again = Field(form, "password2");
        string? refusal = !Checks.ValidEmail(email) ? Replies.BadEmail
            : !Checks.ValidName(name) ? Replies.BadName
            : !Checks.ValidPassword(password) ? Replies.BadPassword
            : !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(again)) ? Replies.PasswordsDiffer
            : null;
        if (refusal is not null) return refusal;
        string hash = await Hashing(() => PasswordHasher.Hash(password, options.HashIterations), cancel);
        if (!store.TryAddAccount(new Account(Guid.NewGuid().ToString("N"), email, name, hash))) return Replies.EmailTaken;
        options.Logger.LogInformation("Registered a new account.");
        return Replies.Success;
    }

    /// <summary>
    /// Takes the request and answers at once, the same whether or not the e-mail has an account: the lookup, the
    /// code and the mail happen off the request path, so neither the answer nor its time tells who plays here.
    /// </summary>
    private Task<string> RestoreMail(IFormCollection form, CancellationToken cancel)
    {
        string email = Field(form, "email");
        if (!Checks.ValidEmail(email)) return Task.FromResult(Replies.BadEmail);
        Interlocked.Increment(ref mailsPending);
        if (!resetMails.Writer.TryWrite(email))
        {
            Interlocked.Decrement(ref mailsPending);
            options.Logger.LogWarning("Too many password reset mails are waiting; one request was dropped.");
        }
        return Task.FromResult(Replies.Success);
    }

    private async Task SendResetMailsAsync(CancellationToken cancel)
    {
        try
        {
            await foreach (string email in resetMails.Reader.ReadAllAsync(cancel))
            {
                try
                {
                    await SendResetMailAsync(email, cancel);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // One bad request must not stop the mails of everyone after it.
                    options.Logger.LogError("A password reset request failed: {Reason}", e.Message);
                }
                finally
                {
                    Interlocked.Decrement(ref mailsPending);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task SendResetMailAsync(string email, CancellationToken cancel)
    {
        if (store.FindAccount(email) is not { } account) return;
        string code = NewCode();
        var now = options.Time.GetUtcNow();
        if (!store.TryAddResetCode(account.Email, code, now, now + options.ResetCodeLifetime, options.ResetMailsPerHour, options.ResetCodesKept))
        {
            options.Logger.LogInformation("A password reset mail was not sent: the account had its mails for this hour.");
            return;
        }
        try
        {
            await mailer.SendAsync(account.Email, account.UserName, code, options.ResetCodeLifetime, cancel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or MailKit.ServiceNotConnectedException
                                       or MailKit.ProtocolException or MailKit.CommandException or MailKit.Security.AuthenticationException
                                       or System.Net.Sockets.SocketException or MimeKit.ParseException)
        {
            // A refused recipient (a command error) is a failed mail like any other.
            options.Logger.LogError("A password reset mail could not be sent: {Reason}", e.Message);
            return;
        }
        options.Logger.LogInformation("Sent a password reset code.");
    }

    private Task<string> RestoreCode(IFormCollection form, CancellationToken cancel)
    {
        string email = Field(form, "email"), code = Field(form, "code").Trim();
        bool valid = Checks.ValidEmail(email) && code.Length > 0 && store.ResetCodeValid(email, code, options.Time.GetUtcNow());
        return Task.FromResult(valid ? Replies.Success : Replies.WrongCode);
    }

    private async Task<string> RestoreNewPassword(IFormCollection form, CancellationToken cancel)
    {
        string email = Field(form, "email"), code = Field(form, "code").Trim();
        string password = Field(form, "password1"), again = Field(form, "password2");
        if (!Checks.ValidPassword(password)) return Replies.BadPassword;
        if (password != again) return Replies.PasswordsDiffer;
        if (!Checks.ValidEmail(email) || code.Length == 0) return Replies.WrongCode;
        string hash = await Hashing(() => PasswordHasher.Hash(password, options.HashIterations), cancel);
        bool done = store.TryUseResetCode(email, code, options.Time.GetUtcNow(), hash);
        if (done) options.Logger.LogInformation("A password was reset.");
        return done ? Replies.Success : Replies.WrongCode;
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
