using System.Reflection;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Net;

namespace Wendmire.Game.Tests;

/// <summary>
/// A headless engine with a manual clock and a throwaway data folder, and the game's process-wide statics put
/// back to their start-of-run values when the test starts and again when it ends, so each test starts like a fresh
/// run of the game and leaves nothing of its session to the tests that do not start one.
/// </summary>
public abstract class SessionTestBase : IDisposable
{
    private readonly CultureInfo savedCulture = CultureInfo.CurrentCulture;
    private readonly CultureInfo savedUiCulture = CultureInfo.CurrentUICulture;
    private readonly List<(LogLevel Level, string Category, string Message)> logLines = new();

    protected SessionTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "wendmire-game-test-" + Guid.NewGuid().ToString("N"));
        Host = NewHost();
        ResetGameStatics();
        Log.LineWritten += OnLine;
    }

    protected string DataDir { get; }
    protected HeadlessHost Host { get; private set; }

    /// <summary>The log lines written since the test began (web requests log from pool threads).</summary>
    protected IReadOnlyList<(LogLevel Level, string Category, string Message)> LogLines
    {
        get
        {
            lock (logLines) return logLines.ToArray();
        }
    }

    /// <summary>
    /// A second engine on the same data folder: the game started again on the same device. After a crash the
    /// old engine never got to quit, so nothing it held in memory was written; the writes already handed to the
    /// background writer are let finish, which is what a crash that comes after them leaves.
    /// </summary>
    protected void Restart(bool crashed = false)
    {
        if (!crashed) Host.Dispose();
        else Host.Runtime.Storage.WaitForWrites();
        Host = NewHost();
    }

    /// <summary>
    /// A culture that writes numbers unlike the invariant one: comma decimals, dot groups and a true minus sign.
    /// </summary>
    protected static void UseAwkwardCulture()
    {
        var culture = (CultureInfo)CultureInfo.GetCultureInfo("de-DE").Clone();
        culture.NumberFormat.NegativeSign = "\u2212";
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    /// <summary>Another peer as the master sees it; an offline room has only ourselves.</summary>
    protected static NetPlayer Remote(int actor, bool master = false) =>
        (NetPlayer)Activator.CreateInstance(typeof(NetPlayer), BindingFlags.NonPublic | BindingFlags.Instance, null,
            [actor, false, master, null], null)!;

    protected string[] Kicks() => LogLines
        .Where(l => l.Category == NetworkManager.CONSOLE && l.Message.StartsWith("Server: Kicking", StringComparison.Ordinal))
        .Select(l => l.Message["Server: ".Length..]).ToArray();

    /// <summary>A room of one, with ourselves as its master.</summary>
    protected static NetClient OfflineRoom()
    {
        var client = NetworkManager.client;
        client.OfflineMode = true;
        client.CreateRoom("Singleplayer_1", new RoomOptions { MaxPlayers = 1, IsVisible = false });
        client.Service();
        Assert.True(client.IsMasterClient);
        return client;
    }

    private HeadlessHost NewHost() => new(new EngineOptions { DataDirectory = DataDir });

    private void OnLine(LogLevel level, string category, string message)
    {
        lock (logLines) logLines.Add((level, category, message));
    }

    private static void ResetGameStatics()
    {
        GameStatics.reset();
        // No test reaches beyond this machine, and none waits long for a reply.
        Database.clockAddress = "http://127.0.0.1:9/";
        Database.clockTimeout = TimeSpan.FromMilliseconds(300);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        // Put back as well on the way out: the shared-scene tests that follow build on no fresh run of their own, and
        // an avatar left as the local player's would have every car there parked beside someone on foot.
        ResetGameStatics();
        Log.LineWritten -= OnLine;
        CultureInfo.CurrentCulture = savedCulture;
        CultureInfo.CurrentUICulture = savedUiCulture;
        Host.Dispose();
        try
        {
            if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
