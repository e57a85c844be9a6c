using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Threading.Channels;
using System.Threading.RateLimiting;
using System.Net.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Https;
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
    private readonly HashQueue hashes;
    private readonly FailureThrottle accountFailures, addressFailures, deviceFailures;
    private readonly Channel<string> resetMails = Channel.CreateBounded<string>(new BoundedChannelOptions(1000)
    {
        FullMode = BoundedChannelFullMode.DropWrite,
    });
    private readonly CancellationTokenSource stopping = new();
    private readonly Dictionary<string, int> connectionsByAddress = new();
    private long connectionsRefused;
    private DateTimeOffset refusalLogged = DateTimeOffset.MinValue;
    private Task[] mailWorkers = [];
    private int mailsPending;
    private WebApplication? app;

    public WebService(WebServiceOptions options)
    {
        this.options = options;
        UserOnly.EnsureDirectory(options.DataDirectory);
        store = new AccountStore(Path.Combine(options.DataDirectory, DatabaseFile));
        tokens = new LoginTokens(options.DataDirectory);
        mailer = new ResetMailer(options.Smtp, Path.Combine(options.DataDirectory, OutboxFolder)) { Timeout = options.MailTimeout };
        secret = Encoding.UTF8.GetBytes(options.ClanSecret);
        dummyHash = new(() => PasswordHasher.Hash("unused", options.HashIterations));
        hashes = new HashQueue(options.MaxConcurrentHashes, options.HashesPerAddress, options.HashStartWithin, options.Time);
        accountFailures = new FailureThrottle(options.Time, options.FreeFailedLoginsPerAccount, options.FailedLoginsBeforeLock);
        addressFailures = new FailureThrottle(options.Time, options.FreeFailedLoginsPerAddress, options.FailedLoginsBeforeAddressLock);
        deviceFailures = new FailureThrottle(options.Time, options.FreeFailedLoginsPerAccount, options.FailedLoginsBeforeDeviceLock);
        int files = Sources.OpenFileLimit();
        MaxConnections = Math.Max(16, options.MaxConnections ?? Math.Min(files / 4, 100_000));
        ConnectionsPerAddress = Math.Max(1, options.ConnectionsPerAddress ?? Math.Clamp(MaxConnections / 16, 8, 64));
    }

    /// <summary>Connections the web port holds at once, and from one address (IPv6: one /64).</summary>
    public int MaxConnections { get; }
    public int ConnectionsPerAddress { get; }

    /// <summary>Connections held right now, over every address.</summary>
    internal int ConnectionsHeld
    {
        get { lock (connectionsByAddress) return connectionsByAddress.Values.Sum(); }
    }

    /// <summary>Connections closed unanswered for being over their address's share.</summary>
    public long ConnectionsRefused => Interlocked.Read(ref connectionsRefused);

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
        var bind = IPAddress.Parse(options.BindAddress);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(bind, options.Port, listen =>
            {
                // Before TLS: a connection over its address's share costs no handshake.
                listen.Use(next => connection => PerAddress(connection, next));
                if (certificate is not null) listen.UseHttps(HttpsOptions(certificate));
            });
            // Held half-requests must never take the process's last files: past the cap a connection is closed at once.
            k.Limits.MaxConcurrentConnections = MaxConnections;
            k.Limits.MaxConcurrentUpgradedConnections = MaxConnections;
            k.Limits.MaxRequestBodySize = MaxBody;
            k.AddServerHeader = false;
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.AddPolicy(Limited, context => RateLimitPartition.GetFixedWindowLimiter(
                Sources.KeyOf(context.Connection.RemoteIpAddress),
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RatePermits, Window = options.RateWindow, QueueLimit = 0 }));
            // Logins have their own count, so signing in never competes with the other requests; wrong passwords
            // are held back by the failure throttles, not by this.
            r.AddPolicy(LoginLimited, context => RateLimitPartition.GetFixedWindowLimiter(
                Sources.KeyOf(context.Connection.RemoteIpAddress),
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.LoginRatePermits, Window = options.RateWindow, QueueLimit = 0 }));
            r.AddPolicy(TokenCheckLimited, context => RateLimitPartition.GetFixedWindowLimiter(
                Sources.KeyOf(context.Connection.RemoteIpAddress),
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.TokenCheckRatePermits, Window = options.RateWindow, QueueLimit = 0 }));
            r.OnRejected = (context, token) => new ValueTask(context.HttpContext.Response.WriteAsync(Replies.TooMany, token));
        });
        var web = builder.Build();
        web.Use(Guard);
        web.UseRateLimiter();
        MapRoutes(web);
        await web.StartAsync(cancel);
        app = web;
        mailWorkers = Enumerable.Range(0, Math.Max(1, options.MailWorkers)).Select(_ => Task.Run(() => SendResetMailsAsync(stopping.Token))).ToArray();
        var addresses = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        Port = addresses?.Addresses.Select(a => new Uri(a.Replace("*", "localhost", StringComparison.Ordinal)).Port).FirstOrDefault() ?? options.Port;
        options.Logger.LogInformation("Web service listening on {Address} ({Connections} connections at most, {PerAddress} an address); reset mails go to {Where}.",
            BaseAddress, MaxConnections, ConnectionsPerAddress, options.Smtp is null ? Outbox : options.Smtp.Host);
        if (!Secure && !IPAddress.IsLoopback(bind))
            options.Logger.LogWarning(PlainPublicWarning, BaseAddress);
    }

    /// <summary>The one line a public service without a certificate starts with.</summary>
    public const string PlainPublicWarning =
        "{Address} is plain HTTP on a public address: passwords and reset codes will cross the network in clear. " +
        "Give it a certificate with --web-cert FILE and --web-key FILE (PEM) to serve HTTPS.";

    /// <summary>
    /// TLS 1.2 and 1.3 only, and on 1.2 only the AEAD suites (AES-GCM, ChaCha20-Poly1305) with forward secrecy.
    /// </summary>
    private static HttpsConnectionAdapterOptions HttpsOptions(X509Certificate2 certificate)
    {
        var https = new HttpsConnectionAdapterOptions
        {
            ServerCertificate = certificate,
            SslProtocols = System.Security.Authentication.SslProtocols.Tls12 | System.Security.Authentication.SslProtocols.Tls13,
        };
        if (!OperatingSystem.IsWindows())
        {
            // Windows takes its suites from the system's policy; elsewhere they are set here.
            var suites = new CipherSuitesPolicy(
            [
                TlsCipherSuite.TLS_AES_128_GCM_SHA256, TlsCipherSuite.TLS_AES_256_GCM_SHA384, TlsCipherSuite.TLS_CHACHA20_POLY1305_SHA256,
                TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_AES_128_GCM_SHA256, TlsCipherSuite.TLS_ECDHE_RSA_WITH_AES_128_GCM_SHA256,
                TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_AES_256_GCM_SHA384, TlsCipherSuite.TLS_ECDHE_RSA_WITH_AES_256_GCM_SHA384,
                TlsCipherSuite.TLS_ECDHE_ECDSA_WITH_CHACHA20_POLY1305_SHA256, TlsCipherSuite.TLS_ECDHE_RSA_WITH_CHACHA20_POLY1305_SHA256,
            ]);
            https.OnAuthenticate = (_, ssl) => ssl.CipherSuitesPolicy = suites;
        }
        return https;
    }

    /// <summary>Holds a connection only while its address is under its share; the rest are closed unanswered.</summary>
    private async Task PerAddress(ConnectionContext connection, ConnectionDelegate next)
    {
        string key = Sources.KeyOf((connection.RemoteEndPoint as IPEndPoint)?.Address);
        bool taken;
        lock (connectionsByAddress)
        {
            int held = connectionsByAddress.GetValueOrDefault(key);
            taken = held < ConnectionsPerAddress;
            if (taken) connectionsByAddress[key] = held + 1;
        }
        if (!taken)
        {
            Refused();
            connection.Abort();
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            lock (connectionsByAddress)
            {
                int left = connectionsByAddress[key] - 1;
                if (left == 0) connectionsByAddress.Remove(key);
                else connectionsByAddress[key] = left;
            }
        }
    }

    /// <summary>Counts a refused connection, with a line at most once a minute.</summary>
    private void Refused()
    {
        long refused = Interlocked.Increment(ref connectionsRefused);
        var now = options.Time.GetUtcNow();
        lock (connectionsByAddress)
        {
            if (now - refusalLogged < TimeSpan.FromMinutes(1)) return;
            refusalLogged = now;
        }
        options.Logger.LogWarning("Refusing connections from an address that holds {PerAddress} already ({Refused} refused so far).",
            ConnectionsPerAddress, refused);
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
        await Task.WhenAll(mailWorkers);
        hashes.Dispose();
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
            if (context.Request.IsHttps) context.Response.Headers.StrictTransportSecurity = "max-age=31536000";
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

    /// <summary>The form field where the game gives back the device token of its remembered login.</summary>
    public const string DeviceField = "device";

    private delegate Task<string> Handler(Form form, string source, CancellationToken cancel);

    private static void Post(WebApplication web, string path, Func<Form, CancellationToken, Task<string>> handler) =>
        Post(web, path, (form, _, cancel) => handler(form, cancel), Limited);

    private static void Post(WebApplication web, string path, Handler handler) => Post(web, path, handler, Limited);

    private static void Post(WebApplication web, string path, Handler handler, string limit) =>
        web.MapPost(path, async (HttpContext context) =>
        {
            var (form, status) = await Form.ReadAsync(context.Request, context.RequestAborted);
            if (form is null)
                return Results.Text(status == StatusCodes.Status415UnsupportedMediaType ? Replies.NotAForm : Replies.BadRequest,
                    "text/plain", Encoding.UTF8, status);
            string source = Sources.KeyOf(context.Connection.RemoteIpAddress);
            try
            {
                return Results.Text(await handler(form, source, context.RequestAborted), "text/plain", Encoding.UTF8);
            }
            catch (HashRefusedException refused) when (refused.TooManyFromSource)
            {
                return Results.Text(Replies.TooMany, "text/plain", Encoding.UTF8, StatusCodes.Status429TooManyRequests);
            }
            catch (HashRefusedException refused)
            {
                int seconds = (int)Math.Ceiling(refused.RetryAfter.TotalSeconds);
                context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Results.Text(Replies.Busy(seconds), "text/plain", Encoding.UTF8, StatusCodes.Status503ServiceUnavailable);
            }
        }).RequireRateLimiting(limit);

    private static string Field(Form form, string name) => form.Get(name);

    /// <summary>Password hashes being computed right now.</summary>
    internal int HashesRunning => hashes.Running;

    /// <summary>Hashes waiting for a place.</summary>
    internal int HashesQueued => hashes.Queued;

    /// <summary>Called on the hashing thread before each hash, with its source: lets the tests hold the hashing places.</summary>
    internal Action<string>? BeforeHash { get; set; }

    /// <summary>
    /// Runs a password hash in the source's turn. Throws <see cref="HashRefusedException"/> when the source has
    /// too many waiting or no place came free in time.
    /// </summary>
    private Task<T> Hashing<T>(string source, Func<T> work, CancellationToken cancel) =>
        hashes.RunAsync(source, () =>
        {
            BeforeHash?.Invoke(source);
            return work();
        }, cancel);

    /// <summary>The failed-login key of an e-mail: as the accounts match it, and never longer than an address can be.</summary>
    internal static string AccountKey(string email)
    {
        string key = email.Trim().ToLowerInvariant();
        return key.Length > Checks.MaxEmail ? key[..Checks.MaxEmail] : key;
    }

    internal FailureThrottle AccountFailures => accountFailures;

    /// <summary>
    /// Failed logins are held back per account and per address: a few are free, then a growing delay, then a
    /// short lock; a held-back try is answered unchecked, with the wait, and costs no hash. Each try is counted
    /// as it is let through, so guesses sent all at once get no more checks than guesses sent one by one.
    /// A device the account gave a token at an earlier login is counted on its own instead: a stranger's
    /// guesses lock the account and their own address, never the owner's device.
    /// </summary>
    private async Task<string> Login(Form form, string source, CancellationToken cancel)
    {
        string email = Field(form, "email"), password = Field(form, "password"), device = Field(form, DeviceField);
        var account = Checks.ValidEmail(email) ? store.FindAccount(email) : null;
        bool knownDevice = account is not null && device.Length > 0 && store.DeviceKnown(account.Id, device);
        (FailureThrottle Throttle, string Key)[] counts = knownDevice
            ? [(deviceFailures, account!.Id + "/" + device)]
            : [(accountFailures, AccountKey(email)), (addressFailures, source)];
        int taken = 0;
        foreach (var (throttle, key) in counts)
        {
            var wait = throttle.Begin(key);
            if (wait > TimeSpan.Zero)
            {
                GiveBack(counts[..taken]);
                options.Logger.LogInformation("A login was held back after many failed ones.");
                return Replies.Throttled(wait);
            }
            taken++;
        }
        bool right;
        try
        {
            // An unknown e-mail costs as much as a wrong password, so the answer's time tells nothing.
            right = await Hashing(source, () => PasswordHasher.Verify(password, account?.PasswordHash ?? dummyHash.Value), cancel) && account is not null;
        }
        catch (Exception e) when (e is HashRefusedException or OperationCanceledException)
        {
            GiveBack(counts); // never checked: not a failure
            throw;
        }
        if (!right)
        {
            foreach (var (throttle, key) in counts) throttle.Failed(key);
            return Replies.WrongLogin;
        }
        foreach (var (throttle, key) in counts)
        {
            // Whoever shares the address keeps what they failed; the account and the device start again.
            if (throttle == addressFailures) throttle.GiveBack(key);
            else throttle.Succeeded(key);
        }
        string token = knownDevice ? device : store.AddDevice(account!.Id, options.Time.GetUtcNow());
        // Then the login token the game shows the networking service, which vouches for the account with it.
        return string.Join('|', Replies.Success, account!.UserName, account.Email, account.Id, token,
            tokens.Issue(account.Id, options.Time.GetUtcNow() + options.LoginTokenLifetime));
    }

    private static void GiveBack(ReadOnlySpan<(FailureThrottle Throttle, string Key)> counts)
    {
        foreach (var (throttle, key) in counts) throttle.GiveBack(key);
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

    private Task<string> RefreshToken(Form form, string source, CancellationToken cancel) =>
        Task.FromResult(AccountOfToken(Field(form, "token")) is { } account
            ? string.Join('|', Replies.Success, tokens.Issue(account, options.Time.GetUtcNow() + options.LoginTokenLifetime))
            : Replies.Denied);

    private Task<string> CheckToken(Form form, string source, CancellationToken cancel) =>
        Task.FromResult(AccountOfToken(Field(form, "token")) is { } account ? string.Join('|', Replies.Success, account) : Replies.Denied);

    private async Task<string> Register(Form form, string source, CancellationToken cancel)
    {
        string email = Field(form, "email"), name = Field(form, "username");
        string password = Field(form, "password1"), again = Field(form, "password2");
        string? refusal = !Checks.ValidEmail(email) ? Replies.BadEmail
            : !Checks.ValidName(name) ? Replies.BadName
            : !Checks.ValidPassword(password) ? Replies.BadPassword
            : !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(again)) ? Replies.PasswordsDiffer
            : null;
        if (refusal is not null) return refusal;
        string hash = await Hashing(source, () => PasswordHasher.Hash(password, options.HashIterations), cancel);
        if (!store.TryAddAccount(new Account(Guid.NewGuid().ToString("N"), email, name, hash))) return Replies.EmailTaken;
        options.Logger.LogInformation("Registered a new account.");
        return Replies.Success;
    }

    /// <summary>
    /// Takes the request and answers at once, the same whether or not the e-mail has an account: the lookup, the
    /// code and the mail happen off the request path, so neither the answer nor its time tells who plays here.
    /// </summary>
    private Task<string> RestoreMail(Form form, CancellationToken cancel)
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
        if (!store.TryAddResetCode(account.Email, code, now, now + options.ResetCodeLifetime, options.ResetMailsPerHour, options.ResetCodesKept, out long mail))
        {
            options.Logger.LogInformation("A password reset mail was not sent: the account had its mails for this hour.");
            return;
        }
        try
        {
            await mailer.SendAsync(account.Email, account.UserName, code, options.ResetCodeLifetime, cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
        {
            // Whatever went wrong (a server down, silent, without TLS, refusing the recipient), the player got
            // nothing: the mail does not count against their hour, and its code is void.
            store.GiveBackResetMail(account.Email, code, mail);
            options.Logger.LogError("A password reset mail could not be sent: {Reason}", e.Message);
            return;
        }
        options.Logger.LogInformation("Sent a password reset code.");
    }

    private Task<string> RestoreCode(Form form, CancellationToken cancel)
    {
        string email = Field(form, "email"), code = Field(form, "code").Trim();
        bool valid = Checks.ValidEmail(email) && code.Length > 0 && store.ResetCodeValid(email, code, options.Time.GetUtcNow());
        return Task.FromResult(valid ? Replies.Success : Replies.WrongCode);
    }

    private async Task<string> RestoreNewPassword(Form form, string source, CancellationToken cancel)
    {
        string email = Field(form, "email"), code = Field(form, "code").Trim();
        string password = Field(form, "password1"), again = Field(form, "password2");
        if (!Checks.ValidPassword(password)) return Replies.BadPassword;
        if (password != again) return Replies.PasswordsDiffer;
        if (!Checks.ValidEmail(email) || code.Length == 0) return Replies.WrongCode;
        string hash = await Hashing(source, () => PasswordHasher.Hash(password, options.HashIterations), cancel);
        bool done = store.TryUseResetCode(email, code, options.Time.GetUtcNow(), hash);
        if (done) options.Logger.LogInformation("A password was reset.");
        return done ? Replies.Success : Replies.WrongCode;
    }

    private bool SecretMatches(Form form) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(Field(form, ClanSecretField)), secret);

    /// <summary>The form field that carries the clan requests' shared secret.</summary>
    public const string ClanSecretField = "SEKZYJRVILXPXKP";

    private Task<string> FindClan(Form form, CancellationToken cancel)
    {
        if (!SecretMatches(form)) return Task.FromResult(Replies.Denied);
        string invite = Field(form, "invite").Trim();
        var clan = invite.Length is > 0 and <= 64 ? store.FindClanByInvite(invite) : null;
        return Task.FromResult(clan is null ? Replies.ClanNotFound : string.Join('|', Replies.Success, clan.Name, clan.Key));
    }

    private Task<string> CreateClan(Form form, CancellationToken cancel)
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
