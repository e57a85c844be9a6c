/*
 * Checks how the game takes its clock from a web reply's Date header, falls back to the device
 * date, and turns either into world time, and also checks the map tables and the version text.
 * Database, ServerConfig, ServerClock and Sun keep this state in static members, so the order of
 * steps inside a test matters. The web tests start a RawHttpServer, point the clock at its Url and
 * let RunMenuClock step frames until the world time leaves -1. WorldDayOf then computes the
 * expected value independently.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>
/// A one-file HTTP server on 127.0.0.1 that answers every request with the same raw reply, or not at all.
/// It counts the requests it has seen.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of several tests do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string? reply;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Written by the pool threads that serve connections and read by the test thread, hence the
    /// Interlocked and Volatile access.
    /// </summary>
    private int requests;

    /// <param name="reply">Status line and headers (without the blank line), or null to hold every connection open.</param>
    public RawHttpServer(string? reply)
    {
        this.reply = reply;
        listener.Start();
        // The chosen port is known only after Start has bound the listener, so this line cannot
        // move above it.
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }
    public int Requests => Volatile.Read(ref requests);

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // the loop ends on Dispose.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Each connection gets its own task, so one that is held open does not keep the next
            // from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var seen = new StringBuilder();
                var buffer = new byte[1024];
                // A request's headers end with a blank line and may arrive in several reads, so
                // the text is gathered until that line is seen.
                while (!seen.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    // Zero bytes mean the client closed before finishing its headers; such a
                    // connection is not counted.
                    if (n == 0) return;
                    seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Counted before the reply goes out, so a client that has its answer is already in
                // the count.
                Interlocked.Increment(ref requests);
                if (reply is null)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                // The caller's reply has no line end after its last header, so the first line
                // break closes it; the empty body and the close tell the client that nothing
                // follows.
                var bytes = Encoding.ASCII.GetBytes(reply + "\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(bytes, stop.Token);
            }
            catch (Exception)
            {
                // the test is over, or the client gave up: nothing to answer
            }
        }
    }

    public void Dispose()
    {
        // Cancelling ends the pending reads and the endless delay of a silent server, and stopping
        // the listener frees the port.
        stop.Cancel();
        listener.Stop();
    }
}

public class SessionClockTests : SessionTestBase
{
    private const string WebDate = "Wed, 04 Jun 2014 15:54:59 GMT";

    /// <summary>
    /// Indices outside 0 to 3 must give empty strings instead of throwing, down to int.MinValue.
    /// Index 0 has a scene but neither name nor description.
    /// </summary>
    [Theory]
    [InlineData(-1, "", "", "")]
    [InlineData(0, "", "", "tutorial")]
    [InlineData(1, "PEI", "An island off the East coast of Canada. Known for its massive beaches, great golf and potato farming.", "pei")]
    [InlineData(2, "Arena", "Wild wilderness with no hope of contact with civilization. Survival at its roots.", "arena")]
    [InlineData(3, "Arizona Testing", "Arizona.", "arizona")]
    [InlineData(4, "", "", "")]
    [InlineData(int.MinValue, "", "", "")]
    public void Map_table_by_index(int map, string name, string description, string scene)
    {
        Assert.Equal(name, MapNames.getName(map));
        Assert.Equal(description, MapNames.getDescription(map));
        Assert.Equal(scene, MapNames.getSceneName(map));
    }

    [Fact]
    public void Menus_offer_the_two_playable_maps_and_arena_has_data_version_one()
    {
        Assert.Equal(new[] { 1, 2 }, MapNames.menuMaps);
        // Both names must refer to one array, not to two with equal content.
        Assert.Same(MapNames.menuMaps, MapNames.playableMaps);
        Assert.Equal(new[] { 0, 0, 1, 0 }, MapNames.dataVersions);
    }

    [Fact]
    public void The_session_version_is_the_builds_version_text_until_a_host_sets_it()
    {
        Assert.Equal(LocalizedText.versionText, ServerConfig.version);
        Assert.NotEqual("", ServerConfig.version);
    }

    [Fact]
    public void Before_the_clock_is_taken_the_world_time_counts_from_minus_one()
    {
        Host.StepSeconds(2.5);
        // The offset is still -1 and only whole seconds count, so 2.5 seconds give 1.
        Assert.Equal(-1 + 2, ServerClock.getTime());
    }

    /// <summary>
    /// World time is the unix time less 1401854099, and the time of day is its remainder by 2560.
    /// The second row gives 7687 and 7, the third 365285101 and 1261.
    /// </summary>
    [Theory]
    [InlineData(1401854099, 0, 0)]
    [InlineData(1401854099 + 2560 * 3 + 7, 2560 * 3 + 7, 7)]
    [InlineData(1767139200, 1767139200 - 1401854099, (1767139200 - 1401854099) % 2560)]
    public void The_clock_step_sets_world_time_and_time_of_day(int unix, int worldTime, int timeOffset)
    {
        Assert.InRange(timeOffset, 0, 2559);
        Host.StepSeconds(3);
        Database.applyClock(unix);
        Assert.Equal(worldTime, ServerConfig.worldTime);
        Assert.Equal(timeOffset, ServerConfig.timeOffset);
        Assert.Equal(0f, ServerConfig.elapsed);
        Assert.Equal(worldTime, ServerClock.offset);
        // The three seconds stepped before the clock was taken still count: getTime adds the
        // host's running time to the offset.
        Assert.Equal(worldTime + 3, ServerClock.getTime());
    }

    [Fact]
    public void The_clock_offset_is_kept_from_the_first_step_and_the_day_cycle_restarts_each_time()
    {
        var sun = new GameObject("sun").AddComponent<Sun>();
        Host.StepSeconds(1);
        Database.applyClock(1401854099 + 100);
        Host.StepSeconds(2);
        sun.cycle();
        Assert.Equal(2f, Sun.tick, 0.05f);
        Assert.Equal(2f, ServerConfig.elapsed, 0.05f);

        Database.applyClock(1401854099 + 5000);
        // A second step moves worldTime to 5000 but leaves the offset at 100, so getTime does not
        // jump in a running game.
        Assert.Equal(100, ServerClock.offset);
        Assert.Equal(5000, ServerConfig.worldTime);
        Assert.Equal(0f, Sun.tick);
        Assert.Equal(0f, ServerConfig.elapsed);
        Assert.Equal(Time.RealtimeSinceStartup, Sun.lastTick);
    }

    [Fact]
    public void The_unix_day_starts_at_midnight_and_changes_once_a_day()
    {
        var morning = new DateTime(2014, 6, 4, 0, 0, 1);
        var night = new DateTime(2014, 6, 4, 23, 59, 59);
        // The time of day is dropped: one second after midnight and one second before the next
        // give the same number.
        Assert.Equal(1401840000, Database.GetUnixTime(morning));
        Assert.Equal(1401840000, Database.GetUnixTime(night));
        Assert.Equal(1401840000 + 86400, Database.GetUnixTime(night.AddSeconds(1)));
    }

    /// <summary>
    /// Only spaces around the date are forgiven. A one-digit day, a lower-case zone, a numeric
    /// offset or a foreign day name is refused.
    /// </summary>
    [Theory]
    [InlineData(WebDate, true)]
    [InlineData(" " + WebDate + " ", true)]
    [InlineData("Wed, 4 Jun 2014 15:54:59 GMT", false)]
    [InlineData("Wed, 04 Jun 2014 15:54:59 gmt", false)]
    [InlineData("Wed, 04 Jun 2014 15:54:59 +0000", false)]
    [InlineData("Mi, 04 Jun 2014 15:54:59 GMT", false)]
    [InlineData("", false)]
    public void Web_dates_are_read_exactly_whatever_the_device_culture(string header, bool readable)
    {
        UseAwkwardCulture();
        Assert.Equal(readable, Database.tryParseDate(header, out var local));
        if (readable)
            Assert.Equal(new DateTime(2014, 6, 4, 15, 54, 59, DateTimeKind.Utc), local.ToUniversalTime());
    }

    /// <summary>
    /// Takes the calendar day as it stands, without a zone conversion, and counts seconds from 1970
    /// to its midnight, less the world epoch.
    /// </summary>
    private static int WorldDayOf(DateTime local) =>
        (int)(local.Date - new DateTime(1970, 1, 1)).TotalSeconds - Database.WORLD_EPOCH;

    /// <summary>
    /// Set the clock's address before calling this. The web reply arrives in real time while the
    /// game moves only by stepped frames, so the loop does both, for at most 20 seconds.
    /// </summary>
    private void RunMenuClock()
    {
        // The clock is taken once the player has an id; a guest always has one.
        Launcher.Offline = true;
        new GameObject("database").AddComponent<Database>();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (ServerConfig.worldTime == -1)
        {
            Assert.True(DateTime.UtcNow < deadline, "the clock was never taken");
            Host.StepFrame();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void The_menu_takes_the_clock_from_the_web_reply_once_per_run()
    {
        using var server = new RawHttpServer("HTTP/1.1 200 OK\r\nDate: " + WebDate);
        Database.clockAddress = server.Url;
        RunMenuClock();
        // The day is taken in the device's zone: at nine hours ahead of UTC this reply already
        // falls on 5 June.
        var expectedDay = new DateTime(2014, 6, 4, 15, 54, 59, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal(WorldDayOf(expectedDay), ServerConfig.worldTime);

        // The menu scene built again after a session: the clock is not taken a second time.
        ServerConfig.worldTime = -1;
        // With worldTime put back to -1 by hand, a second taking would show as a changed value or
        // a second request.
        new GameObject("database").AddComponent<Database>();
        Host.StepFrames(30);
        Assert.Equal(-1, ServerConfig.worldTime);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_given_web_server_is_also_the_clock()
    {
        using var server = new RawHttpServer("HTTP/1.1 200 OK\r\nDate: " + WebDate);
        // This address is not the server's, so the one request counted below proves that
        // useAddress redirected the clock.
        Database.clockAddress = "http://127.0.0.1:9/";
        WebSettings.useAddress(server.Url);
        RunMenuClock();
        var expectedDay = new DateTime(2014, 6, 4, 15, 54, 59, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal(WorldDayOf(expectedDay), ServerConfig.worldTime);
        Assert.Equal(1, server.Requests);
    }

    public static TheoryData<string> Failures => new("refused", "no date", "silent", "bad address");

    [Theory]
    [MemberData(nameof(Failures))]
    public void Without_a_readable_web_clock_the_device_date_is_used(string failure)
    {
        // The two switches must agree: only "no date" and "silent" create a server, and only these
        // reach server!.Url below. The using accepts null for the others.
        RawHttpServer? server = failure switch
        {
            "no date" => new RawHttpServer("HTTP/1.1 200 OK"),
            "silent" => new RawHttpServer(null),
            _ => null,
        };
        using (server)
        {
            Database.clockAddress = failure switch
            {
                "refused" => $"http://127.0.0.1:{ClosedPort()}/",
                "bad address" => "not an address",
                _ => server!.Url,
            };
            var before = DateTime.Now;
            RunMenuClock();
            // The device's day (the run may straddle midnight).
            Assert.Contains(ServerConfig.worldTime, new[] { WorldDayOf(before), WorldDayOf(DateTime.Now) });

            // Applying the device's day directly must give the same value as the fallback did; the
            // reset keeps the earlier result from passing for it.
            ServerConfig.worldTime = -1;
            Database.applyClock(Database.GetUnixTime());
            Assert.Contains(ServerConfig.worldTime, new[] { WorldDayOf(before), WorldDayOf(DateTime.Now) });
        }
    }

    /// <summary>
    /// Binds a port the system picks and releases it again, so a connection to it finds no listener
    /// and is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
