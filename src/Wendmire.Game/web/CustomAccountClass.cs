using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Leaves the login scene for the menu once a login succeeded (after the account record is filled).</summary>
public partial class CustomAccountClass : Behaviour
{
    protected override void Start()
    {
        if (SC_LoginSystem.Instance is { } login) login.onLoggedIn += afterLogin;
    }

    public void afterLogin(string[] parts)
    {
        _ = parts;
        Log.Info("Login", "Yeah! Logged in! Now I can load my level!");
        Launcher.LoadMenu();
    }
}
