/*
 * Plays a user at the login scene: helpers from the base class type into fields, click buttons and
 * press Return, and the tests read the window's state, the drawn texts and the stored preferences.
 * A test opens the scene, registers an account if it needs one, then logs in or walks through the
 * reset steps. Requests run while frames pass, so IsWorking, the active scene or a log line is
 * awaited before results are checked. Where the service must fail or answer oddly, the address is
 * changed before the request to a dead port or to a raw server with a fixed reply.
 */
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>The login scene's windows, driven through the GUI against the real web service.</summary>
public class WebLoginWindowTests : WebTestBase
{
    /// <summary>
    /// Gives the label as the game itself would draw it, so the tests find buttons and messages by
    /// key and do not depend on the wording.
    /// </summary>
    private static string T(TextKey key) => LocalizedText.get(key);

    [Fact]
    public void A_new_player_registers_logs_in_reaches_the_menu_and_is_remembered_only_in_protected_form()
    {
        OpenLoginScene();
        Register("ivy@example.org", "Ivy", "ivys-pass");
        Assert.Equal("", Login.errorText);
        Assert.Equal(LoginWindow.Login, Login.currentWindow);
        Assert.True(Shows(T(TextKey.registrationCompleted)));
        var green = ColourOf(T(TextKey.registrationCompleted));
        Assert.True(green.G > 0.8f && green.R < 0.2f && green.B < 0.2f, green.ToString());
        // A completed registration goes back to the login window and empties its own fields.
        Assert.Equal(("", "", ""), (Login.registerEmail, Login.nickname, Login.registerPassword));

        var accounts = new List<string[]>();
        // Subscribed before the login so that the event cannot be missed; the later Single check
        // also requires that it is raised exactly once.
        Login.onLoggedIn += accounts.Add;
        var login = LogIn("ivy@example.org", "ivys-pass");
        Assert.False(login.RegistrationCompleted);
        Assert.True(login.IsLoggedIn);
        // The account's parts, the device token and the token the networking service is shown.
        Assert.Equal(6, Assert.Single(accounts).Length);
        Assert.Equal(("Ivy", "ivy@example.org"), (login.UserName, login.UserEmail));
        WaitFor(() => ActiveScene == "menu", "the menu loads");
        var account = LoginData.find()!;
        Assert.Equal(("Ivy", "ivy@example.org", login.UserId), (account.UserName, account.UserEmail, account.UserId));
        // The sixth part is the token LoginData keeps; the fifth is the device token, which is
        // checked against its stored form further down.
        Assert.Equal(accounts[0][5], account.UserToken);
        Assert.Equal(account.UserToken, LoginData.accountToken());
        // Asks the server which account the token belongs to, so this check does not rest on the
        // client's own data.
        Assert.Equal(login.UserId, Web.AccountOfToken(account.UserToken));

        // The e-mail as typed; the password only encrypted, under a key file only this user can read.
        Assert.Equal("ivy@example.org", Preferences.GetString(SC_LoginSystem.EMAIL_KEY));
        string stored = Preferences.GetString(SC_LoginSystem.PASSWORD_KEY);
        Assert.StartsWith("v1:", stored);
        Assert.DoesNotContain("ivys-pass", stored);
        // The device token too: it is what lets this device through a lock a stranger's guesses put on the account.
        string device = Preferences.GetString(SC_LoginSystem.DEVICE_KEY);
        Assert.StartsWith("v1:", device);
        Assert.DoesNotContain(accounts[0][4], device);
        // The game quits before the file is read, so the checks see what it leaves on disk at the
        // end of a session.
        Host.Runtime.Quit();
        Assert.DoesNotContain("ivys-pass", File.ReadAllText(Host.Runtime.Options.ResolvePreferencesPath()));
        Assert.DoesNotContain(account.UserToken, File.ReadAllText(Host.Runtime.Options.ResolvePreferencesPath()));
        // Unix file modes cannot be read on Windows, so the key file's permissions are checked on
        // other systems only.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(DataDir, PasswordVault.KEY_FILE)));

        // The next start of the game fills both fields in.
        Restart();
        // Static state outlives Restart inside one test process, so the vault is reset separately.
        // The password must then come back from the stored text and the key file alone.
        PasswordVault.resetStatics();
        OpenLoginScene();
        Assert.Equal(("ivy@example.org", "ivys-pass"), (Login.loginEmail, Login.loginPassword));
    }

