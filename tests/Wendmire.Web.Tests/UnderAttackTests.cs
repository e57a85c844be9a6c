/*
 * Puts a real service under load and bad input and checks that it limits the cost while honest
 * users still get in. Tests play several machines by binding clients and raw sockets to different
 * 127.0.0.x addresses, and tighten the caps through RunningService.Limits so that a few requests
 * reach them. Requests run in parallel, so a test first waits with Until for the service's own
 * counters to show the expected state, and only then takes the next step. Where hashing matters,
 * the BeforeHash hook counts hashes or blocks them. Lockouts and hash waits follow the fake clock,
 * while the deadlines of the helpers follow the real one.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Text;

namespace Wendmire.Web.Tests;

/// <summary>Held connections, guesses in parallel, a flood of hashes, a stranger's lockout and bodies that are not forms.</summary>
public class UnderAttackTests
{
    /// <summary>
    /// Leaves the device field out altogether when device is empty, so the request looks like one
    /// from a client that never logged in. Returns status and text, since some refusals differ in
    /// both.
    /// </summary>
    private static Task<(HttpStatusCode, string)> Login(RunningService web, HttpClient from, string email, string password, string device = "") =>
        device.Length == 0
            ? web.PostFromAsync(from, "login.php", ("email", email), ("password", password))
            : web.PostFromAsync(from, "login.php", ("email", email), ("password", password), (WebService.DeviceField, device));

    /// <summary>A connection from <paramref name="address"/> holding half a login request open.</summary>
    private static async Task<Socket> HoldAsync(RunningService web, string address)
    {
        // The source address sets the socket's family, so "::1" gives an IPv6 connection and
        // 127.0.0.x an IPv4 one.
        var source = IPAddress.Parse(address);
        var socket = new Socket(source.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        // Binding before connecting fixes the address the service sees; port 0 lets the system
        // pick a free one.
        socket.Bind(new IPEndPoint(source, 0));
        try
        {
            var loopback = source.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Loopback : IPAddress.Loopback;
            await socket.ConnectAsync(loopback, web.Service.Port);
            // The last header has no line end and no blank line follows, so the request stays
            // incomplete and the service keeps waiting for the rest.
            await socket.SendAsync(Encoding.ASCII.GetBytes("POST /login.php HTTP/1.1\r\nHost: x\r\nX-Held: "));
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted)
        {
            // Reset before it could even send: what a connection over a cap gets. The ones meant to be held are
            // counted by the service, so one lost here shows there.
        }
        // Returned even after a reset, so the caller disposes it in either case.
        return socket;
    }

    /// <summary>Whether the service closed the connection unanswered (rather than holding it or answering).</summary>
    private static async Task<bool> ClosedUnansweredAsync(Socket socket)
    {
        // Bounds the wait in real time; a connection still held after ten seconds counts as not
        // closed.
        using var within = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            // Zero bytes received means the other side closed in order. Anything more is an
            // answer, which gives false.
            return await socket.ReceiveAsync(new byte[256], SocketFlags.None, within.Token) == 0;
        }
        catch (SocketException)
        {
            return true; // reset
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static async Task<string> HonestLoginAsync(RunningService web, string from = "127.0.0.1")
    {
        // A new client for each call opens a new connection, which has to pass the caps, and
        // disposing it gives the place back.
        using var client = RunningService.ClientFrom(from);
        try
        {
            // Awaited here, not returned as a task, because the client must live until the reply
            // is in and the catch must see the failure.
            return (await Login(web, client, "hal@example.org", "hals-pass")).Item2;
        }
        catch (HttpRequestException)
        {
            return "refused";
        }
    }

    [Fact]
    public async Task Held_connections_are_capped_per_address_and_overall_and_the_service_keeps_answering()
    {
        // Three addresses with 8 connections each fill the overall cap of 24 exactly.
        await using var web = await RunningService.StartAsync(limits: new() { Connections = 24, ConnectionsPerAddress = 8 });
        // Signs up through a client that is disposed at once; web.Http would keep its connection
        // open for reuse and upset the counts below.
        using (var once = RunningService.ClientFrom("127.0.0.30"))
            await web.PostFromAsync(once, "register.php", ("email", "hal@example.org"), ("username", "Hal"), ("password1", "hals-pass"), ("password2", "hals-pass"));
        var held = new List<Socket>();
        try
        {
            await Until(() => web.Service.ConnectionsHeld == 0); // the sign-up's own connection gone
            for (int i = 0; i < 8; i++) held.Add(await HoldAsync(web, "127.0.0.5"));
            // All eight must be counted before the ninth arrives, or the ninth could take a free
            // place.
            await Until(() => web.Service.ConnectionsHeld == 8);
            using (var over = await HoldAsync(web, "127.0.0.5")) Assert.True(await ClosedUnansweredAsync(over));
            Assert.StartsWith("Success|Hal|", await HonestLoginAsync(web));
            // Wait for the login's connection to go, as it would otherwise take one of the 24
            // places filled next.
            await Until(() => web.Service.ConnectionsHeld == 8);

            // Many addresses together reach the overall cap: then every new connection is closed at once, and
            // the service answers again as soon as some are let go.
            for (int a = 6; a < 8; a++)
                for (int i = 0; i < 8; i++) held.Add(await HoldAsync(web, $"127.0.0.{a}"));
            await Until(() => web.Service.ConnectionsHeld == 24);
            using (var over = await HoldAsync(web, "127.0.0.9")) Assert.True(await ClosedUnansweredAsync(over));
            Assert.Equal("refused", await HonestLoginAsync(web));
            // These are the eight from 127.0.0.5. The finally block disposes them again, which
            // does nothing on a closed socket.
            foreach (var s in held.Take(8)) s.Dispose();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            string reply;
            // The service notices the closed sockets a little later, so the login is repeated for
            // up to ten seconds; the assertion below judges the last reply.
            while (!(reply = await HonestLoginAsync(web)).StartsWith("Success|", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
                await Task.Delay(20);
            Assert.StartsWith("Success|Hal|", reply);
            Assert.Equal(1, web.Service.ConnectionsRefused); // the one over its address's share
        }
        finally
        {
            foreach (var s in held) s.Dispose();
        }
    }

    [Fact]
    public async Task Unset_the_caps_follow_the_open_file_limit_and_leave_most_files_to_the_rest()
    {
        await using var web = await RunningService.StartAsync();
        int files = Sources.OpenFileLimit();
        Assert.InRange(files, 16, int.MaxValue);
        // A quarter of the limit, kept between 16 and 100,000: 1024 files give 256 connections, 40
        // files would give 10 and so become 16, and a million files give 100,000.
        Assert.Equal(Math.Max(16, Math.Min(files / 4, 100_000)), web.Service.MaxConnections);
        Assert.InRange(web.Service.ConnectionsPerAddress, 8, 64);
    }

    [Fact]
    public async Task Guesses_sent_all_at_once_get_no_more_checks_than_guesses_sent_one_by_one()
    {
        // Each of the six addresses sends 20 guesses, far below 200, so the per-address hash share
        // refuses none of them and only the failed-login rule is at work.
        await using var web = await RunningService.StartAsync(limits: new() { Hashes = 2, HashesPerAddress = 200 });
        await web.RegisterAsync("val@example.org", "Val", "vals-pass");
        var guessers = Enumerable.Range(2, 6).Select(i => RunningService.ClientFrom($"127.0.0.{i}")).ToList();
        // Every request is started before any reply is awaited; a count taken only after a check
        // is done would let them all through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 120).Select(i => Login(web, guessers[i % 6], "val@example.org", "guess" + i)));
        int checkedOnes = replies.Count(r => r.Item2 == Replies.WrongLogin);
        // At least one guess must really be checked, and no more than 20 of the 120; the others
        // must all be told about too many failed logins.
        Assert.InRange(checkedOnes, 1, 20);
        Assert.All(replies.Where(r => r.Item2 != Replies.WrongLogin), r => Assert.StartsWith("Too many failed logins", r.Item2));
        // Locked now: the right password from a stranger's address is not even checked.
        Assert.StartsWith("Too many failed logins", await web.LoginAsync("val@example.org", "vals-pass"));
        foreach (var g in guessers) g.Dispose();
    }

    [Fact]
    public async Task An_honest_login_is_hashed_in_its_turn_while_another_address_floods_the_hashes()
    {
        // With a single hash slot the order in which hashes start can be read off exactly.
        await using var web = await RunningService.StartAsync(limits: new() { Hashes = 1, HashesPerAddress = 8 });
        await web.RegisterAsync("hal@example.org", "Hal", "hals-pass");
        using var gate = new ManualResetEventSlim(false);
        var order = new ConcurrentQueue<string>();
        // Set after the sign-up, whose own hash would otherwise block on the gate. The hook notes
        // the source address in starting order, then keeps the only slot occupied until the gate
        // opens.
        web.Service.BeforeHash = source =>
        {
            order.Enqueue(source);
            gate.Wait();
        };
        using var flood = RunningService.ClientFrom("127.0.0.7");
        // Each guess names a different account, so no account gathers failures that would refuse a
        // guess before its hash.
        var guesses = Enumerable.Range(0, 8).Select(i => Login(web, flood, $"user{i}@example.org", "guess")).ToList();
        // One running and seven queued make up the address's share of 8.
        await Until(() => web.Service.HashesRunning == 1 && web.Service.HashesQueued == 7);
        // Past its share, the address is told it asks too much, at once.
        var over = await Login(web, flood, "user9@example.org", "guess");
        Assert.Equal((HttpStatusCode.TooManyRequests, Replies.TooMany), over);

        // Not awaited yet: it cannot finish before the gate opens, and awaiting it here would hang
        // the test.
        var honest = HonestLoginAsync(web, "127.0.0.8");
        // The seven guesses and the honest login are all waiting before anything moves on.
        await Until(() => web.Service.HashesQueued == 8);
        gate.Set();
        Assert.StartsWith("Success|Hal|", await honest);
        await Task.WhenAll(guesses);
        // Index 0 is the guess that was already running. Served in order of arrival, the honest
        // login would come at index 8 behind seven queued guesses; taking turns between addresses
        // puts it at 1 or 2.
        Assert.InRange(order.ToList().IndexOf("127.0.0.8"), 1, 2);
    }

    [Fact]
    public async Task A_login_or_sign_up_that_cannot_start_its_hash_in_time_is_told_when_to_try_again()
    {
        // The three seconds run on the fake clock, so the waiting requests time out only when the
        // test advances it.
        await using var web = await RunningService.StartAsync(limits: new() { Hashes = 1, HashStartWithin = TimeSpan.FromSeconds(3) });
        await web.RegisterAsync("hal@example.org", "Hal", "hals-pass");
        using var gate = new ManualResetEventSlim(false);
        web.Service.BeforeHash = _ => gate.Wait();
        using var first = RunningService.ClientFrom("127.0.0.2");
        // Holds the only slot at the gate while the next two requests queue up behind it.
        var running = Login(web, first, "hal@example.org", "hals-pass");
        await Until(() => web.Service.HashesRunning == 1);

        // Returns the whole response, because the test needs the Retry-After header, which
        // PostFromAsync does not pass on. The caller disposes it.
        async Task<HttpResponseMessage> Send(string from, string script, params (string, string)[] fields)
        {
            using var client = RunningService.ClientFrom(from);
            using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
            var reply = await client.PostAsync(web.Service.BaseAddress + script, content);
            // The client is disposed on return, so the body has to be in memory by then.
            await reply.Content.LoadIntoBufferAsync();
            return reply;
        }
        var login = Send("127.0.0.3", "login.php", ("email", "hal@example.org"), ("password", "hals-pass"));
        var signUp = Send("127.0.0.4", "register.php", ("email", "new@example.org"), ("username", "Newt"), ("password1", "secret12"), ("password2", "secret12"));
        // Both must be queued before the clock moves, or their wait would start only after the
        // advance.
        await Until(() => web.Service.HashesQueued == 2);
        web.Time.Advance(TimeSpan.FromSeconds(3));
        foreach (var reply in await Task.WhenAll(login, signUp))
        {
            using var _ = reply;
            Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
            // The header must give a number of seconds, not a date, and the text must name the
            // same number.
            int seconds = (int)reply.Headers.RetryAfter!.Delta!.Value.TotalSeconds;
            Assert.InRange(seconds, 1, 60);
            Assert.Equal(Replies.Busy(seconds), await reply.Content.ReadAsStringAsync());
        }
        // The event stays set once opened, so the hash of the later sign-up passes the hook
        // without waiting.
        gate.Set();
        Assert.StartsWith("Success|Hal|", (await running).Item2);
        // The refused login was never checked: it is no failure of the account's.
        Assert.DoesNotContain("hal@example.org", web.Service.AccountFailures.Keys);
        // Nor did the refused sign-up make its account.
        Assert.Equal("Success", await web.RegisterAsync("new@example.org", "Newt"));
    }

    [Fact]
    public async Task A_strangers_guesses_lock_the_account_and_their_address_but_never_the_owners_device()
    {
        await using var web = await RunningService.StartAsync();
        await web.RegisterAsync("oda@example.org", "Oda", "odas-pass");
        await web.RegisterAsync("pip@example.org", "Pip", "pips-pass");
        using var home = RunningService.ClientFrom("127.0.0.2");
        // A login reply split at | holds Success, name, e-mail, account id, device token and login
        // token; index 4 is the device token.
        string device = (await Login(web, home, "oda@example.org", "odas-pass")).Item2.Split('|')[4];
        string otherDevice = (await Login(web, home, "pip@example.org", "pips-pass")).Item2.Split('|')[4];

        // Guesses spaced past every delay, from a few addresses, until the account locks.
        var strangers = Enumerable.Range(10, 4).Select(i => RunningService.ClientFrom($"127.0.0.{i}")).ToList();
        // Thirty guesses 61 seconds apart cover 30.5 minutes on the fake clock, 7 or 8 from each
        // of the four addresses.
        for (int i = 0; i < 30; i++)
        {
            web.Time.Advance(TimeSpan.FromSeconds(61));
            await Login(web, strangers[i % 4], "oda@example.org", "guess" + i);
        }
        // One more step past the short delays, so the refusals below come from the lock and not
        // from the guess just made.
        web.Time.Advance(TimeSpan.FromSeconds(61));
        Assert.StartsWith("Too many failed logins", (await Login(web, home, "oda@example.org", "odas-pass")).Item2);
        // A device token counts only for its own account: Pip's does not open Oda's, even from the
        // same home address.
        Assert.StartsWith("Too many failed logins", (await Login(web, home, "oda@example.org", "odas-pass", otherDevice)).Item2);

        // The device that logged in before is let through, from home or from a stranger's own address, and
        // keeps its token.
        Assert.Equal($"Success|Oda|oda@example.org", string.Join('|', (await Login(web, home, "oda@example.org", "odas-pass", device)).Item2.Split('|')[..3]));
        // This address sent eight of the guesses itself, and the token still lets the login
        // through and comes back unchanged.
        Assert.Equal(device, (await Login(web, strangers[0], "oda@example.org", "odas-pass", device)).Item2.Split('|')[4]);
        // A typo on that device is its own failure only, and the next right try gets in.
        Assert.Equal(Replies.WrongLogin, (await Login(web, home, "oda@example.org", "typo", device)).Item2);
        // Had the typo counted against the locked account or ended the token, this login would be
        // refused.
        Assert.StartsWith("Success|Oda|", (await Login(web, home, "oda@example.org", "odas-pass", device)).Item2);
        // The account stays locked to everyone else.
        Assert.StartsWith("Too many failed logins", (await Login(web, strangers[1], "oda@example.org", "odas-pass")).Item2);
        foreach (var s in strangers) s.Dispose();
    }

    /// <summary>
    /// Rows of content type (null sends no header), raw body and expected status. The 400 rows hold
    /// a repeated field, escapes that do not decode to UTF-8 (%FF, or %C3 without its second byte)
    /// and broken escapes (50%, %zz). The last two rows are well formed, the final one even without
    /// a password field.
    /// </summary>
    public static TheoryData<string?, string, HttpStatusCode> Bodies => new()
    {
        { "application/json", """{"email":"a@example.org","password":"secret12"}""", HttpStatusCode.UnsupportedMediaType },
        { "text/plain", "email=a%40example.org&password=secret12", HttpStatusCode.UnsupportedMediaType },
        { null, "email=a%40example.org&password=secret12", HttpStatusCode.UnsupportedMediaType },
        { "application/x-www-form-urlencoded", "email=a%40example.org&email=b%40example.org&password=secret12", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "email=a%40example.org&password=Player%2C%FF%FE%FD", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "email=a%40example.org&password=%C3", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "email=a%40example.org&password=50%", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded", "email=a%40example.org&password=%zz", HttpStatusCode.BadRequest },
        { "multipart/form-data; boundary=xyz",
            "--xyz\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\na@example.org\r\n" +
            "--xyz\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\nb@example.org\r\n--xyz--\r\n", HttpStatusCode.BadRequest },
        { "application/x-www-form-urlencoded; charset=utf-8", "email=a%40example.org&password=J%C3%B6rg+%F0%9F%90%BA", HttpStatusCode.OK },
        { "multipart/form-data; boundary=xyz",
            "--xyz\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\na@example.org\r\n--xyz--\r\n", HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Only_a_well_formed_form_is_read_at_all(string? type, string body, HttpStatusCode status)
    {
        await using var web = await RunningService.StartAsync();
        // ByteArrayContent adds no Content-Type of its own, which the null row depends on;
        // StringContent would fill one in.
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (type is not null) content.Headers.TryAddWithoutValidation("Content-Type", type);
        using var reply = await web.Http.PostAsync(web.Service.BaseAddress + "login.php", content);
        Assert.Equal(status, reply.StatusCode);
        string text = await reply.Content.ReadAsStringAsync();
        // A body that is accepted gets as far as the login check, and no account exists here, so
        // status 200 comes with the wrong-login text.
        Assert.Equal(status switch
        {
            HttpStatusCode.UnsupportedMediaType => Replies.NotAForm,
            HttpStatusCode.BadRequest => Replies.BadRequest,
            _ => Replies.WrongLogin,
        }, text);
    }

    [Fact]
    public async Task Bodies_that_are_not_forms_cost_no_hash_and_count_as_no_failed_login()
    {
        await using var web = await RunningService.StartAsync();
        await web.RegisterAsync("hal@example.org", "Hal", "hals-pass");
        int hashes = 0;
        // Set after the sign-up so that its hash is not counted. Hooks may run on several threads,
        // hence Interlocked.
        web.Service.BeforeHash = _ => Interlocked.Increment(ref hashes);
        using var from = RunningService.ClientFrom("127.0.0.3");
        // As many tries as lock an account in the test with the strangers, so counting them as
        // failures would show in the login at the end.
        for (int i = 0; i < 30; i++)
        {
            using var json = new StringContent("""{"email":"hal@example.org","password":"x"}""", Encoding.UTF8, "application/json");
            using var reply = await from.PostAsync(web.Service.BaseAddress + "login.php", json);
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, reply.StatusCode);
        }
        Assert.Equal(0, hashes);
        // Comes from the address that sent the bodies, so a failure counted against either the
        // account or the address would refuse it.
        Assert.StartsWith("Success|Hal|", await HonestLoginAsync(web, "127.0.0.3"));
    }

    [Theory]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff:ffff:ffff:ffff", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    [InlineData("::ffff:10.0.0.1", "10.0.0.1", true)]
    [InlineData("10.0.0.1", "10.0.0.2", false)]
    public void IPv6_sources_are_counted_by_their_64_and_mapped_IPv4_as_IPv4(string a, string b, bool same)
    {
        // The first pair shares the leading 64 bits 2001:db8:1:2 and gets one key; the second
        // differs in the fourth group, inside those bits, and gets two.
        Assert.Equal(same, Sources.KeyOf(IPAddress.Parse(a)) == Sources.KeyOf(IPAddress.Parse(b)));
    }

    [Fact]
    public async Task Listening_on_both_families_each_IPv4_client_keeps_its_own_share_and_IPv6_its_64s()
    {
        // On "::" an IPv4 client arrives as ::ffff:a.b.c.d: taken by its /64, every IPv4 client would share one.
        await using var web = await RunningService.StartAsync(limits: new() { Bind = "::", ConnectionsPerAddress = 2 });
        // Built by hand so that the clients dial the IPv4 loopback although the service is bound
        // to "::".
        string url = $"http://127.0.0.1:{web.Service.Port}/";
        // Does what PostFromAsync does, but with the IPv4 url above in place of the service's
        // BaseAddress.
        async Task<string> Post(string from, string script, params (string, string)[] fields)
        {
            using var client = RunningService.ClientFrom(from);
            using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
            using var reply = await client.PostAsync(url + script, content);
            return await reply.Content.ReadAsStringAsync();
        }
        Assert.Equal("Success", await Post("127.0.0.30", "register.php", ("email", "hal@example.org"), ("username", "Hal"), ("password1", "hals-pass"), ("password2", "hals-pass")));
        await Until(() => web.Service.ConnectionsHeld == 0);
        var held = new List<Socket>();
        try
        {
            for (int i = 0; i < 2; i++) held.Add(await HoldAsync(web, "127.0.0.5"));
            await Until(() => web.Service.ConnectionsHeld == 2);
            using (var over = await HoldAsync(web, "127.0.0.5")) Assert.True(await ClosedUnansweredAsync(over));
            Assert.StartsWith("Success|Hal|", await Post("127.0.0.6", "login.php", ("email", "hal@example.org"), ("password", "hals-pass")));
            await Until(() => web.Service.ConnectionsHeld == 2);
            for (int i = 0; i < 2; i++) held.Add(await HoldAsync(web, "::1"));
            // Two held over IPv4 and two over IPv6; ::1 has a share of its own.
            await Until(() => web.Service.ConnectionsHeld == 4);
            using (var over = await HoldAsync(web, "::1")) Assert.True(await ClosedUnansweredAsync(over));
            Assert.Equal(2, web.Service.ConnectionsRefused);
        }
        finally
        {
            foreach (var s in held) s.Dispose();
        }
    }

    [Fact]
    public async Task The_failed_login_count_is_kept_by_the_normalised_email_never_longer_than_an_address()
    {
        await using var web = await RunningService.StartAsync();
        // The two long addresses below differ only after these 300 characters, so they fall under
        // one key when just the start is kept.
        string padding = new('a', 300);
        await web.LoginAsync("Zed@Example.org", "x");
        await web.LoginAsync("zed@example.org", "y");
        await web.LoginAsync(padding + new string('b', 16_000), "x");
        await web.LoginAsync(padding + new string('c', 16_000), "x");
        var keys = web.Service.AccountFailures.Keys;
        // One key for both spellings of Zed and one for both long addresses.
        Assert.Equal(2, keys.Count);
        Assert.All(keys, k => Assert.InRange(k.Length, 1, Checks.MaxEmail));
        Assert.Contains("zed@example.org", keys);
    }

    [Theory]
    [InlineData("0.0.0.0", true)]
    [InlineData("127.0.0.1", false)]
    public async Task Plain_HTTP_on_a_public_address_starts_with_a_warning_line(string bind, bool warns)
    {
        var log = new LineLog();
        await using var web = await RunningService.StartAsync(logger: log, limits: new() { Bind = bind });
        // Filtered by phrase, so that other warnings at start do not change the count.
        var warnings = log.Warnings.Where(l => l.Contains("in clear", StringComparison.Ordinal)).ToList();
        Assert.Equal(warns ? 1 : 0, warnings.Count);
        if (warns) Assert.Contains("--web-cert", warnings[0]);
    }

    /// <summary>
    /// The flag tells whether a TLS 1.2 handshake offering only that suite must succeed. The first
    /// three use CBC and are no AEAD suites, the fourth is one but exchanges keys with plain RSA,
    /// and the last three have both properties.
    /// </summary>
    public static TheoryData<TlsCipherSuite, bool> Suites => new()
    {
        { TlsCipherSuite.TLS_ECDHE_RSA_WITH_AES_256_CBC_SHA384, false },
        { TlsCipherSuite.TLS_ECDHE_RSA_WITH_AES_128_CBC_SHA256, false },
        { TlsCipherSuite.TLS_ECDHE_RSA_WITH_AES_128_CBC_SHA, false },
        { TlsCipherSuite.TLS_RSA_WITH_AES_128_GCM_SHA256, false }, // no forward secrecy
        { TlsCipherSuite.TLS_ECDHE_RSA_WITH_AES_128_GCM_SHA256, true },
        { TlsCipherSuite.TLS_ECDHE_RSA_WITH_AES_256_GCM_SHA384, true },
        { TlsCipherSuite.TLS_ECDHE_RSA_WITH_CHACHA20_POLY1305_SHA256, true },
    };

    [Theory]
    [MemberData(nameof(Suites))]
    public async Task TLS_1_2_takes_only_the_AEAD_suites_with_forward_secrecy(TlsCipherSuite suite, bool taken)
    {
        // CipherSuitesPolicy is not supported on Windows, and away from Linux the test returns
        // early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string folder = RunningService.NewFolder();
        var (cert, key, _) = RunningService.SelfSignedPem(folder);
        // The service's data folder lies inside the folder with the certificate, so one delete at
        // the end removes both.
        await using var web = await RunningService.StartAsync(folder: Path.Combine(folder, "web"), https: (cert, key));
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, web.Service.Port);
        await using var tls = new SslStream(tcp.GetStream());
        // The client offers a single protocol and a single suite, so the handshake succeeds only
        // if the service takes that suite. The certificate is self-signed, so the callback accepts
        // it.
        var hello = new SslClientAuthenticationOptions
        {
            TargetHost = "127.0.0.1",
            EnabledSslProtocols = System.Security.Authentication.SslProtocols.Tls12,
            CipherSuitesPolicy = new CipherSuitesPolicy([suite]),
            RemoteCertificateValidationCallback = (_, _, _, _) => true,
        };
        bool agreed;
        try
        {
            await tls.AuthenticateAsClientAsync(hello);
            agreed = tls.NegotiatedCipherSuite == suite;
        }
        catch (Exception e) when (e is System.Security.Authentication.AuthenticationException or IOException)
        {
            // A refused handshake can surface as a TLS alert or as a connection that breaks off;
            // both mean not agreed.
            agreed = false;
        }
        Assert.Equal(taken, agreed);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Polls every 5 ms against the real clock, as the fake one stands still between advances. A
    /// condition that is already true returns at once; after 20 seconds it throws, so a stuck
    /// service fails the test instead of hanging it.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the service never got there");
            await Task.Delay(5);
        }
    }
}
