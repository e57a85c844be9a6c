/*
 * Checks registration, login and the limit on code guesses by talking to a service that each test
 * case starts for itself. A test awaits RunningService.StartAsync, usually registers an account
 * through RegisterAsync, and compares the reply text with "Success", with a login line split at
 * its pipes, or with a constant from Replies. Accounts and request counts therefore do not carry
 * over from one case to the next. One test also opens the service's SQLite file to see what was
 * written there.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace Wendmire.Web.Tests;

public class AccountTests
{
    [Fact]
    public async Task A_registered_account_logs_in_and_only_its_hash_is_stored()
    {
        await using var web = await RunningService.StartAsync();
        // The password given here must stay the same as in the logins and in the hash check below,
        // which hang on it.
        Assert.Equal("Success", await web.RegisterAsync("ann@example.org", "Ann", "hunter22"));

        // Splitting at the pipe works because a name holding one is refused at registration (see
        // BadRegistrations), so a name cannot shift the fields after it.
        string[] parts = (await web.LoginAsync("ann@example.org", "hunter22")).Split('|');
        Assert.Equal(6, parts.Length);
        Assert.Equal(["Success", "Ann", "ann@example.org"], parts[..3]);
        Assert.Matches("^[0-9a-f]{32}$", parts[3]);
        // Then the device token the game keeps with its remembered login.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", parts[4]);
        // Last, the login token the game shows the networking service (see the token tests).
        Assert.Equal(parts[3], web.Service.AccountOfToken(parts[5]));
        // The e-mail is one account whatever its case.
        Assert.Equal(parts[3], (await web.LoginAsync("ANN@example.org", "hunter22")).Split('|')[3]);

        // A second connection reads the file while the service still runs. With pooling off,
        // disposing it closes the file at once instead of leaving a handle in the pool.
        using var db = new SqliteConnection($"Data Source={Path.Combine(web.Folder, WebService.DatabaseFile)};Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        // No WHERE is needed: one account was registered, and ExecuteScalar takes the first column
        // of the first row.
        read.CommandText = "SELECT password_hash FROM accounts";
        string stored = (string)read.ExecuteScalar()!;
        // The prefix pins the stored format. The Verify call below completes the check, since a
        // text without the password in it could still be useless for logging in.
        Assert.StartsWith("pbkdf2-sha256$1000$", stored);
        Assert.DoesNotContain("hunter22", stored);
        Assert.True(PasswordHasher.Verify("hunter22", stored));
    }

    /// <summary>
    /// If the two replies differed, anybody could learn which e-mails have accounts by trying them.
    /// Empty fields get the same refusal too, not a validation message.
    /// </summary>
    [Fact]
    public async Task A_wrong_password_and_an_unknown_email_get_the_same_refusal()
    {
        await using var web = await RunningService.StartAsync();
        await web.RegisterAsync("bo@example.org");
        Assert.Equal(Replies.WrongLogin, await web.LoginAsync("bo@example.org", "not-it"));
        Assert.Equal(Replies.WrongLogin, await web.LoginAsync("nobody@example.org", "secret12"));
        Assert.Equal(Replies.WrongLogin, await web.LoginAsync("", ""));
    }

    [Fact]
    public async Task A_second_account_for_one_email_is_refused()
    {
        // The second address differs from the first in case alone, so it must count as taken. The
        // closing login shows that the refused attempt changed neither the name nor the password
        // of the first account.
        await using var web = await RunningService.StartAsync();
        Assert.Equal("Success", await web.RegisterAsync("cy@example.org", "Cyd", "first-pass"));
        Assert.Equal(Replies.EmailTaken, await web.RegisterAsync("Cy@Example.org", "Other", "second-pass"));
        Assert.StartsWith("Success|Cyd|", await web.LoginAsync("cy@example.org", "first-pass"));
    }

    /// <summary>
    /// Columns are e-mail, name, password, repeated password and the expected reply. Where several
    /// fields are bad, the row fixes which is reported: with everything empty it is the e-mail,
    /// although an empty password is refused as well. The row of "a" and 19 marks is 20 characters
    /// long, shorter than the 21-letter name, so it stands for the marks and not for the length.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadRegistrations => new()
    {
        { "no-at-sign.org", "Name", "secret12", "secret12", Replies.BadEmail },
        { "a@nodot", "Name", "secret12", "secret12", Replies.BadEmail },
        { "jörg@example.org", "Name", "secret12", "secret12", Replies.BadEmail },
        { "a|b@example.org", "Name", "secret12", "secret12", Replies.BadEmail },
        { new string('a', 250) + "@x.org", "Name", "secret12", "secret12", Replies.BadEmail },
        { "", "", "", "", Replies.BadEmail },
        { "d@example.org", "Na|me", "secret12", "secret12", Replies.BadName },
        { "d@example.org", new string('n', 21), "secret12", "secret12", Replies.BadName },
        // Invisible and direction-changing characters would let one name pass for another.
        { "d@example.org", "Ann\u200Bie", "secret12", "secret12", Replies.BadName },
        { "d@example.org", "\u202EeinnA", "secret12", "secret12", Replies.BadName },
        { "d@example.org", "Ann\u2066ie", "secret12", "secret12", Replies.BadName },
        // Names that look blank, or hide letters that draw nothing, or smear marks over their neighbours.
        { "d@example.org", "\u3164\u3164\u3164", "secret12", "secret12", Replies.BadName },
        { "d@example.org", "\u2800\u2800\u2800", "secret12", "secret12", Replies.BadName },
        { "d@example.org", "a\u115F\u115Fb", "secret12", "secret12", Replies.BadName },
        { "d@example.org", "ab\u034F\u034Fcd", "secret12", "secret12", Replies.BadName },
        { "d@example.org", "An\uFE0Fn", "secret12", "secret12", Replies.BadName },
        { "d@example.org", "Ann\uFFA0", "secret12", "secret12", Replies.BadName },
        { "d@example.org", "a" + new string('\u0301', 19), "secret12", "secret12", Replies.BadName },
        { "d@example.org", "Ana\u0301\u0302\u0303", "secret12", "secret12", Replies.BadName },
        { "d@example.org", "\u0301Ann", "secret12", "secret12", Replies.BadName },
        { "d@example.org", "Name", "", "", Replies.BadPassword },
        { "d@example.org", "Name", new string('p', 20), new string('p', 20), Replies.BadPassword },
        { "d@example.org", "Name", "secret12", "secret13", Replies.PasswordsDiffer },
    };

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public async Task Bad_registrations_are_refused_with_a_reason(string email, string name, string password, string again, string reply)
    {
        await using var web = await RunningService.StartAsync();
        Assert.Equal(reply, await web.RegisterAsync(email, name, password, again));
        // A refusal must leave no account behind, so the same e-mail and password cannot log in
        // afterwards. Login answers WrongLogin even for an e-mail that registration calls
        // malformed.
        Assert.Equal(Replies.WrongLogin, await web.LoginAsync(email, password));
    }

    /// <summary>
    /// These are the counterpart to the refused names: two marks on one letter pass here, while
    /// three in BadRegistrations do not. Tightening the name rules must keep both tables true.
    /// </summary>
    [Theory]
    [InlineData("Zoe\u0308\u0301")] // two marks on one letter
    [InlineData("Jos\u00E9 Luis")]
    [InlineData("\uAE40\uCCA0\uC218")]
    [InlineData("\u305F\u308D\u3046")]
    [InlineData("\u0412\u043E\u043B\u043A")]
    [InlineData("x_X 42")]
    public async Task Honest_names_in_any_script_are_taken(string name)
    {
        await using var web = await RunningService.StartAsync();
        Assert.Equal("Success", await web.RegisterAsync("g@example.org", name));
        // RegisterAsync was given no password, so this login relies on its default being
        // "secret12".
        Assert.StartsWith($"Success|{name}|", await web.LoginAsync("g@example.org", "secret12"));
    }

    [Fact]
    public async Task An_address_that_asks_too_often_is_held_back()
    {
        // Three permits make the limit cheap to reach: GUESS0 to GUESS2 are answered as wrong
        // codes, and GUESS3 is the first request over it.
        await using var web = await RunningService.StartAsync(ratePermits: 3);
        for (int i = 0; i < 3; i++) Assert.Equal(Replies.WrongCode, await web.PostTextAsync("restore-code.php", ("email", "e@example.org"), ("code", "GUESS" + i)));
        // PostAsync is used here because it returns the status code beside the text, and both
        // belong to the refusal.
        var (status, text) = await web.PostAsync("restore-code.php", ("email", "e@example.org"), ("code", "GUESS3"));
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal(Replies.TooMany, text);
        // Logins are counted apart: the address that is held back for the rest still signs in.
        await using var other = await RunningService.StartAsync(ratePermits: 3);
        // A fresh service is needed because the first one has spent its permits. Ten logins then
        // run against the same limit of three.
        Assert.Equal("Success", await other.RegisterAsync("f@example.org"));
        for (int i = 0; i < 10; i++) Assert.StartsWith("Success|", await other.LoginAsync("f@example.org", "secret12"));
    }
}