    [Fact]
    public void A_game_left_open_renews_its_login_token_and_keeps_the_old_one_while_the_web_service_is_away()
    {
        // Shortened before the login, so that the first renewal falls within the wait below.
        LoginData.renewPeriod = 5f;
        OpenLoginScene();
        Register("kit@example.org", "Kit", "kits-pass");
        var login = LogIn("kit@example.org", "kits-pass");
        WaitFor(() => ActiveScene == "menu", "the menu loads");
        var account = LoginData.find()!;
        // The renewal replaces the token on this same account object, so the old string is kept
        // aside for comparison.
        string first = account.UserToken;
        int Renewed() => LogLines.Count(l => l.Message == "The login token was renewed.");
        WaitFor(() => Renewed() == 1, "the token renewed");
        Assert.Equal(login.UserId, Web.AccountOfToken(account.UserToken));
        // Good for as long as the first, or longer: its expiry is the renewal's.
        Assert.True(long.Parse(account.UserToken.Split('.')[1]) >= long.Parse(first.Split('.')[1]));

        // The web service gone: the token stays as it is, and the game asks again later.
        string kept = account.UserToken;
        WebSettings.useAddress("http://127.0.0.1:9/");
        WaitFor(() => LogLines.Any(l => l.Message.StartsWith("The login token could not be renewed", StringComparison.Ordinal)), "the renewal failed");
        Assert.Equal(kept, account.UserToken);
        // Neither token may appear in the log, after a renewal that worked or one that failed.
        Assert.DoesNotContain(LogLines, l => l.Message.Contains(kept, StringComparison.Ordinal) || l.Message.Contains(first, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_login_shows_the_servers_words_in_red_and_keeps_the_fields()
    {
        OpenLoginScene();
        Register("jo@example.org", "Jojo", "right-pass");
        LogIn("jo@example.org", "wrong-pass");
        Assert.False(Login.IsLoggedIn);
        Assert.Equal(Wendmire.Web.Replies.WrongLogin, Login.errorText);
        // The colour is read from drawn text, so a frame has to be drawn after the error is set.
        Host.StepFrame();
        var red = ColourOf(Wendmire.Web.Replies.WrongLogin);
        Assert.True(red.R > 0.8f && red.G < 0.2f && red.B < 0.2f, red.ToString());
        Assert.Equal(("jo@example.org", "wrong-pass"), (Login.loginEmail, Login.loginPassword));
        // Credentials are stored only by a login that succeeded, so a mistyped password is not
        // filled in at the next start.
        Assert.False(Preferences.HasKey(SC_LoginSystem.PASSWORD_KEY));
        Assert.Equal(SC_LoginSystem.SCENE, ActiveScene);
    }

    [Fact]
    public void With_the_server_down_the_window_says_so_and_guest_play_still_works()
    {
        WebSettings.useAddress("http://127.0.0.1:9/");
        OpenLoginScene();
        LogIn("kim@example.org", "kims-pass");
        Assert.False(Login.IsLoggedIn);
        Assert.NotEqual("", Login.errorText);
        Assert.True(Shows(Login.errorText));

        Click(T(TextKey.guestOfflineButton));
        Assert.True(Launcher.Offline);
        WaitFor(() => ActiveScene == "menu", "the menu loads");
    }

    [Fact]
    public void With_the_guest_flag_set_only_the_loading_bar_is_drawn()
    {
        OpenLoginScene();
        Assert.True(Shows(T(TextKey.logInButton)));
        // Set directly and not through the guest button, which shows that the drawing follows the
        // flag itself.
        Launcher.Offline = true;
        Host.StepFrame();
        Assert.True(Shows("Loading guest game..."));
        Assert.False(Shows(T(TextKey.logInButton)));
    }

    [Fact]
    public void Return_starts_guest_play_only_with_no_field_focused_and_no_request_running()
    {
        using var silent = new RawHttpServer(null); // takes every request and never answers
        WebSettings.useAddress(silent.Url);
        OpenLoginScene();
        Type(nameof(SC_LoginSystem.loginEmail), "lu@example.org");
        // The e-mail field still has the focus after typing, so this Return must not start guest
        // play.
        PressReturn();
        Assert.False(Launcher.Offline);

        Click(T(TextKey.logInButton));
        Assert.True(Login.IsWorking);
        // With no field focused, the running request is the only reason left to ignore Return, so
        // the next press tests that rule alone.
        Assert.Equal("", Host.Runtime.Gui.GetNameOfFocusedControl());
        PressReturn();
        Assert.False(Launcher.Offline);
    }

    [Fact]
    public void Return_with_nothing_focused_is_guest_play()
    {
        OpenLoginScene();
        PressReturn();
        Assert.True(Launcher.Offline);
    }

    [Fact]
    public void The_password_reset_takes_three_steps_and_the_new_password_logs_in()
    {
        OpenLoginScene();
        Register("max@example.org", "Max", "old-pass");
        Click(T(TextKey.resetPasswordButton));
        Assert.Equal(LoginWindow.ResetPassword_Email, Login.currentWindow);
        Type(nameof(SC_LoginSystem.resetEmail), "max@example.org");
        // The captcha is answered by the sum of its two numbers, worked out from the values on
        // show because they change.
        Type(nameof(SC_LoginSystem.captchaAnswer), (Login.captchaFirst + Login.captchaSecond).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Click(T(TextKey.continueButton));
        WaitFor(() => !Login.IsWorking, "the reset mail is sent");
        Assert.Equal(LoginWindow.ResetPassword_Code, Login.currentWindow);
        Assert.True(Shows(T(TextKey.checkEmailTip)));

        // A wrong code must leave the window on this step, so that the player can try again
        // without asking for another mail.
        Type(nameof(SC_LoginSystem.resetCode), "WRONGONE");
        Click(T(TextKey.continueButton));
        WaitFor(() => !Login.IsWorking, "the code is checked");
        Assert.Equal((LoginWindow.ResetPassword_Code, Wendmire.Web.Replies.WrongCode), (Login.currentWindow, Login.errorText));

        // Emptied first, so that the field holds nothing but the mailed code once it is typed.
        Login.resetCode = "";
        Type(nameof(SC_LoginSystem.resetCode), MailedCode());
        Click(T(TextKey.continueButton));
        WaitFor(() => !Login.IsWorking, "the code is checked");
        Assert.Equal(LoginWindow.ResetPassword_NewPassword, Login.currentWindow);

        Type(nameof(SC_LoginSystem.newPassword), "new-pass");
        Type(nameof(SC_LoginSystem.newPasswordAgain), "new-pass");
        Click(T(TextKey.continueButton));
        WaitFor(() => !Login.IsWorking, "the new password is set");
        Assert.Equal((LoginWindow.Login, "", ""), (Login.currentWindow, Login.resetEmail, Login.resetCode));

        Assert.True(LogIn("max@example.org", "new-pass").IsLoggedIn);
    }

    /// <summary>
    /// The address is checked first: an empty one with a wrong captcha reports only the address. It
    /// needs both an @ and a dot, so a@b fails while the bare "@." passes. An empty expected error
    /// means the checks passed and a request was started.
    /// </summary>
    [Theory]
    [InlineData("a@b", "right", "Email format is incorrect!")]
    [InlineData("", "wrong", "Email format is incorrect!")]
    [InlineData("@.", "right", "")]
    [InlineData("a@b.c", "wrong", "Captcha isn't correct!")]
    [InlineData("a@b.c", "", "Captcha isn't correct!")]
    [InlineData("a@b.c", "seven", "Captcha isn't correct!")]
    public void The_reset_email_step_checks_the_address_then_the_captcha(string email, string answer, string error)
    {
        WebSettings.useAddress("http://127.0.0.1:9/");
        OpenLoginScene();
        Login.currentWindow = LoginWindow.ResetPassword_Email;
        Login.resetEmail = email;
        // The captcha's numbers are not known in advance, so the words right and wrong stand for
        // the sum and the sum plus one. Other answers go in as they are, which covers an empty one
        // and one that is not a number.
        Login.captchaAnswer = answer switch
        {
            "right" => (Login.captchaFirst + Login.captchaSecond).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "wrong" => (Login.captchaFirst + Login.captchaSecond + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => answer,
        };
        Login.resetChecks();
        Assert.Equal(error, Login.errorText);
        // Read straight after the call with no frame in between, so the dead address has not yet
        // ended the request.
        Assert.Equal(error.Length == 0, Login.IsWorking);
        Assert.Equal("", Login.captchaAnswer); // a new captcha either way
        Assert.InRange(Login.captchaFirst, 1, 8);
    }

    [Fact]
    public void The_remembered_login_sends_its_device_token_and_the_server_knows_the_device_again()
    {
        OpenLoginScene();
        Register("una@example.org", "Una", "unas-pass");
        LogIn("una@example.org", "unas-pass");
        // Compared in decrypted form; the stored text is encrypted, and the rule here concerns the
        // token itself.
        string first = PasswordVault.unprotect(Preferences.GetString(SC_LoginSystem.DEVICE_KEY));
        Assert.NotEqual("", first);
        Restart();
        PasswordVault.resetStatics();
        OpenLoginScene();
        LogIn("una@example.org", "unas-pass");
        // A device the server did not know would have been given a new token.
        Assert.Equal(first, PasswordVault.unprotect(Preferences.GetString(SC_LoginSystem.DEVICE_KEY)));
        // The token goes out only with the address it was issued for. Letter case in the address
        // is ignored, and any other address gets an empty value.
        Assert.Equal(first, SC_LoginSystem.deviceField("UNA@example.org").Value);
        Assert.Equal("", SC_LoginSystem.deviceField("someone@example.org").Value);
    }

    /// <summary>
    /// One reply carries a Retry-After header and the other does not, yet in both cases the player
    /// sees the reply's own text.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 503 Service Unavailable\r\nRetry-After: 7", "The server is busy, try again in 7 seconds!")]
    [InlineData("HTTP/1.1 429 Too Many Requests", "Too many requests, try again later!")]
    public void A_held_back_login_shows_the_servers_words_and_when_to_try_again(string status, string body)
    {
        // Content-Length is taken from the character count, which equals the byte count only while
        // these texts are plain ASCII.
        using var server = new RawHttpServer($"{status}\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}");
        WebSettings.useAddress(server.Url);
        OpenLoginScene();
        LogIn("ned@example.org", "neds-pass");
        Assert.False(Login.IsLoggedIn);
        Assert.Equal(body, Login.errorText);
        // The login without a window must give the same message as the window does.
        Assert.Equal(body, AccountLogin.login("ned@example.org", "neds-pass", out _));
    }

    /// <summary>
    /// A success must begin with exactly "Success" and carry enough parts. A missing part or a
    /// leading space makes the reply an error that is shown as it came, while an HTML page and an
    /// empty reply are replaced by a message of their own.
    /// </summary>
    [Theory]
    [InlineData("Success|OnlyName", "Success|OnlyName")]
    [InlineData(" Success|a|b|c", " Success|a|b|c")]
    [InlineData("<html><body>Oops</body></html>", "The server sent an unexpected reply.")]
    [InlineData("", "The server sent an empty reply.")]
    public void A_login_reply_that_is_not_a_whole_success_is_shown_and_logs_nobody_in(string body, string shown)
    {
        using var server = new RawHttpServer($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}");
        WebSettings.useAddress(server.Url);
        OpenLoginScene();
        LogIn("ned@example.org", "neds-pass");
        Assert.False(Login.IsLoggedIn);
        Assert.Equal(shown, Login.errorText);
        Assert.False(Preferences.HasKey(SC_LoginSystem.EMAIL_KEY));
    }

    [Fact]
    public void Every_window_shows_its_last_button_even_under_an_error_line()
    {
        WebSettings.useAddress("http://127.0.0.1:9/");
        OpenLoginScene();
        foreach (var (window, last) in new[]
                 {
                     (LoginWindow.Login, TextKey.resetPasswordButton), (LoginWindow.Register, TextKey.loginButton),
                     (LoginWindow.ResetPassword_Email, TextKey.cancelButton), (LoginWindow.ResetPassword_Code, TextKey.cancelButton),
                     (LoginWindow.ResetPassword_NewPassword, TextKey.cancelButton),
                 })
        {
            Login.currentWindow = window;
            // The error line takes up height in the window, which is what could push the last
            // button out of view.
            Login.errorText = "Connection refused";
            Host.StepFrames(2);
            // The same label may be drawn more than once, for example as a title, so the last one
            // drawn is taken as the button.
            var button = Texts.Last(c => c.Text == T(last));
            Assert.True(button.Rect.YMax <= button.Clip.YMax, $"{window}: \"{T(last)}\" is cut off: {button.Rect} in {button.Clip}");
        }
    }

    [Fact]
    public void Log_out_forgets_the_name_and_email_but_keeps_the_id()
    {
        OpenLoginScene();
        // Logging out with nobody logged in must do no harm.
        Login.LogOut(true);
        Assert.False(Login.IsLoggedIn);
        // Four parts are enough for a login, and applying the reply directly needs no server.
        Login.applyLoginReply(["Success", "Oli", "oli@example.org", "id-1"]);
        // Moved off the login window so that the final check can tell whether LogOut(false)
        // changes the window; it must stay on Register.
        Login.currentWindow = LoginWindow.Register;
        Login.LogOut(false);
        Assert.Equal((false, "", "", "id-1", LoginWindow.Register), (Login.IsLoggedIn, Login.UserName, Login.UserEmail, Login.UserId, Login.currentWindow));
    }
}
