/*
 * Runs the password reset end to end against a real service: ask for a mail, check the code from
 * it, then set a new password with that code. Each test starts its own RunningService, posts to
 * the restore scripts and reads the codes out of the .eml files in the service's outbox folder.
 * Codes age only when a test advances the service's fake clock, so the order of requests and
 * advances decides what each assertion sees.
 */
using System.Text.RegularExpressions;

namespace Wendmire.Web.Tests;

public class ResetTests
{
    /// <summary>
    /// Fails unless the outbox holds exactly expectedMails files, then returns the code from the
    /// last written one. Without a match the group's value is empty, so a changed mail layout shows
    /// up as a wrong code further on.
    /// </summary>
    private static string ReadCode(RunningService web, int expectedMails)
    {
        var mails = Directory.GetFiles(web.Service.Outbox, "*.eml").OrderBy(File.GetCreationTimeUtc).ThenBy(f => f).ToArray();
        Assert.Equal(expectedMails, mails.Length);
        // OrderBy is stable, so mails with equal write times keep the order by creation time and
        // name set above.
        string text = File.ReadAllText(mails.OrderBy(File.GetLastWriteTimeUtc).Last());
        return Regex.Match(text, @"^\s{4}([A-Z0-9]{8})\s*$", RegexOptions.Multiline).Groups[1].Value;
    }

    private static Task<string> NewPassword(RunningService web, string email, string code, string password) =>
        web.PostTextAsync("restore-newpassword.php", ("code", code), ("email", email), ("password1", password), ("password2", password));

    [Fact]
    public async Task The_three_steps_set_a_new_password_with_a_code_that_works_once()
    {
        await using var web = await RunningService.StartAsync();
        await web.RegisterAsync("fay@example.org", "Fay", "old-pass");

        Assert.Equal("Success", await web.RestoreMailAsync("fay@example.org"));
        string code = ReadCode(web, 1);
        Assert.Equal(8, code.Length);
        if (!OperatingSystem.IsWindows())
        {
            // The outbox holds working codes, so the folder must be 0700 and the mail in it 0600.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(web.Service.Outbox));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Directory.GetFiles(web.Service.Outbox)[0]));
        }

        Assert.Equal(Replies.WrongCode, await web.PostTextAsync("restore-code.php", ("code", "WRONGONE"), ("email", "fay@example.org")));
        // Typed codes match whatever their case.
        Assert.Equal("Success", await web.PostTextAsync("restore-code.php", ("code", code.ToLowerInvariant()), ("email", "fay@example.org")));
        // The code belongs to its e-mail only.
        await web.RegisterAsync("gil@example.org", "Gil", "gils-pass");
        // Gil is registered first, so the refusal comes from the code's owner and not from an
        // unknown address.
        Assert.Equal(Replies.WrongCode, await NewPassword(web, "gil@example.org", code, "taken-over"));

        Assert.Equal("Success", await NewPassword(web, "fay@example.org", code, "new-pass"));
        Assert.Equal(Replies.WrongLogin, await web.LoginAsync("fay@example.org", "old-pass"));
        Assert.StartsWith("Success|Fay|", await web.LoginAsync("fay@example.org", "new-pass"));

        // Used: the same code neither checks nor sets a password again.
        Assert.Equal(Replies.WrongCode, await web.PostTextAsync("restore-code.php", ("code", code), ("email", "fay@example.org")));
        Assert.Equal(Replies.WrongCode, await NewPassword(web, "fay@example.org", code, "third-pass"));
        Assert.StartsWith("Success|", await web.LoginAsync("fay@example.org", "new-pass"));
    }

    [Fact]
    public async Task The_last_codes_stay_valid_a_few_mails_an_hour_go_out_and_expired_codes_are_refused_and_purged()
    {
        await using var web = await RunningService.StartAsync();
        await web.RegisterAsync("hal@example.org", "Hal", "old-pass");
        var codes = new List<string>();
        // The loop counter doubles as the number of mails expected so far.
        for (int i = 1; i <= 3; i++)
        {
            await web.RestoreMailAsync("hal@example.org");
            codes.Add(ReadCode(web, i));
        }
        Assert.Equal(3, codes.Distinct().Count());
        // Somebody asking again in the owner's name gets no further mail this hour, and takes no code away.
        Assert.Equal("Success", await web.RestoreMailAsync("hal@example.org"));
        // Called only for its count check: a fourth mail would fail it.
        ReadCode(web, 3);
        foreach (string code in codes)
            Assert.Equal("Success", await web.PostTextAsync("restore-code.php", ("code", code), ("email", "hal@example.org")));
        Assert.Equal("Success", await NewPassword(web, "hal@example.org", codes[0], "new-pass"));
        // Done: the other codes out for the account are spent too.
        Assert.Equal(Replies.WrongCode, await NewPassword(web, "hal@example.org", codes[2], "other-pass"));

        // 61 minutes take the three earlier mails out of the hourly limit, so a fourth goes out.
        web.Time.Advance(TimeSpan.FromMinutes(61));
        await web.RestoreMailAsync("hal@example.org");
        string late = ReadCode(web, 4);
        // The code is 16 minutes old now and must be refused, both when checked and when used.
        web.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(Replies.WrongCode, await web.PostTextAsync("restore-code.php", ("code", late), ("email", "hal@example.org")));
        Assert.Equal(Replies.WrongCode, await NewPassword(web, "hal@example.org", late, "late-pass"));
        Assert.StartsWith("Success|", await web.LoginAsync("hal@example.org", "new-pass"));
        // The next code made purges what was used or expired.
        await web.RestoreMailAsync("hal@example.org");
        // Four codes were made before this request; only the row of the newest may remain.
        Assert.Equal(1, web.Service.Store.ResetCodeRows());
    }

    [Fact]
    public async Task A_reset_for_an_unknown_email_answers_alike_and_sends_nothing()
    {
        await using var web = await RunningService.StartAsync();
        Assert.Equal("Success", await web.RestoreMailAsync("nobody@example.org"));
        Assert.Equal(Replies.BadEmail, await web.PostTextAsync("restore-mail.php", ("email", "not an address")));
        // The outbox may not exist before a first mail, so a missing folder passes as well as an
        // empty one.
        Assert.False(Directory.Exists(web.Service.Outbox) && Directory.GetFiles(web.Service.Outbox).Length > 0);
    }
}
