/*
 * Runs the built program's serve command as real processes on loopback ports and checks it from
 * outside. The helpers find free ports, and the tests wait for a web page or a line of output
 * before they rely on a web service. One test covers the page and the end on SIGTERM. Another
 * sends a network client, through HostWith, to three services with different web settings. The
 * last registers an account over HTTP and has a headless game sign in with it and host.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Wendmire.Smoke.Tests;

public class ServeTests
{
    /// <summary>
    /// UDP ports nothing uses now, for networking services, which listen on UDP: a port free on TCP may be some
    /// other test's UDP socket. All are held until all are picked, so no two are the same.
    /// </summary>
    private static int[] FreeUdpPorts(int count)
    {
        // ToList opens the sockets here and keeps them. Left lazy, the query would open new
        // sockets each time it was walked, and the ones disposed would not be the ones whose ports
        // were read.
        var probes = Enumerable.Range(0, count).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToList();
        try { return probes.Select(p => ((IPEndPoint)p.Client.LocalEndPoint!).Port).ToArray(); }
        finally { probes.ForEach(p => p.Dispose()); }
    }

    /// <summary>
    /// The port is read before Stop and then released, because the service has to bind it itself.
    /// </summary>
    private static int FreeTcpPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public async Task Serve_runs_the_web_service_beside_the_networking_service_and_both_end_on_sigterm()
    {
        if (OperatingSystem.IsWindows()) return; // no SIGTERM to send
        int webPort = FreeTcpPort();
        string data = Path.Combine(Path.GetTempPath(), "wendmire-serve-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "wendmire.dll"), "serve", "--bind", "127.0.0.1",
                     "--port", FreeUdpPorts(1)[0].ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--web-port", webPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--app-id", "alpha,beta", "--data-dir", data])
            psi.ArgumentList.Add(a);
        using var serve = Process.Start(psi)!;
        try
        {
            using var http = new HttpClient();
            string page = "";
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // The loop ends with the page, after 30 seconds, or as soon as the process has exited.
            // In the last two cases the page is still empty and the assertion below fails.
            while (page.Length == 0 && DateTime.UtcNow < deadline && !serve.HasExited)
            {
                try
                {
                    page = await http.GetStringAsync($"http://127.0.0.1:{webPort}/DreskavaleDownloadLink/");
                }
                catch (HttpRequestException)
                {
                    // The connection is refused until the web service listens, so a failed request
                    // only means another try.
                    await Task.Delay(100);
                }
            }
            Assert.Contains("[game-update-version]", page);
            // The page offers the ids this service really serves.
            Assert.Contains("[AppIds]alpha beta[AppIds]", page);

            // This waits for the kill command, not for the service, which gets its own 20 seconds
            // below.
            using (var kill = Process.Start("kill", ["-TERM", serve.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(serve.WaitForExit(20_000), "serve kept running after SIGTERM");
        }
        finally
        {
            // Reached with the process alive when an assertion failed; it must end before its data
            // folder is deleted.
            if (!serve.HasExited) serve.Kill(entireProcessTree: true);
            try
            {
                // A folder that was never created raises DirectoryNotFoundException, which is an
                // IOException and so is passed over too.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // a leftover temp folder is harmless
            }
        }
    }
    /// <summary>A client that connects to a service with a login token and hosts a room: whether it vouches, and the master's account there.</summary>
    private static (bool Vouches, string Account) HostWith(int port, string token)
    {
        using var client = new Wendmire.Net.NetClient(new Wendmire.Net.NetClientOptions()) { AccountToken = token };
        // One deadline covers connecting, trying again and hosting the room.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        Assert.True(client.Connect("127.0.0.1", port));
        bool asked = false;
        while (!client.InRoom && DateTime.UtcNow < deadline)
        {
            client.Service();
            if (client.State == Wendmire.Net.ClientState.Disconnected)
            {
                // The service may still be starting: ask again.
                Thread.Sleep(200);
                client.Connect("127.0.0.1", port);
            }
            // The flag takes the result of CreateRoom, so a request that returns false is made
            // again on the next turn, and one that returns true is not repeated.
            if (client.State == Wendmire.Net.ClientState.Connected && !asked) asked = client.CreateRoom("room", new Wendmire.Net.RoomOptions());
            Thread.Sleep(5);
        }
        Assert.True(client.InRoom, "the room was not hosted");
        return (client.ServiceVouches, client.LocalPlayer.Account);
    }

    [Fact]
    public async Task Serve_vouches_for_logins_through_its_own_web_service_or_one_named_elsewhere_and_for_nobody_with_neither()
    {
        int webPort = FreeTcpPort();
        // All three ports come from one call, which keeps them different. The pattern matches
        // because the array has exactly three entries.
        var (own, through, none) = FreeUdpPorts(3) is [var a, var b, var c] ? (a, b, c) : default;
        static string N(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The first service has a web service of its own, the second has none and is pointed at
        // the first one's address, and the third has neither.
        using var withWeb = AppProcess.Start(["serve", "--bind", "127.0.0.1", "--port", N(own), "--web-port", N(webPort)]);
        using var beside = AppProcess.Start(["serve", "--bind", "127.0.0.1", "--port", N(through), "--web-port", "0", "--web", $"http://127.0.0.1:{webPort}/"]);
        using var alone = AppProcess.Start(["serve", "--bind", "127.0.0.1", "--port", N(none), "--web-port", "0"]);
        Assert.True(alone.WaitForOutput("it vouches for nobody"), alone.Output);
        Assert.True(withWeb.WaitForOutput("Web service listening"), withWeb.Output);

        using var http = new HttpClient();
        // Posts a form and returns the body whatever the status code, so a refusal shows up as
        // text in the comparison.
        async Task<string> post(string script, params (string, string)[] fields)
        {
            using var form = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
            return await (await http.PostAsync($"http://127.0.0.1:{webPort}/{script}", form)).Content.ReadAsStringAsync();
        }
        Assert.Equal("Success", await post("register.php", ("email", "ann@example.org"), ("username", "Annie"), ("password1", "pass-word"), ("password2", "pass-word")));
        // The reply is one line of fields split by bars; counted from 0, field 3 is the account
        // and field 5 the login token.
        string[] login = (await post("login.php", ("email", "ann@example.org"), ("password", "pass-word"))).Split('|');
        string account = login[3], token = login[5];

        Assert.Equal((true, account), HostWith(own, token));
        Assert.Equal((true, account), HostWith(through, token));
        // A spoilt token does not keep the client out: it still hosts on a service that vouches,
        // but with an empty account.
        Assert.Equal((true, ""), HostWith(own, token + "x"));
        // The token that worked above gives no account here, as this service has nowhere to check
        // it.
        Assert.Equal((false, ""), HostWith(none, token));
        Assert.DoesNotContain(token, withWeb.Output + beside.Output + alone.Output);

        // A bad address must end the program by itself, with code 2; had it started serving, Run
        // would time out and return -1.
        var (code, output) = AppProcess.Run("serve", "--web-port", "0", "--web", "not an address");
        Assert.Equal(2, code);
        Assert.Contains("--web wants", output);
    }

    [Fact]
    public async Task A_game_signs_in_from_the_command_line_before_its_engine_runs_and_hosts_as_that_account()
    {
        int webPort = FreeTcpPort(), port = FreeUdpPorts(1)[0];
        static string N(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var serve = AppProcess.Start(["serve", "--bind", "127.0.0.1", "--port", N(port), "--web-port", N(webPort)]);
        // The registration below is sent once, without another try, so the web service has to be
        // listening first.
        Assert.True(serve.WaitForOutput("Web service listening"), serve.Output);
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([KeyValuePair.Create("email", "cli@example.org"), KeyValuePair.Create("username", "Clio"),
            KeyValuePair.Create("password1", "pass-word"), KeyValuePair.Create("password2", "pass-word")]);
        Assert.Equal("Success", await (await http.PostAsync($"http://127.0.0.1:{webPort}/register.php", form)).Content.ReadAsStringAsync());

        // The password goes in through the environment and not the arguments. The callback runs
        // after AppProcess has set its own variables and before the process starts.
        var (code, output) = AppProcess.Run(["--email", "cli@example.org", "--host", "pei", "--name", "from the shell", "--headless", "--frames", "60",
            "--service", $"127.0.0.1:{port}", "--web", $"http://127.0.0.1:{webPort}/"], psi => psi.Environment["WENDMIRE_PASSWORD"] = "pass-word");
        Assert.True(code == 0, output);
        // The name is the one registered over HTTP, while the command line gave only the e-mail
        // address, so it must have come from the web service.
        Assert.Contains("Logged in as Clio.", output);
        Assert.Contains("Spawned at", output);
        Assert.DoesNotContain("pass-word", output);
    }
}
