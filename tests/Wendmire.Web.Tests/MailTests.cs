/*
 * Sends the service's reset mails to FakeMailServer and checks by a table which TLS mode
 * ResetMailer.Security picks. The other tests register an account, ask for a mail, and then
 * compare what the server recorded with the number of "could not be sent" lines in the log. They
 * use RestoreMailAsync where the outcome must be known before the checks. Where one mail has to
 * stay held, they post the request directly and poll with Until.
 */
using System.Text.RegularExpressions;
using MailKit.Security;

namespace Wendmire.Web.Tests;

/// <summary>Reset mails through a mail server: only over TLS or to this machine, counted once sent, none holding the others.</summary>
public class MailTests
{
    /// <summary>
    /// Leaves the StartTls setting at its default. Without a user the settings describe loopback
    /// without a login, the one case that may go unencrypted.
    /// </summary>
    private static SmtpSettings Through(FakeMailServer smtp, string? user = null, string? password = null) =>
        new("127.0.0.1", smtp.Port, "noreply@example.org", user, password);

    /// <summary>
    /// Polls every 5 ms in real time for at most 20 seconds. The condition is tested before the
    /// deadline, and the text given becomes the message of the exception.
    /// </summary>
    private static async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what);
            await Task.Delay(5);
        }
    }

    [Theory]
    [InlineData("mail.example.org", 587, null, true, SecureSocketOptions.StartTls)]
    [InlineData("mail.example.org", 25, null, false, SecureSocketOptions.StartTls)]
    [InlineData("10.1.2.3", 25, "u", true, SecureSocketOptions.StartTls)]
    [InlineData("mail.example.org", 465, "u", true, SecureSocketOptions.SslOnConnect)]
    [InlineData("127.0.0.1", 465, null, false, SecureSocketOptions.SslOnConnect)]
    [InlineData("127.0.0.1", 25, "u", false, SecureSocketOptions.StartTls)]
    [InlineData("localhost", 25, "u", true, SecureSocketOptions.StartTls)]
    [InlineData("127.0.0.1", 25, null, true, SecureSocketOptions.StartTlsWhenAvailable)]
    [InlineData("::1", 25, null, false, SecureSocketOptions.None)]
    public void Mail_goes_over_TLS_unless_it_stays_on_this_machine_without_a_password(string host, int port, string? user, bool startTls, SecureSocketOptions expected)
    {
        Assert.Equal(expected, ResetMailer.Security(new SmtpSettings(host, port, "noreply@example.org", user, user is null ? null : "pw", startTls)));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("mailer", false)]
    public async Task A_mail_server_without_STARTTLS_never_sees_the_password(string? user, bool delivered)
    {
        var log = new LineLog();
        using var smtp = new FakeMailServer();
        await using var web = await RunningService.StartAsync(smtp: Through(smtp, user, user is null ? null : "hunter2"), logger: log);
        await web.RegisterAsync("ada@example.org", "Ada");
        await web.RestoreMailAsync("ada@example.org");
        // With a user, STARTTLS is demanded and the server does not offer it, so the client gives
        // up before AUTH and the mail is logged as failed. Without a user the mail goes through
        // and there is nothing to authenticate.
        Assert.DoesNotContain("AUTH", smtp.Commands);
        Assert.Equal(delivered ? 1 : 0, smtp.Delivered.Count);
        Assert.Equal(delivered ? 0 : 1, log.Lines.Count(l => l.Contains("could not be sent", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_mail_that_could_not_be_sent_does_not_use_up_the_hour()
    {
        using var smtp = new FakeMailServer { Refuse = true };
        await using var web = await RunningService.StartAsync(smtp: Through(smtp));
        await web.RegisterAsync("bea@example.org", "Bea", "old-pass");
        for (int i = 0; i < 3; i++) await web.RestoreMailAsync("bea@example.org");
        Assert.Empty(smtp.Delivered);
        // The running server reads the flag at each RCPT, so the next mail is accepted without a
        // restart.
        smtp.Refuse = false;
        await web.RestoreMailAsync("bea@example.org");
        string mail = Assert.Single(smtp.Delivered);
        // The code is found as eight capitals or digits alone on a line after four spaces, so
        // changing the mail's layout breaks this pattern. Posting it next shows that the delivered
        // code is valid.
        string code = Regex.Match(mail, @"^\s{4}([A-Z0-9]{8})\s*$", RegexOptions.Multiline).Groups[1].Value;
        Assert.Equal("Success", await web.PostTextAsync("restore-code.php", ("email", "bea@example.org"), ("code", code)));
        // The three mails that went nowhere left no codes behind.
        Assert.Equal(1, web.Service.Store.ResetCodeRows());
    }

    [Fact]
    public async Task A_silent_mail_server_holds_one_mail_for_the_timeout_only_and_the_others_go_meanwhile()
    {
        var log = new LineLog();
        using var smtp = new FakeMailServer { SilentConnections = 1 };
        // Sixty seconds outlast the 20 that Until allows, so the first mail is still held during
        // all the checks on this service.
        await using var web = await RunningService.StartAsync(smtp: Through(smtp), logger: log, limits: new() { MailTimeout = TimeSpan.FromSeconds(60) });
        await web.RegisterAsync("cal@example.org", "Cal");
        await web.RegisterAsync("dee@example.org", "Dee");
        await web.PostTextAsync("restore-mail.php", ("email", "cal@example.org"));
        // Without this wait the second mail could connect first and take the silent connection
        // itself.
        await Until(() => smtp.Connections == 1, "the first mail reached the server");
        await web.PostTextAsync("restore-mail.php", ("email", "dee@example.org"));
        // The server has the second mail a moment before the service is through with it.
        await Until(() => !smtp.Delivered.IsEmpty && web.Service.MailsPending == 1, "the second mail went through while the first is held");
        // Two connections less one delivery leave the held one, so the second mail went over a
        // connection of its own.
        Assert.Equal(1, smtp.Connections - smtp.Delivered.Count);

        // With a short timeout the held one is given up.
        using var silent = new FakeMailServer { SilentConnections = 1 };
        // This service shares the log with the first, whose mail is still within its 60 seconds,
        // so the single failure counted below is this one's.
        await using var quick = await RunningService.StartAsync(smtp: Through(silent), logger: log, limits: new() { MailTimeout = TimeSpan.FromMilliseconds(300) });
        await quick.RegisterAsync("eve@example.org", "Eve");
        await quick.RestoreMailAsync("eve@example.org");
        // Given up by the service's own deadline or the client's read timeout, whichever comes first.
        Assert.Equal(1, log.Lines.Count(l => l.Contains("could not be sent", StringComparison.Ordinal)));
        await quick.RestoreMailAsync("eve@example.org");
        // The retry is the server's second connection and gets served. It also shows that a mail
        // given up does not count as sent.
        Assert.Single(silent.Delivered);
    }
}
