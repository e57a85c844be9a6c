/*
 * Tries password guessing, malformed requests, loose file permissions, plain HTTP and bursts of
 * logins against a running service. Each case starts its own service, and guesses come from
 * HttpClients bound to different loopback addresses, while web.LoginAsync plays the honest player.
 * Waiting times are tested by advancing web.Time instead of sleeping. The mail test uses
 * FakeMailServer and its Hold to stop a delivery midway, and the login burst samples the service's
 * count of running hashes.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Wendmire.Web.Tests;

/// <summary>What a guesser, a prober or a sloppy client tries against a real service, beside an honest player.</summary>
public class HostileAccountTests
{
    /// <summary>
    /// Sends the login through the given client, so the service sees that client's address and not
    /// the one web.LoginAsync uses.
    /// </summary>
    private static Task<(HttpStatusCode, string)> Login(RunningService web, HttpClient from, string email, string password) =>
        web.PostFromAsync(from, "login.php", ("email", email), ("password", password));

    [Fact]
    public async Task Failed_logins_are_held_back_per_account_over_every_address_and_an_honest_login_waits_out_only_the_delay()
    {
        await using var web = await RunningService.StartAsync();
        await web.RegisterAsync("ivy@example.org", "Ivy", "ivys-pass");
        await web.RegisterAsync("joe@example.org", "Joe", "joes-pass");
        var guessers = Enumerable.Range(2, 6).Select(i => RunningService.ClientFrom($"127.0.0.{i}")).ToList();
        var replies = new List<string>();
        for (int i = 0; i < 24; i++) replies.Add((await Login(web, guessers[i % 6], "IVY@example.org", "guess" + i)).Item2);
        // Five free wrong ones, then a delay that doubles, whichever address they come from.
        Assert.All(replies.Take(6), r => Assert.Equal(Replies.WrongLogin, r));
        // The sixth wrong guess is still checked and starts the delay. The 18 that follow all hear
        // one second, so attempts made while held back do not lengthen it.
        Assert.All(replies.Skip(6), r => Assert.StartsWith("Too many failed logins, try again in 1 seconds", r));
        // Held back, even the right password is not checked; another account is untouched.
        Assert.StartsWith("Too many failed logins", await web.LoginAsync("ivy@example.org", "ivys-pass"));
        Assert.StartsWith("Success|Joe|", await web.LoginAsync("joe@example.org", "joes-pass"));
        // Two seconds outlast the one-second delay, so the right password is checked again.
        web.Time.Advance(TimeSpan.FromSeconds(2));
        Assert.StartsWith("Success|Ivy|", await web.LoginAsync("ivy@example.org", "ivys-pass"));

        // Many failures lock the account for a while.
        for (int i = 0; i < 20; i++)
        {
            // Stepping two minutes before each guess lets the short delays run out, so that
            // failures go on adding up instead of being turned away unchecked.
            web.Time.Advance(TimeSpan.FromMinutes(2));
            await Login(web, guessers[i % 6], "ivy@example.org", "again" + i);
        }
        web.Time.Advance(TimeSpan.FromMinutes(5));
        // Ten minutes are left after the five just passed, so the wait stood at fifteen minutes
        // when the loop ended. The eleven minutes added next outlast the rest.
        Assert.StartsWith("Too many failed logins, try again in 600 seconds", await web.LoginAsync("ivy@example.org", "ivys-pass"));
        web.Time.Advance(TimeSpan.FromMinutes(11));
        Assert.StartsWith("Success|Ivy|", await web.LoginAsync("ivy@example.org", "ivys-pass"));
        foreach (var g in guessers) g.Dispose();
    }

    [Fact]
    public async Task Failed_logins_from_one_address_over_many_accounts_hold_that_address_back_only()
    {
        await using var web = await RunningService.StartAsync();
        await web.RegisterAsync("kim@example.org", "Kim", "kims-pass");
        using var guesser = RunningService.ClientFrom("127.0.0.9");
        // Each guess names a different account, so no account gathers enough failures to be held
        // back itself. All 21 are answered as wrong logins, and the next request is the first
        // refused.
        for (int i = 0; i < 21; i++) Assert.Equal(Replies.WrongLogin, (await Login(web, guesser, $"user{i}@example.org", "guess")).Item2);
        // The right password is sent on purpose: the refusal depends on the address, before the
        // login can succeed.
        Assert.StartsWith("Too many failed logins", (await Login(web, guesser, "kim@example.org", "kims-pass")).Item2);
        // An honest player elsewhere signs in at an honest pace, again and again.
        for (int i = 0; i < 30; i++) Assert.StartsWith("Success|Kim|", await web.LoginAsync("kim@example.org", "kims-pass"));
    }

    /// <summary>
    /// The cases are a NUL inside the e-mail, control characters in the password, a multipart body
    /// that breaks off within a part, and a multipart type that names no boundary.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "application/x-www-form-urlencoded", "email=a%00b%40example.org&password=secret12" },
        { "application/x-www-form-urlencoded", "email=a%40example.org&password=%01%02" },
        { "multipart/form-data; boundary=xyz", "--xyz\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\nnever ends" },
        { "multipart/form-data", "no boundary at all" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_request_gets_a_400_with_the_plain_reply(string type, string body)
    {
        await using var web = await RunningService.StartAsync();
        // Raw bytes and an unvalidated header send the body and its type as written, without the
        // client adding or correcting anything.
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", type);
        using var reply = await web.Http.PostAsync(web.Service.BaseAddress + "login.php", content);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal(Replies.BadRequest, await reply.Content.ReadAsStringAsync());
        // And the service answers the next request as ever.
        Assert.Equal(Replies.WrongLogin, await web.LoginAsync("x@example.org", "secret12"));
    }

    [Fact]
    public async Task Replies_are_kept_out_of_caches_and_sniffers_and_HEAD_answers_like_GET()
    {
        await using var web = await RunningService.StartAsync();
        await web.RegisterAsync("lu@example.org", "Lu");
        // The request is built by hand because LoginAsync returns the text only, and the headers
        // are what matters here.
        using var content = new FormUrlEncodedContent([KeyValuePair.Create("email", "lu@example.org"), KeyValuePair.Create("password", "secret12")]);
        using var login = await web.Http.PostAsync(web.Service.BaseAddress + "login.php", content);
        // Single also fails if the header is sent twice.
        Assert.Equal("nosniff", login.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.Equal("no-store", login.Headers.CacheControl!.ToString());

        using var get = await web.Http.GetAsync(web.Service.BaseAddress + WebService.Page);
        using var head = await web.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, web.Service.BaseAddress + WebService.Page));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD must describe the same content as GET while carrying no body, which the next check
        // covers.
        Assert.Equal(get.Content.Headers.ContentType, head.Content.Headers.ContentType);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_database_and_its_folder_are_the_users_only_whatever_existed_before()
    {
        // Windows has no Unix file modes, and setting them there throws, so the test ends early
        // and passes.
        if (OperatingSystem.IsWindows()) return;
        string folder = RunningService.NewFolder();
        Directory.CreateDirectory(folder);
        // This is mode 755: group and others may list and enter the folder.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        string db = Path.Combine(folder, WebService.DatabaseFile);
        // SQLite takes a zero-byte file for an empty database, so the service can use this one. It
        // is then given mode 644, readable by all users, which startup has to narrow.
        File.WriteAllBytes(db, []);
        File.SetUnixFileMode(db, (UnixFileMode)0b110_100_100);
        await using var web = await RunningService.StartAsync(folder: folder);
        Assert.Equal("Success", await web.RegisterAsync("mo@example.org", "Moe"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        // The wildcard also takes in files SQLite may keep beside the database, such as a journal,
        // which can hold the same data.
        foreach (string file in Directory.GetFiles(folder, WebService.DatabaseFile + "*"))
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task With_a_certificate_and_key_it_answers_https_only()
    {
        string folder = RunningService.NewFolder();
        var (certPath, keyPath, thumbprint) = RunningService.SelfSignedPem(folder);
        // A self-signed certificate fails the usual check, so this client accepts the one with the
        // known thumbprint and no other. With no certificate the comparison is false.
        var trusting = new HttpClient(new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert?.Thumbprint == thumbprint,
        });
        // The database goes into a subfolder, apart from the PEM files that SelfSignedPem wrote.
        await using var web = await RunningService.StartAsync(folder: Path.Combine(folder, "web"), https: (certPath, keyPath), client: trusting);
        Assert.StartsWith("https://127.0.0.1:", web.Service.BaseAddress);
        Assert.Equal("Success", await web.RegisterAsync("ned@example.org", "Ned"));
        Assert.StartsWith("Success|Ned|", await web.LoginAsync("ned@example.org", "secret12"));
        using (var page = await trusting.GetAsync(web.Service.BaseAddress + WebService.Page))
            Assert.Equal("max-age=31536000", page.Headers.GetValues("Strict-Transport-Security").Single());
        using var plain = new HttpClient();
        // Only the scheme changes, the port stays, so this speaks plain HTTP to the TLS port and
        // must fail.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => plain.GetStringAsync(web.Service.BaseAddress.Replace("https", "http") + WebService.Page));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_reset_is_answered_before_its_mail_goes_out_and_a_refused_recipient_is_a_failed_mail()
    {
        var log = new LineLog();
        using var smtp = new FakeMailServer { Refuse = true };
        // Loopback without a user is the case in which a mail may go unencrypted, so the fake
        // server's lack of STARTTLS does not get in the way and the refused recipient is what
        // fails.
        await using var web = await RunningService.StartAsync(smtp: new SmtpSettings("127.0.0.1", smtp.Port, "noreply@example.org", StartTls: false), logger: log);
        await web.RegisterAsync("ola@example.org", "Ola");
        // Closing Hold before the request keeps the mail from finishing, which makes the pending
        // count of 1 below certain and not a matter of timing.
        smtp.Hold.Reset();
        // The mail server has not even greeted: the answer is already there, the same as for a stranger.
        Assert.Equal("Success", await web.PostTextAsync("restore-mail.php", ("email", "ola@example.org")));
        Assert.Equal(1, web.Service.MailsPending);
        smtp.Hold.Set();
        // The failure is logged by the background worker, so the log may be read only after the
        // pending mails are done.
        await web.MailsDoneAsync();
        Assert.Contains(log.Lines, l => l.Contains("could not be sent", StringComparison.Ordinal));
        // The worker goes on with the next one.
        await web.RestoreMailAsync("ola@example.org");
        Assert.Equal(2, log.Lines.Count(l => l.Contains("could not be sent", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Password_hashes_run_a_few_at_a_time_however_many_logins_arrive()
    {
        // All 16 logins come from one address, so the limit per address is set to 16 and the
        // overall limit of 3 is the one under test.
        await using var web = await RunningService.StartAsync(limits: new() { Hashes = 3, HashesPerAddress = 16 });
        await web.RegisterAsync("pia@example.org", "Pia");
        // ToList starts all logins at once. Left lazy, each pass over the sequence would send new
        // ones.
        var logins = Enumerable.Range(0, 16).Select(_ => web.LoginAsync("pia@example.org", "secret12")).ToList();
        int most = 0;
        while (!logins.All(l => l.IsCompleted))
        {
            // This samples about once a millisecond and may miss a peak, or see no hash at all,
            // hence the range from 0. A sample above 3 proves a breach, while a pass is weaker
            // evidence.
            most = Math.Max(most, web.Service.HashesRunning);
            await Task.Delay(1);
        }
        Assert.All(logins, l => Assert.StartsWith("Success|", l.Result));
        Assert.InRange(most, 0, 3);
    }
}
