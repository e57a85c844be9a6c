using System.Collections;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Game.Morvane;

namespace Wendmire.Game;

/// <summary>Which account window the login scene shows.</summary>
public enum LoginWindow
{
    Login = 0,
    Register = 1,
    ResetPassword_Email = 2,
    ResetPassword_Code = 3,
    ResetPassword_NewPassword = 4,
}

/// <summary>
/// The login scene's account windows, drawn with the immediate-mode GUI: log in, register, and the three-step
/// password reset, each sent to the web server as a form POST; or guest play by button or Return.
/// </summary>
public partial class SC_LoginSystem : Singleton<SC_LoginSystem>
{
    private const string LOG = "Login";
    public const string SCENE = "login";
    public const string EMAIL_KEY = "email";
    public const string PASSWORD_KEY = "password";

    /// <summary>
    /// The device token the server gave at the remembered login (kept protected, like the password): sent with
    /// that account's logins, it lets this device through a lock that a stranger's guesses put on the account.
    /// </summary>
    public const string DEVICE_KEY = "device";
    public const string DEVICE_FIELD = "device";

    /// <summary>How long an account request may take before the window says the server did not answer.</summary>
    public static readonly TimeSpan requestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Replies longer than this are cut before the window shows them.</summary>
    public const int MAX_SHOWN_REPLY = 200;

    public const float FIELD_HEIGHT = 35f;

    /// <summary>Space kept under a window's last row.</summary>
    public const float BOTTOM_MARGIN = 12f;

    // What each window's rows took on their last pass, measured from the window's top.
    private readonly float[] contentHeight = new float[5];

    public LoginWindow currentWindow = LoginWindow.Login;
    public GuiSkin? Skin;

    public string loginEmail = "", loginPassword = "";
    public string registerEmail = "", nickname = "", registerPassword = "", registerPasswordAgain = "";
    public string resetEmail = "", resetCode = "", newPassword = "", newPasswordAgain = "";
    public int captchaFirst, captchaSecond;
    public string captchaAnswer = "";
    public string errorText = "";

    /// <summary>Base address of the game's web server, ending in "/".</summary>
    public string webBaseAddress = WebSettings.baseAddress;

    public bool IsWorking { get; private set; }
    public bool RegistrationCompleted { get; private set; }
    public bool IsLoggedIn { get; private set; }
    public string UserId { get; private set; } = "";
    public string UserName { get; private set; } = "";
    public string UserEmail { get; private set; } = "";

    /// <summary>Raised once per successful login with every part of the split reply ("Success" included).</summary>
    public event Action<string[]>? onLoggedIn;

    protected override void Start()
    {
        newCaptcha();
        loginEmail = Preferences.GetString(EMAIL_KEY, "");
        loginPassword = PasswordVault.unprotect(Preferences.GetString(PASSWORD_KEY, ""));
    }

    protected override void Update()
    {
        if (!onLoginScene() || IsLoggedIn || Launcher.Offline) return;
        // Return is guest play only when it cannot be meant for a field or cut into a running request.
        if (Input.GetKeyDown(KeyCode.Return) && !IsWorking && Gui.GetNameOfFocusedControl().Length == 0) Launcher.OfflineGame();
    }

    protected override void OnGUI()
    {
        if (Skin is not null) Gui.Skin = Skin;
        if (!onLoginScene()) return;
        if (!IsLoggedIn && !Launcher.Offline)
        {
            var (title, height) = frame(currentWindow);
            // The table's height, or more when the rows need it (an error line, a larger font): a cut-off
            // window would hide its last buttons.
            height = MathF.Max(height, contentHeight[(int)currentWindow]);
            Gui.Window(0, new Rect(Screen.Width * 0.25f, 25, Screen.Width * 0.5f, height), drawWindow, title);
            return;
        }
        Gui.Button(new Rect(0, Screen.Height / 2 - 40, Screen.Width, 50), Launcher.Offline ? "Loading guest game..." : "Loading online game...");
    }

    private static bool onLoginScene() => EngineRuntime.Current.Scenes.ActiveScene.Name == SCENE;

