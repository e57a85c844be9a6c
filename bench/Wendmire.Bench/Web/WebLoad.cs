using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wendmire.Bench.Web;

/// <summary>
/// Runs against a web service started by <c>serve</c>, each player or attacker from its own loopback address:
/// "web-load burst URL": an honest login's answer times alone and while 720 guesses at another account arrive at
/// once from six addresses, and how many of those guesses were checked;
/// "web-load rush URL PLAYERS [SECONDS]": that many players each logging in every 3 s, with logins a second, the
/// answer times and the busy replies;
/// "web-load hold URL PID COUNT FIRST-ADDRESS [PER-ADDRESS [KEEP-SECONDS]]": COUNT connections holding half a login
/// request (from one address, or PER-ADDRESS from each of the next ones), then the service's memory and open files
/// and an honest login's answer time; the connections are kept KEEP-SECONDS longer, so several runs (each within
/// its own open-file limit) can hold theirs together.
/// </summary>
public static class WebLoad
{
    private const string Wrong = "Wrong e-mail or password!";
    private static readonly TimeSpan GameTimeout = TimeSpan.FromSeconds(10);

    public static int Run(string[] args)
    {
        string url = args[1];
        return args[0] switch
        {
            "burst" => Burst(url).GetAwaiter().GetResult(),
            "rush" => Rush(url, int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 30).GetAwaiter().GetResult(),
            "hold" => Hold(url, int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture), IPAddress.Parse(args[4]),
                args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : int.MaxValue,
                args.Length > 6 ? int.Parse(args[6], CultureInfo.InvariantCulture) : 0).GetAwaiter().GetResult(),
            _ => throw new ArgumentException("burst, rush or hold"),
        };
    }

    private static HttpClient From(IPAddress address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(address, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { Timeout = GameTimeout };

    /// <summary>The n-th loopback address from a first one.</summary>
    private static IPAddress Nth(IPAddress first, int n)
    {
        byte[] b = first.GetAddressBytes();
        uint value = (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]) + (uint)n;
        return new IPAddress([(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value]);
    }

    private static async Task<(int Status, string Text, double Ms)> Post(HttpClient client, string url, params (string, string)[] fields)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
            using var reply = await client.PostAsync(url, content);
            return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync(), watch.Elapsed.TotalMilliseconds);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return (e is TaskCanceledException ? -1 : 0, e.Message, watch.Elapsed.TotalMilliseconds);
        }
    }

    private static Task<(int Status, string Text, double Ms)> Register(HttpClient client, string url, string email, string name) =>
        Post(client, url + "register.php", ("email", email), ("username", name), ("password1", "pass-" + name), ("password2", "pass-" + name));

    private static Task<(int Status, string Text, double Ms)> Login(HttpClient client, string url, string email, string password) =>
        Post(client, url + "login.php", ("email", email), ("password", password));

    private static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static string Times(IReadOnlyList<double> ms) =>
        string.Create(CultureInfo.InvariantCulture, $"p50 {Percentile(ms, 0.5):0} ms, p99 {Percentile(ms, 0.99):0} ms, max {ms.DefaultIfEmpty().Max():0} ms ({ms.Count} logins)");

    private static async Task<List<double>> HonestLogins(HttpClient client, string url, string email, string password, int count, Func<bool>? until = null)
    {
        var ms = new List<double>();
        for (int i = 0; i < count || (until is not null && !until()); i++)
        {
            var (status, text, took) = await Login(client, url, email, password);
            if (!text.StartsWith("Success|", StringComparison.Ordinal)) Console.WriteLine($"  honest login refused: {status} {text}");
            ms.Add(took);
            if (until is not null && until() && i >= count) break;
        }
        return ms;
    }

    private static async Task<int> Burst(string url)
    {
        string run = Guid.NewGuid().ToString("N")[..6];
        using var honest = From(IPAddress.Parse("127.0.9.1"));
        string victim = $"victim{run}@example.org", owner = $"honest{run}@example.org";
        await Register(honest, url, victim, "Victim" + run[..4]);
        await Register(honest, url, owner, "Honest" + run[..4]);
        var alone = await HonestLogins(honest, url, owner, "pass-Honest" + run[..4], 30);
        Console.WriteLine($"honest login alone: {Times(alone)}");

        var guessers = Enumerable.Range(0, 6).Select(i => From(Nth(IPAddress.Parse("127.0.8.1"), i))).ToList();
        foreach (var g in guessers) g.Timeout = TimeSpan.FromMinutes(5);
        var watch = Stopwatch.StartNew();
        var guesses = Task.WhenAll(Enumerable.Range(0, 720).Select(i => Login(guessers[i % 6], url, victim, "guess" + i)));
        var under = await HonestLogins(honest, url, owner, "pass-Honest" + run[..4], 30, () => guesses.IsCompleted);
        var replies = await guesses;
        Console.WriteLine($"honest login under a burst of 720 guesses at another account: {Times(under)}");
        Console.WriteLine($"burst: {replies.Count(r => r.Text == Wrong)} checked, {replies.Count(r => r.Text.StartsWith("Too many failed", StringComparison.Ordinal))} held back unchecked, " +
                          $"{replies.Count(r => r.Status == 429 && !r.Text.StartsWith("Too many failed", StringComparison.Ordinal))} too many from one address, " +
                          $"{replies.Count(r => r.Status == 503)} busy, {replies.Count(r => r.Status <= 0)} failed; all answered in {watch.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    private static async Task<int> Rush(string url, int players, int seconds)
    {
        string run = Guid.NewGuid().ToString("N")[..6];
        var first = IPAddress.Parse("127.1.0.1");
        var clients = Enumerable.Range(0, players).Select(i => From(Nth(first, i))).ToArray();
        var registered = await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
        {
            // A busy service says when to come back; a player does.
            while (true)
            {
                var reply = await Register(clients[i], url, $"p{i}-{run}@example.org", $"P{i}x{run[..3]}");
                if (reply.Status != 503) return reply;
                await Task.Delay(TimeSpan.FromSeconds(3));
            }
        }));
        Console.WriteLine($"{players} players registered: {registered.Count(r => r.Text == "Success")} (p99 {Percentile(registered.Select(r => r.Ms).ToList(), 0.99):0} ms)");
        var ms = new ConcurrentBag<double>();
        int ok = 0, busy = 0, tooMany = 0, late = 0, other = 0;
        var stop = DateTime.UtcNow.AddSeconds(seconds);
        var random = new Random(7);
        var started = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
        {
            await Task.Delay(TimeSpan.FromMilliseconds(random.Next(3000)));
            while (DateTime.UtcNow < stop)
            {
                var next = Task.Delay(3000);
                var (status, text, took) = await Login(clients[i], url, $"p{i}-{run}@example.org", $"pass-P{i}x{run[..3]}");
                if (text.StartsWith("Success|", StringComparison.Ordinal)) { Interlocked.Increment(ref ok); ms.Add(took); }
                else if (status == 503) Interlocked.Increment(ref busy);
                else if (status == 429) Interlocked.Increment(ref tooMany);
                else if (status == -1) Interlocked.Increment(ref late);
                else Interlocked.Increment(ref other);
                await next;
            }
        }));
        double elapsed = started.Elapsed.TotalSeconds;
        var list = ms.ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{players} players, {seconds} s: {ok / elapsed:0.0} logins/s, {Times(list)}; {busy} busy (503), {tooMany} 429, {late} past the game's 10 s, {other} other"));
        return 0;
    }

    private static async Task<int> Hold(string url, int pid, int count, IPAddress firstAddress, int perAddress, int keepSeconds)
    {
        var uri = new Uri(url);
        var target = new IPEndPoint(IPAddress.Parse(uri.Host), uri.Port);
        byte[] half = Encoding.ASCII.GetBytes($"POST /login.php HTTP/1.1\r\nHost: {uri.Host}\r\nX-Held: ");
        var held = new ConcurrentBag<Socket>();
        int failed = 0;
        // Every connection from one address, as one attacker would open them, or spread over many addresses.
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, cancel) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(Nth(firstAddress, i / perAddress), 0));
                await socket.ConnectAsync(target, cancel);
                await socket.SendAsync(half, cancel);
                held.Add(socket);
            }
            catch (SocketException)
            {
                Interlocked.Increment(ref failed);
                socket.Dispose();
            }
        });
        await Task.Delay(2000);
        int open = held.Count(s => !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0));
        Console.WriteLine($"{count} connections opened ({failed} failed to connect); {open} still held by the service, {held.Count - open} closed by it");
        Console.WriteLine($"service: {Resident(pid)}, {OpenFiles(pid)} open files");
        using var honest = From(IPAddress.Parse("127.0.9.2"));
        string run = Guid.NewGuid().ToString("N")[..6];
        await Register(honest, url, $"holder{run}@example.org", "Holder" + run[..4]);
        var ms = await HonestLogins(honest, url, $"holder{run}@example.org", "pass-Holder" + run[..4], 20);
        Console.WriteLine($"honest login while held: {Times(ms)}");
        Console.WriteLine($"service after: {Resident(pid)}, {OpenFiles(pid)} open files");
        await Task.Delay(TimeSpan.FromSeconds(keepSeconds));
        foreach (var s in held) s.Dispose();
        return 0;
    }

    private static string Resident(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return "resident " + line[6..].Trim();
        return "resident ?";
    }

    private static int OpenFiles(int pid) => Directory.GetFiles($"/proc/{pid}/fd").Length;
}
