using System.Numerics;
using System.Text.RegularExpressions;
using Wendmire.Engine;
using Wendmire.Web;

namespace Wendmire.Game.Tests;

/// <summary>
/// A headless game on the login scene against a real web service on a free loopback port with a throwaway
/// database, and the clicks and typing a player would do.
/// </summary>
public abstract class WebTestBase : SessionTestBase, IDisposable
{
    protected WebTestBase()
    {
        Web = new WebService(new WebServiceOptions
        {
            DataDirectory = Path.Combine(DataDir, "service"),
            Port = 0,
            ClanSecret = WebSettings.clanSecret,
            HashIterations = 1000,
            RatePermits = 1000,
            LatestVersion = "9.9.9",
            Supporters = "Thanks to\nall of you",
            AppIds = ["first-app-id-00001", "second-app-id-00002"],
        });
        Web.StartAsync().GetAwaiter().GetResult();
        WebSettings.useAddress(Web.BaseAddress);
    }

    protected WebService Web { get; }

    protected SC_LoginSystem Login => SC_LoginSystem.Instance!;

    protected string ActiveScene => Host.Runtime.Scenes.ActiveScene.Name;

    /// <summary>Opens the login scene, as the game does when started without options.</summary>
    protected void OpenLoginScene()
    {
        var scenes = Host.Runtime.Scenes;
        if (!scenes.IsRegistered(SC_LoginSystem.SCENE)) LoginScene.register(scenes);
        if (!scenes.IsRegistered("menu")) scenes.Register("menu", (Scene _) => { });
        scenes.LoadScene(SC_LoginSystem.SCENE);
        Assert.True(Host.StepUntil(() => ActiveScene == SC_LoginSystem.SCENE && SC_LoginSystem.Instance is not null, 30));
        Host.StepFrame();
    }

    /// <summary>Steps frames until the condition holds; web replies come from other threads, in real time.</summary>
    protected void WaitFor(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"timed out waiting until {what}; the log: " +
                string.Join(" / ", LogLines.Select(l => $"{l.Category}: {l.Message}")));
            Host.StepFrame();
            Thread.Sleep(2);
        }
    }

    protected IEnumerable<GuiDrawCommand> Texts => Host.Runtime.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text);

    protected bool Shows(string text) => Texts.Any(c => c.Text == text);

    protected Color ColourOf(string text) => Texts.First(c => c.Text == text).Color;

    /// <summary>Presses and releases the first mouse button over the control showing this text.</summary>
    protected void Click(string text)
    {
        var command = Texts.FirstOrDefault(c => c.Text == text);
        Assert.True(command.Text == text, $"nothing on screen reads \"{text}\"; shown: {string.Join(" | ", Texts.Select(c => c.Text))}");
        var at = new Vector2(command.Rect.X + command.Rect.Width / 2, command.Rect.Y + command.Rect.Height / 2);
        var input = Host.Runtime.Input;
        input.SetMousePosition(at);
        input.SetMouseButton(0, true);
        Host.StepFrame();
        input.SetMouseButton(0, false);
        Host.StepFrame();
    }

    /// <summary>Gives a named field the keyboard focus and types into it.</summary>
    protected void Type(string field, string text)
    {
        Host.Runtime.Gui.FocusControl(field);
        Host.StepFrame();
        Assert.Equal(field, Host.Runtime.Gui.GetNameOfFocusedControl());
        Host.Runtime.Input.AddText(text);
        Host.StepFrame();
    }

    protected void PressReturn()
    {
        Host.Runtime.Input.SetKey(KeyCode.Return, true);
        Host.StepFrame();
        Host.Runtime.Input.SetKey(KeyCode.Return, false);
        Host.StepFrame();
    }

    /// <summary>The reset code of the newest mail in the service's outbox.</summary>
    protected string MailedCode()
    {
        // Mails go out off the request path.
        SpinWait.SpinUntil(() => Web.MailsPending == 0, TimeSpan.FromSeconds(10));
        var newest = Directory.GetFiles(Web.Outbox, "*.eml").OrderBy(File.GetLastWriteTimeUtc).Last();
        return Regex.Match(File.ReadAllText(newest), @"^\s{4}([A-Z0-9]{8})\s*$", RegexOptions.Multiline).Groups[1].Value;
    }

    protected void Register(string email, string name, string password)
    {
        Click(Data.LocalizedText.get(Data.TextKey.signUpButton));
        Type(nameof(SC_LoginSystem.registerEmail), email);
        Type(nameof(SC_LoginSystem.nickname), name);
        Type(nameof(SC_LoginSystem.registerPassword), password);
        Type(nameof(SC_LoginSystem.registerPasswordAgain), password);
        Click(Data.LocalizedText.get(Data.TextKey.signUpButton));
        WaitFor(() => !Login.IsWorking, "the registration is answered");
    }

    /// <summary>Types and sends a login; returns the window, which a successful login leaves behind with its scene.</summary>
    protected SC_LoginSystem LogIn(string email, string password)
    {
        var login = Login;
        login.loginEmail = "";
        login.loginPassword = "";
        Type(nameof(SC_LoginSystem.loginEmail), email);
        Type(nameof(SC_LoginSystem.loginPassword), password);
        Click(Data.LocalizedText.get(Data.TextKey.logInButton));
        WaitFor(() => !login.IsWorking, "the login is answered");
        return login;
    }

    // Re-implemented so the service stops before the base removes the data folder.
    void IDisposable.Dispose()
    {
        Web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }
}