    public static (string Title, float Height) frame(LoginWindow window) => window switch
    {
        LoginWindow.Login => (LocalizedText.get(TextKey.loginButton), 450),
        LoginWindow.Register => (LocalizedText.get(TextKey.registerButton), 400),
        LoginWindow.ResetPassword_Code => (LocalizedText.get(TextKey.resetPasswordButton), 200),
        _ => (LocalizedText.get(TextKey.resetPasswordButton), 250),
    };

    /// <summary>Ends a signed-in session's account data; with true the Login window shows again.</summary>
    public void LogOut(bool showLogin)
    {
        if (!IsLoggedIn) return;
        IsLoggedIn = false;
        UserName = "";
        UserEmail = "";
        if (showLogin) currentWindow = LoginWindow.Login;
    }

    public void newCaptcha()
    {
        captchaFirst = GameRandom.Range(1, 9);
        captchaSecond = GameRandom.Range(1, 9);
        captchaAnswer = "";
    }

    public void clearFields()
    {
        loginEmail = loginPassword = "";
        registerEmail = nickname = registerPassword = registerPasswordAgain = "";
        errorText = "";
        resetEmail = resetCode = newPassword = newPasswordAgain = "";
    }

    private void show(LoginWindow window)
    {
        clearFields();
        currentWindow = window;
    }

    // ---- windows ---------------------------------------------------------------------------------------------

    private void drawWindow(int id)
    {
        _ = id;
        var shown = currentWindow; // a button below may change it
        Gui.Enabled = !IsWorking;
        if (errorText.Length > 0)
        {
            Gui.Color = Color.Red;
            Gui.Layout.Label(errorText);
        }
        Gui.Color = Color.White;
        switch (currentWindow)
        {
            case LoginWindow.Login: drawLoginWindow(); break;
            case LoginWindow.Register: drawRegisterWindow(); break;
            case LoginWindow.ResetPassword_Email: drawResetEmailWindow(); break;
            case LoginWindow.ResetPassword_Code: drawResetCodeWindow(); break;
            case LoginWindow.ResetPassword_NewPassword: drawNewPasswordWindow(); break;
        }
        // The rows are laid out inside the window's padding (its title band on top).
        contentHeight[(int)shown] = Gui.Layout.LastRect.YMax + Gui.Skin.Window.Padding.Vertical + BOTTOM_MARGIN;
    }

    private static string label(TextKey key) => LocalizedText.get(key) + ":";

    private static bool button(TextKey key) => Gui.Layout.Button(LocalizedText.get(key), null, FIELD_HEIGHT);

    private static string field(string name, string text, int limit = 0)
    {
        Gui.SetNextControlName(name);
        return Gui.Layout.TextField(text, limit, null, FIELD_HEIGHT);
    }

    private static string secret(string name, string text, int limit = 0)
    {
        Gui.SetNextControlName(name);
        return Gui.Layout.PasswordField(text, '*', limit, null, FIELD_HEIGHT);
    }

    private void drawLoginWindow()
    {
        if (RegistrationCompleted)
        {
            Gui.Color = Color.Green;
            Gui.Layout.Label(LocalizedText.get(TextKey.registrationCompleted));
            Gui.Color = Color.White;
        }
        Gui.Layout.Label(label(TextKey.emailLabel));
        loginEmail = field(nameof(loginEmail), loginEmail);
        Gui.Layout.Label(label(TextKey.accountPasswordLabel));
        loginPassword = secret(nameof(loginPassword), loginPassword);
        Gui.Layout.Space(10);
        if (button(TextKey.logInButton)) StartCoroutine(LoginRequest());
        Gui.Layout.Space(10);
        if (button(TextKey.guestOfflineButton)) Launcher.OfflineGame();
        Gui.Layout.Space(10);
        Gui.Layout.Label(LocalizedText.get(TextKey.noAccountPrompt));
        if (button(TextKey.signUpButton)) show(LoginWindow.Register);
        Gui.Layout.Space(5);
        Gui.Layout.Label(LocalizedText.get(TextKey.forgotPasswordPrompt));
        if (button(TextKey.resetPasswordButton)) show(LoginWindow.ResetPassword_Email);
    }

