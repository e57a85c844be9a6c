using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The logged-in account, kept on an object that lives from the login scene into the menu.</summary>
public partial class LoginData : Behaviour
{
    public string UserId { get; private set; } = "";
    public string UserName { get; private set; } = "";
    public string UserEmail { get; private set; } = "";

    /// <summary>The token the login gave, which the networking service checks to vouch for the account; a secret, never shown or logged.</summary>
    public string UserToken { get; private set; } = "";

    // First of the login's handlers: the account is kept before anything asks for the next scene.
    protected override void Awake()
    {
        if (SC_LoginSystem.Instance is { } login) login.onLoggedIn += parts => keepAccount(parts);
    }

    /// <summary>Where a login reply holds the login token: after the device token.</summary>
    public const int TOKEN_PART = 5;

    /// <summary>
    /// Keeps the account from a successful login reply split on '|': "Success", name, e-mail, id and, from a web
    /// service that gives them, the device token and the login token. A reply with fewer parts is refused (false)
    /// and changes nothing.
    /// </summary>
    public bool keepAccount(string[] parts)
    {
        if (parts.Length < 4) return false;
        keep(parts[1], parts[2], parts[3], parts.Length > TOKEN_PART ? parts[TOKEN_PART] : "");
        return true;
    }

    public void keep(string name, string email, string id, string token = "")
    {
        UserName = name;
        UserEmail = email;
        UserId = id;
        UserToken = token;
        renewAt = float.NaN;
    }

    /// <summary>
    /// Seconds after a token comes that the game asks the web service for a fresh one, well inside the day it is
    /// good for, so a game left open stays vouched for when it connects again; after a failed ask, the wait for the next.
    /// </summary>
    public static float renewPeriod = RENEW_PERIOD;
    public static float renewRetry = RENEW_RETRY;

    public const float RENEW_PERIOD = 6 * 3600f, RENEW_RETRY = 600f;

    internal static void resetStatics()
    {
        renewPeriod = RENEW_PERIOD;
        renewRetry = RENEW_RETRY;
    }

    public const string RENEW_SCRIPT = "refresh-token.php";

    private float renewAt = float.NaN;
    private WebRequest? renewing;

    protected override void Update()
    {
        if (UserToken.Length == 0) return;
        float now = Time.RealtimeSinceStartup;
        if (float.IsNaN(renewAt)) renewAt = now + renewPeriod;
        if (renewing is { } asked)
        {
            if (!asked.IsDone) return;
            renewing = null;
            // Only the reply's state is logged: the token is a secret.
            if (asked.Error is null && WebReply.parts(asked.Text, 2) is [_, { Length: > 0 } fresh, ..])
            {
                UserToken = fresh;
                renewAt = now + renewPeriod;
                Log.Debug("Login", "The login token was renewed.");
            }
            else
            {
                Log.Info("Login", asked.Error is null ? "The web service would not renew the login token." : "The login token could not be renewed: the web service did not answer.");
                renewAt = now + renewRetry;
            }
            asked.Dispose();
            return;
        }
        if (now >= renewAt) renewing = WebRequest.PostForm(WebSettings.url(RENEW_SCRIPT), [new("token", UserToken)], TimeSpan.FromSeconds(10));
    }

    protected override void OnDestroy() => renewing?.Dispose();

    /// <summary>
    /// The account record, made on an object that outlives scene loads when none exists yet: whoever signs the
    /// player in fills it before the menu scene's session start reads it.
    /// </summary>
    public static LoginData record()
    {
        if (find() is { } kept) return kept;
        var holder = new GameObject("loginData");
        DontDestroyOnLoad(holder);
        return holder.AddComponent<LoginData>();
    }

    /// <summary>Keeps the account and goes on to the menu, where a login leads.</summary>
    public static void signIn(string name, string email, string id, string token = "")
    {
        record().keep(name, email, id, token);
        Launcher.LoadMenu();
    }

    /// <summary>The live account record, if any scene holds one.</summary>
    public static LoginData? find() => EngineObject.FindObjectOfType<LoginData>();

    /// <summary>The logged-in account's user name; empty when nobody logged in.</summary>
    public static string accountName() => find()?.UserName ?? "";

    /// <summary>The logged-in account's user id; empty when nobody logged in.</summary>
    public static string accountId() => find()?.UserId ?? "";

    /// <summary>
    /// The login token to show the networking service: the account's while the player plays as it, none as a
    /// guest (a guest's device id is never vouched for).
    /// </summary>
    public static string accountToken() => Launcher.Offline ? "" : find()?.UserToken ?? "";
}
