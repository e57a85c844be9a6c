namespace Wendmire.Web.Tests;

/// <summary>
/// The login token: it names the account that logged in, only for a while, only as this service signed it, the
/// same in process and through the check script, and a restart keeps it good.
/// </summary>
public class TokenTests
{
    private static async Task<(string Id, string Token)> LoggedIn(RunningService web, string email)
    {
        await web.RegisterAsync(email, "Wanderer", "secret12");
        string[] parts = (await web.LoginAsync(email, "secret12")).Split('|');
        return (parts[3], parts[5]);
    }

    [Fact]
    public async Task A_token_names_its_account_in_process_and_through_the_script_and_nothing_else_passes_for_one()
    {
        await using var web = await RunningService.StartAsync();
        var (ann, token) = await LoggedIn(web, "ann@example.org");
        var (ben, benToken) = await LoggedIn(web, "ben@example.org");
        Assert.Matches("^[A-Za-z0-9._-]+$", token);
        Assert.Equal(ann, web.Service.AccountOfToken(token));
        Assert.Equal(ben, web.Service.AccountOfToken(benToken));
        Assert.Equal($"Success|{ann}", await web.PostTextAsync(WebService.TokenCheckScript, ("token", token)));
        Assert.Equal(ann, await TokenCheck.Through(web.Service.BaseAddress)(token, CancellationToken.None));

        string signature = token[(token.LastIndexOf('.') + 1)..];
        string expiry = token.Split('.')[1];
        string[] forged =
        [
            "", "garbage", ann, token + "x", token[..^1],
            // Ben's account or a later expiry under Ann's signature.
            $"{ben}.{expiry}.{signature}", $"{ann}.{long.Parse(expiry) + 86400}.{signature}",
            // Ann's account under Ben's signature.
            $"{ann}.{benToken.Split('.')[1]}.{benToken[(benToken.LastIndexOf('.') + 1)..]}",
        ];
        foreach (string f in forged)
        {
            Assert.Null(web.Service.AccountOfToken(f));
            Assert.Equal(Replies.Denied, await web.PostTextAsync(WebService.TokenCheckScript, ("token", f)));
            Assert.Null(await TokenCheck.Through(web.Service.BaseAddress)(f, CancellationToken.None));
        }
    }

    [Fact]
    public async Task A_token_expires_is_renewed_while_good_and_outlives_a_restart_with_its_key_kept_user_only()
    {
        await using var web = await RunningService.StartAsync();
        var (ann, token) = await LoggedIn(web, "ann@example.org");
        // What a restarted service reads from the same folder.
        Assert.Equal(ann, new LoginTokens(web.Folder).AccountOf(token, web.Time.GetUtcNow()));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(web.Folder, LoginTokens.KeyFile)));

        // A token still good buys a fresh one, good for a day from now; a forged one buys nothing.
        web.Time.Advance(TimeSpan.FromHours(20));
        string[] refreshed = (await web.PostTextAsync(WebService.TokenRefreshScript, ("token", token))).Split('|');
        Assert.Equal(Replies.Success, refreshed[0]);
        Assert.Equal(Replies.Denied, await web.PostTextAsync(WebService.TokenRefreshScript, ("token", token + "x")));
        web.Time.Advance(TimeSpan.FromHours(5));
        Assert.Null(web.Service.AccountOfToken(token));
        Assert.Equal(ann, web.Service.AccountOfToken(refreshed[1]));
        Assert.Equal(Replies.Denied, await web.PostTextAsync(WebService.TokenRefreshScript, ("token", token)));
        Assert.Equal(Replies.Denied, await web.PostTextAsync(WebService.TokenCheckScript, ("token", token)));
        // A fresh login gives a fresh one.
        string fresh = (await web.LoginAsync("ann@example.org", "secret12")).Split('|')[5];
        Assert.Equal(ann, web.Service.AccountOfToken(fresh));
    }

    [Fact]
    public async Task A_networking_service_that_checks_a_token_for_each_game_is_not_held_back_nor_holds_back_logins()
    {
        await using var web = await RunningService.StartAsync();
        var (ann, token) = await LoggedIn(web, "ann@example.org");
        // More games than the logins one address may make in a minute connect through one networking service.
        for (int i = 0; i < 200; i++) Assert.Equal($"Success|{ann}", await web.PostTextAsync(WebService.TokenCheckScript, ("token", token)));
        Assert.StartsWith("Success|", await web.LoginAsync("ann@example.org", "secret12"));
    }
}