    private void drawRegisterWindow()
    {
        Gui.Layout.Label(label(TextKey.emailLabel));
        registerEmail = field(nameof(registerEmail), registerEmail, 254);
        Gui.Layout.Label(label(TextKey.nicknameLabel));
        nickname = field(nameof(nickname), nickname, 20);
        Gui.Layout.Label(label(TextKey.accountPasswordLabel));
        registerPassword = secret(nameof(registerPassword), registerPassword, 19);
        Gui.Layout.Label(label(TextKey.passwordAgainLabel));
        registerPasswordAgain = secret(nameof(registerPasswordAgain), registerPasswordAgain, 19);
        Gui.Layout.Space(10);
        if (button(TextKey.signUpButton)) StartCoroutine(RegisterRequest());
        Gui.Layout.Space(10);
        Gui.Layout.Label(LocalizedText.get(TextKey.haveAccountPrompt));
        if (button(TextKey.loginButton)) show(LoginWindow.Login);
    }

    private void drawResetEmailWindow()
    {
        Gui.Layout.Label(label(TextKey.emailLabel));
        resetEmail = field(nameof(resetEmail), resetEmail, 254);
        Gui.Layout.Space(5);
        Gui.Layout.Label($"{captchaFirst} + {captchaSecond} = ?");
        captchaAnswer = field(nameof(captchaAnswer), captchaAnswer, 254);
        Gui.Layout.Space(10);
        if (button(TextKey.continueButton)) resetChecks();
        Gui.Layout.Space(10);
        if (button(TextKey.cancelButton)) show(LoginWindow.Login);
    }

    private void drawResetCodeWindow()
    {
        Gui.Layout.Label(LocalizedText.get(TextKey.checkEmailTip));
        Gui.Layout.Space(5);
        Gui.Layout.Label(label(TextKey.codeLabel));
        resetCode = field(nameof(resetCode), resetCode, 254);
        Gui.Layout.Space(10);
        if (button(TextKey.continueButton)) StartCoroutine(RestoreCodeRequest());
        Gui.Layout.Space(10);
        if (button(TextKey.cancelButton)) show(LoginWindow.Login);
    }

    private void drawNewPasswordWindow()
    {
        Gui.Layout.Label("New " + label(TextKey.accountPasswordLabel));
        newPassword = secret(nameof(newPassword), newPassword, 19);
        Gui.Layout.Label("New " + LocalizedText.get(TextKey.passwordAgainLabel));
        newPasswordAgain = secret(nameof(newPasswordAgain), newPasswordAgain, 19);
        Gui.Layout.Space(10);
        if (button(TextKey.continueButton)) StartCoroutine(RestoreNewPasswordRequest());
        Gui.Layout.Space(10);
        if (button(TextKey.cancelButton)) show(LoginWindow.Login);
    }

    /// <summary>The reset e-mail window's own checks, before anything is sent.</summary>
    public void resetChecks()
    {
        if (resetEmail.Length == 0 || !resetEmail.Contains('@') || !resetEmail.Contains('.'))
        {
            errorText = "Email format is incorrect!";
            newCaptcha();
            return;
        }
        if (!int.TryParse(captchaAnswer, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int answer)
            || answer != captchaFirst + captchaSecond)
        {
            errorText = "Captcha isn't correct!";
            newCaptcha();
            return;
        }
        newCaptcha();
        StartCoroutine(RestoreMailRequest());
    }

    // ---- requests --------------------------------------------------------------------------------------------

    public IEnumerator LoginRequest()
    {
        RegistrationCompleted = false;
        string email = loginEmail, password = loginPassword;
        return request("login.php", [("email", email), ("password", password), deviceField(email)], 4, parts =>
        {
            keepDevice(email, parts);
            Preferences.SetString(EMAIL_KEY, email);
            Preferences.SetString(PASSWORD_KEY, PasswordVault.protect(password));
            applyLoginReply(parts);
            clearFields();
        });
    }

