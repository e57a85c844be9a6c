using System.CommandLine;
using System.Text;
using Wendmire.Game;

namespace Wendmire.App;

/// <summary>The account a start from the command line plays as, and the web server it signs in with.</summary>
/// <param name="Email">The account's e-mail; none plays as the device's guest (or, with no session option, opens the login window).</param>
public sealed record AccountLaunch(string? Email, string? Password, string? WebAddress);

/// <summary><c>--email</c> and <c>--web</c>: the password comes from the environment or a prompt, never the command line.</summary>
public sealed class AccountOptionSet
{
    public const string PasswordVariable = "WENDMIRE_PASSWORD";

    private readonly Option<string?> email = new("--email")
    {
        Description = $"Sign in to this account (its password from ${PasswordVariable}, else asked for) instead of opening the login window or playing as the guest.",
        HelpName = "EMAIL",
    };

    private readonly Option<string?> web = new("--web")
    {
        Description = $"The game's web server (accounts, clans, version), http://host:port/ (default: the local one on port {WebSettings.LOCAL_PORT}, started by the first game that finds none).",
        HelpName = "ADDRESS",
    };

    public void AddTo(Command command)
    {
        command.Options.Add(email);
        command.Options.Add(web);
    }

    /// <summary>What the options ask for; false with a message for a value that cannot work.</summary>
    public bool TryRead(ParseResult parse, out AccountLaunch launch, out string error)
    {
        launch = new AccountLaunch(null, null, null);
        error = "";
        string? address = parse.GetValue(web);
        if (address is not null && (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
        {
            error = $"--web {address}: use an http:// or https:// address.";
            return false;
        }
        string? mail = parse.GetValue(email);
        if (mail is null)
        {
            launch = launch with { WebAddress = address };
            return true;
        }
        if (mail.Trim().Length == 0 || mail.Length > 254 || mail.Any(char.IsControl))
        {
            error = "--email needs an account's e-mail address.";
            return false;
        }
        string? password = Environment.GetEnvironmentVariable(PasswordVariable);
        if (string.IsNullOrEmpty(password)) password = Prompt($"Password for {mail}: ");
        if (string.IsNullOrEmpty(password))
        {
            error = $"--email needs the account's password: set {PasswordVariable}, or type it when asked.";
            return false;
        }
        launch = new AccountLaunch(mail, password, address);
        return true;
    }

    /// <summary>Reads a password from the terminal without echoing it; null when there is no terminal to ask.</summary>
    private static string? Prompt(string question)
    {
        if (Console.IsInputRedirected) return null;
        Console.Error.Write(question);
        var typed = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace)
            {
                if (typed.Length > 0) typed.Length--;
                continue;
            }
            if (!char.IsControl(key.KeyChar)) typed.Append(key.KeyChar);
        }
        Console.Error.WriteLine();
        return typed.ToString();
    }
}
