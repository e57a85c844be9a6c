using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Signs in from the command line: the login request without its window, then on to the menu.</summary>
public static class AccountLogin
{
    /// <summary>
    /// Logs in with the account's e-mail and password: the reply's parts ("Success", name, e-mail, id) in
    /// <paramref name="account"/>, and null; else what went wrong (the server's words, or that it did not
    /// answer). Blocks until the reply; needs no running engine.
    /// </summary>
    public static string? login(string email, string password, out string[] account)
    {
        account = [];
        WebSettings.ensureLocalService();
        // From the command line this runs before the engine, whose settings hold the login window's remembered
        // device token: the server then takes the login as one from a device it does not know yet.
        string device = EngineRuntime.HasCurrent ? SC_LoginSystem.deviceField(email).Value : "";
        using var web = WebRequest.PostForm(WebSettings.url("login.php"),
            [KeyValuePair.Create("email", email), KeyValuePair.Create("password", password),
             KeyValuePair.Create(SC_LoginSystem.DEVICE_FIELD, device)], SC_LoginSystem.requestTimeout);
        SpinWait.SpinUntil(() => web.IsDone, SC_LoginSystem.requestTimeout + TimeSpan.FromSeconds(1));
        if (!web.IsDone) return "the web server did not answer";
        // Held back by the server (too many requests from here, or too busy now): its own words say so, not that
        // it was not there.
        if (SC_LoginSystem.heldBackReply(web) is { } held) return held;
        if (web.Error is not null) return $"the web server at {WebSettings.baseAddress} could not be reached ({web.Error})";
        if (WebReply.parts(web.Text, 4) is not { } parts) return SC_LoginSystem.shownReply(web.Text);
        Log.Info("Login", $"Logged in as {parts[1]}.");
        account = parts;
        return null;
    }

    /// <summary>
    /// Enters the menu as the account of a login reply, as the login window does. The menu goes up at once, so
    /// the supporters text it shows is fetched first, as the login window's scene fetches it while the player types.
    /// </summary>
    public static void signIn(string[] account)
    {
        GameVersionHandler.fetchSupporters();
        LoginData.signIn(account[1], account[2], account[3], account.Length > LoginData.TOKEN_PART ? account[LoginData.TOKEN_PART] : "");
    }
}