    public IEnumerator RegisterRequest()
    {
        RegistrationCompleted = false;
        return request("register.php",
            [("email", registerEmail), ("username", nickname), ("password1", registerPassword), ("password2", registerPasswordAgain)], 1, _ =>
            {
                clearFields();
                RegistrationCompleted = true;
                currentWindow = LoginWindow.Login;
            });
    }

    public IEnumerator RestoreMailRequest() =>
        request("restore-mail.php", [("email", resetEmail)], 1, _ => currentWindow = LoginWindow.ResetPassword_Code);

    public IEnumerator RestoreCodeRequest() =>
        request("restore-code.php", [("code", resetCode), ("email", resetEmail)], 1, _ => currentWindow = LoginWindow.ResetPassword_NewPassword);

    public IEnumerator RestoreNewPasswordRequest() =>
        request("restore-newpassword.php",
            [("code", resetCode), ("email", resetEmail), ("password1", newPassword), ("password2", newPasswordAgain)], 1, _ =>
            {
                clearFields();
                currentWindow = LoginWindow.Login;
            });

    /// <summary>The device token of the remembered login, for a login to that same account; empty otherwise.</summary>
    public static (string Name, string Value) deviceField(string email)
    {
        bool same = string.Equals(Preferences.GetString(EMAIL_KEY, ""), email.Trim(), StringComparison.OrdinalIgnoreCase);
        return (DEVICE_FIELD, same ? PasswordVault.unprotect(Preferences.GetString(DEVICE_KEY, "")) : "");
    }

    /// <summary>Keeps the device token of a successful login reply (its fifth part), when it gave one.</summary>
    public static void keepDevice(string email, string[] parts)
    {
        if (parts.Length > 4 && parts[4].Length > 0) Preferences.SetString(DEVICE_KEY, PasswordVault.protect(parts[4]));
        else if (!string.Equals(Preferences.GetString(EMAIL_KEY, ""), email.Trim(), StringComparison.OrdinalIgnoreCase)) Preferences.DeleteKey(DEVICE_KEY);
    }

    /// <summary>Fills the account from a login reply ("Success", name, e-mail, id) and tells the subscribers.</summary>
    public void applyLoginReply(string[] parts)
    {
        UserName = parts[1];
        UserEmail = parts[2];
        IsLoggedIn = true;
        UserId = parts[3];
        onLoggedIn?.Invoke(parts);
    }

    /// <summary>
    /// One account request: the form goes out, the window waits with its controls disabled, and the reply is
    /// either the success step or the text shown in red.
    /// </summary>
    private IEnumerator request(string script, (string Name, string Value)[] fields, int parts, Action<string[]> success)
    {
        IsWorking = true;
        errorText = "";
        // The step runs at once, before the caller's window can change the fields it sends.
        IEnumerator run()
        {
            using var web = WebRequest.PostForm(webBaseAddress + script, fields.Select(f => KeyValuePair.Create(f.Name, f.Value)), requestTimeout);
            yield return web;
            if (heldBackReply(web) is { } held) errorText = held;
            else if (web.Error is not null) errorText = transportError(web.Error);
            else if (WebReply.parts(web.Text, parts) is { } split) success(split);
            else errorText = shownReply(web.Text);
            IsWorking = false;
        }
        return run();
    }

    /// <summary>
    /// The server's own words when it holds the request back: too many from here (429) or too busy to start it
    /// now (503, saying when to try again); null for any other reply.
    /// </summary>
    public static string? heldBackReply(WebRequest web) =>
        web.StatusCode is 429 or 503 && web.Text.Trim().Length > 0 && !web.Text.TrimStart().StartsWith('<') ? shownReply(web.Text) : null;

    private static string transportError(string error)
    {
        Log.Info(LOG, $"An account request failed: {error}");
        return error;
    }

    /// <summary>The reply as the window shows it: unchanged, unless it is empty, a web page or too long to read.</summary>
    public static string shownReply(string reply)
    {
        if (reply.Trim().Length == 0) return "The server sent an empty reply.";
        if (reply.TrimStart().StartsWith('<')) return "The server sent an unexpected reply.";
        return reply.Length > MAX_SHOWN_REPLY ? reply[..MAX_SHOWN_REPLY] + "..." : reply;
    }
}
