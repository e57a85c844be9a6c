using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Wendmire.Smoke.Tests;

public class ServeTests
{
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
                     "--port", FreeTcpPort().ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--web-port", webPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--app-id", "alpha,beta", "--data-dir", data])
            psi.ArgumentList.Add(a);
        using var serve = Process.Start(psi)!;
        try
        {
            using var http = new HttpClient();
            string page = "";
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (page.Length == 0 && DateTime.UtcNow < deadline && !serve.HasExited)
            {
                try
                {
                    page = await http.GetStringAsync($"http://127.0.0.1:{webPort}/DreskavaleDownloadLink/");
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(100);
                }
            }
            Assert.Contains("[game-update-version]", page);
            // The page offers the ids this service really serves.
            Assert.Contains("[AppIds]alpha beta[AppIds]", page);

            using (var kill = Process.Start("kill", ["-TERM", serve.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(serve.WaitForExit(20_000), "serve kept running after SIGTERM");
        }
        finally
        {
            if (!serve.HasExited) serve.Kill(entireProcessTree: true);
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // a leftover temp folder is harmless
            }
        }
    }
}
