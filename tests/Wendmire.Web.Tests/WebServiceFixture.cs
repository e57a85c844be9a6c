/*
 * Starts a real web service for a test, talks to it over HTTP and cleans up after it. StartAsync
 * is the way in: it builds the options from its arguments and Limits, starts the service on a free
 * port and hands back the wrapper, whose posting helpers all build on the service's BaseAddress.
 * The service runs on a fake clock that tests advance through Time, while waiting in the helpers
 * uses real time. Disposing the wrapper ends the client and the service and deletes the data
 * folder. LineLog can be passed in as the logger to see what the service wrote.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;

namespace Wendmire.Web.Tests;

/// <summary>A real web service on a free loopback port with its own throwaway data folder.</summary>
public sealed class RunningService : IAsyncDisposable
{
    /// <summary>
    /// Given to the service as its ClanSecret; public so that tests can use the same value.
    /// </summary>
    public const string Secret = "TestSecretTestSecretTestSecretTestSecretTestSecret";

    private readonly HttpClient http;

    /// <summary>
    /// Private, so that a wrapper exists only around a service StartAsync has already started.
    /// </summary>
    private RunningService(WebService service, string folder, FakeTimeProvider time, HttpClient? client)
    {
        Service = service;
        Folder = folder;
        Time = time;
        // A client passed in belongs to the wrapper from here on and is disposed with it.
        http = client ?? new HttpClient();
    }

    public WebService Service { get; }
    public string Folder { get; }
    public FakeTimeProvider Time { get; }

    /// <summary>
    /// Only makes up a path and creates nothing. The new GUID in each call keeps tests that run
    /// side by side apart.
    /// </summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "wendmire-web-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A folder passed in is deleted on dispose like a generated one. Without https both
    /// certificate paths stay null.
    /// </summary>
    public static async Task<RunningService> StartAsync(int ratePermits = 1000, string version = "1.2.0", string? folder = null,
        SmtpSettings? smtp = null, Microsoft.Extensions.Logging.ILogger? logger = null, (string Cert, string Key)? https = null,
        HttpClient? client = null, Limits? limits = null)
    {
        folder ??= NewFolder();
        limits ??= new Limits();
        // Starts at the real time and then moves only when a test calls Advance.
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        // Port 0 lets the system choose a free port, so services can run in parallel; tests read
        // the real one from Service.Port.
        var service = new WebService(new WebServiceOptions
        {
            DataDirectory = folder,
            BindAddress = limits.Bind,
            Port = 0,
            MaxConcurrentHashes = limits.Hashes,
            HashesPerAddress = limits.HashesPerAddress,
            HashStartWithin = limits.HashStartWithin,
            MaxConnections = limits.Connections,
            ConnectionsPerAddress = limits.ConnectionsPerAddress,
            MailTimeout = limits.MailTimeout,
            Smtp = smtp,
            Logger = logger ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance,
            CertificatePath = https?.Cert,
            CertificateKeyPath = https?.Key,
            ClanSecret = Secret,
            HashIterations = 1000, // the rounds only slow the tests; the stored form is what is checked
            RatePermits = ratePermits,
            Time = time,
            LatestVersion = version,
            Supporters = "Thanks to\nall of you",
            AppIds = ["aaaaaaaa-1111", "bbbbbbbb-2222"],
        });
        await service.StartAsync();
        return new RunningService(service, folder, time, client);
    }

    /// <summary>What a test may tighten; the rest as a real service has it.</summary>
    public sealed record Limits
    {
        public string Bind { get; init; } = "127.0.0.1";
        public int Hashes { get; init; } = 4;
        public int HashesPerAddress { get; init; } = 8;
        public TimeSpan HashStartWithin { get; init; } = TimeSpan.FromSeconds(3);
        /// <summary>
        /// Null leaves the choice to the service, which then derives its caps from the open file
        /// limit.
        /// </summary>
        public int? Connections { get; init; }
        public int? ConnectionsPerAddress { get; init; }
        public TimeSpan MailTimeout { get; init; } = TimeSpan.FromSeconds(15);
    }

    /// <summary>A self-signed RSA certificate for 127.0.0.1 and its key, as PEM files in a new folder.</summary>
    public static (string Cert, string Key, string Thumbprint) SelfSignedPem(string folder)
    {
        Directory.CreateDirectory(folder);
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key,
            System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        // Valid from a day ago until tomorrow, so small clock differences do not matter.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        string certPath = Path.Combine(folder, "cert.pem"), keyPath = Path.Combine(folder, "key.pem");
        File.WriteAllText(certPath, certificate.ExportCertificatePem());
        // The certificate's PEM text holds only the public part, so the key goes into a file of
        // its own.
        File.WriteAllText(keyPath, key.ExportPkcs8PrivateKeyPem());
        return (certPath, keyPath, certificate.Thumbprint);
    }

    /// <summary>A client whose connections come from another loopback address, as another machine's would.</summary>
    public static HttpClient ClientFrom(string address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            // Fixes the source address before connecting, since the service counts connections and
            // failures by it; port 0 takes any free port.
            socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            // The stream owns the socket, so disposing the client closes the connection and frees
            // its place under the service's caps.
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        },
    });

    /// <summary>
    /// Like PostAsync, but over the given client, which stays the caller's to dispose.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Text)> PostFromAsync(HttpClient from, string script, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));
        using var reply = await from.PostAsync(Service.BaseAddress + script, content);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Asks for a reset mail and waits until the service has dealt with it (mailed or not).</summary>
    public async Task<string> RestoreMailAsync(string email)
    {
        // The reply can come before the mail is written, so the outbox is complete only after the
        // wait that follows.
        string reply = await PostTextAsync("restore-mail.php", ("email", email));
        await MailsDoneAsync();
        return reply;
    }

    public async Task MailsDoneAsync()
    {
        // Measured in real time, because the fake clock would never reach a deadline by itself.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Service.MailsPending > 0)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("reset mails still pending");
            await Task.Delay(5);
        }
    }

    public HttpClient Http => http;

    public async Task<(HttpStatusCode Status, string Text)> PostAsync(string script, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));
        using var reply = await http.PostAsync(Service.BaseAddress + script, content);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public async Task<string> PostTextAsync(string script, params (string Name, string Value)[] fields) => (await PostAsync(script, fields)).Text;

    public async Task<string> GetTextAsync(string path) => await http.GetStringAsync(Service.BaseAddress + path);

    /// <summary>
    /// Repeats the password as password2 unless again is given, which lets a test send two that
    /// differ.
    /// </summary>
    public Task<string> RegisterAsync(string email, string name = "Wanderer", string password = "secret12", string? again = null) =>
        PostTextAsync("register.php", ("email", email), ("username", name), ("password1", password), ("password2", again ?? password));

    public Task<string> LoginAsync(string email, string password) => PostTextAsync("login.php", ("email", email), ("password", password));

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so its idle connections are closed before the service shuts down.
        http.Dispose();
        await Service.DisposeAsync();
        try
        {
            // Works on a folder the test has already deleted too: DirectoryNotFoundException is an
            // IOException and is caught below.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}

/// <summary>Keeps every line logged, with its level.</summary>
public sealed class LineLog : Microsoft.Extensions.Logging.ILogger
{
    /// <summary>
    /// Requests can log from several threads at once, hence a concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<(Microsoft.Extensions.Logging.LogLevel Level, string Text)> lines = new();
    public IEnumerable<string> Lines => lines.Select(l => l.Text);
    /// <summary>
    /// Evaluated anew on each enumeration, so lines logged later turn up in a later pass; call
    /// ToList to keep a fixed set.
    /// </summary>
    public IEnumerable<string> Warnings => lines.Where(l => l.Level == Microsoft.Extensions.Logging.LogLevel.Warning).Select(l => l.Text);
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    /// <summary>
    /// No level is filtered out, so what a test sees does not depend on logging settings.
    /// </summary>
    public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;
    /// <summary>
    /// The text is formatted at once; an exception leaves a trace only if the formatter puts it
    /// into the text.
    /// </summary>
    public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state,
        Exception? exception, Func<TState, Exception?, string> formatter) => lines.Enqueue((logLevel, formatter(state, exception)));
}
