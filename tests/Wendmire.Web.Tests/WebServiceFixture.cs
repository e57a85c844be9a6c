using System.Net;
using Microsoft.Extensions.Time.Testing;

namespace Wendmire.Web.Tests;

/// <summary>A real web service on a free loopback port with its own throwaway data folder.</summary>
public sealed class RunningService : IAsyncDisposable
{
    public const string Secret = "TestSecretTestSecretTestSecretTestSecretTestSecret";

    private readonly HttpClient http = new();

    private RunningService(WebService service, string folder, FakeTimeProvider time)
    {
        Service = service;
        Folder = folder;
        Time = time;
    }

    public WebService Service { get; }
    public string Folder { get; }
    public FakeTimeProvider Time { get; }

    public static async Task<RunningService> StartAsync(int ratePermits = 1000, string version = "1.2.0")
    {
        string folder = Path.Combine(Path.GetTempPath(), "wendmire-web-test-" + Guid.NewGuid().ToString("N"));
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var service = new WebService(new WebServiceOptions
        {
            DataDirectory = folder,
            Port = 0,
            ClanSecret = Secret,
            HashIterations = 1000, // the rounds only slow the tests; the stored form is what is checked
            RatePermits = ratePermits,
            Time = time,
            LatestVersion = version,
            Supporters = "Thanks to\nall of you",
            AppIds = ["aaaaaaaa-1111", "bbbbbbbb-2222"],
        });
        await service.StartAsync();
        return new RunningService(service, folder, time);
    }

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
