using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The first scene's start-up object: makes sure the web server answers (the machine's own, when that is the
/// address) and fetches the supporters text. Without a web server the login window says so at its first
/// request, and guest play still works.
/// </summary>
public partial class StartupFlow : Behaviour
{
    protected override void Start()
    {
        WebSettings.ensureLocalService();
        StartCoroutine(GameVersionHandler.SupportersRequest());
    }
}
