using System.Net;
using Microsoft.Extensions.Time.Testing;

namespace Wendmire.Web.Tests;

/// <summary>A real web service on a free loopback port with its own throwaway data folder.</summary>
public sealed class RunningService : IAsyncDisposable
{
    public const string Secret = "TestSecretTestSecretTestSecretTestSecretTestSecret";

    private readonly HttpClient http;

    private RunningService(WebService service, string folder, FakeTimeProvider time, HttpClient? client)
    {
        Service = service;
        Folder = folder;
        Time = time;
        http = client ?? new HttpClient();
    }

    public WebService Service { get; }
    public string Folder { get; }
    public FakeTimeProvider Time { get; }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "wendmire-web-test-" + Guid.NewGuid().ToString("N"));

    public static async Task<RunningService> StartAsync(int ratePermits = 1000, string version = "1.2.0", string? folder = null,
        SmtpSettings? smtp = null, Microsoft.Extensions.Logging.ILogger? logger = null, (string Cert, string Key)? https = null,
        HttpClient? client = null)
    {
        folder ??= NewFolder();
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var service = new WebService(new WebServiceOptions
        {
            DataDirectory = folder,
            Port = 0,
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

    /// <summary>A client whose connections come from another loopback address, as another machine's would.</summary>
    public static HttpClient ClientFrom(string address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        },
    });

    public async Task<(HttpStatusCode Status, string Text)> PostFromAsync(HttpClient from, string script, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));
        using var reply = await from.PostAsync(Service.BaseAddress + script, content);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Asks for a reset mail and waits until the service has dealt with it (mailed or not).</summary>
    public async Task<string> RestoreMailAsync(string email)
    {
        string reply = await PostTextAsync("restore-mail.php", ("email", email));
        await MailsDoneAsync();
        return reply;
    }

    public async Task MailsDoneAsync()
    {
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

    public Task<string> RegisterAsync(string email, string name = "Wanderer", string password = "secret12", string? again = null) =>
        PostTextAsync("register.php", ("email", email), ("username", name), ("password1", password), ("password2", again ?? password));

    public Task<string> LoginAsync(string email, string password) => PostTextAsync("login.php", ("email", email), ("password", password));

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await Service.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
