using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The logged-in account, kept on an object that lives from the login scene into the menu.</summary>
public partial class LoginData : Behaviour
{
    public string UserId { get; private set; } = "";
    public string UserName { get; private set; } = "";
    public string UserEmail { get; private set; } = "";

    // First of the login's handlers: the account is kept before anything asks for the next scene.
    protected override void Awake()
    {
        if (SC_LoginSystem.Instance is { } login) login.onLoggedIn += parts => keepAccount(parts);
    }

    /// <summary>
    /// Keeps the account from a successful login reply split on '|': "Success", name, e-mail, id. A reply with
    /// fewer parts is refused (false) and changes nothing.
    /// </summary>
    public bool keepAccount(string[] parts)
    {
        if (parts.Length < 4) return false;
        keep(parts[1], parts[2], parts[3]);
        return true;
    }

    public void keep(string name, string email, string id)
    {
        UserName = name;
        UserEmail = email;
        UserId = id;
    }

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
    public static void signIn(string name, string email, string id)
    {
        record().keep(name, email, id);
        Launcher.LoadMenu();
    }

    /// <summary>The live account record, if any scene holds one.</summary>
    public static LoginData? find() => EngineObject.FindObjectOfType<LoginData>();

    /// <summary>The logged-in account's user name; empty when nobody logged in.</summary>
    public static string accountName() => find()?.UserName ?? "";

    /// <summary>The logged-in account's user id; empty when nobody logged in.</summary>
    public static string accountId() => find()?.UserId ?? "";
}
