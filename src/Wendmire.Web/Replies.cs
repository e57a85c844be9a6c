namespace Wendmire.Web;

/// <summary>The texts the service answers with; the game's windows show any reply but "Success…" as it stands.</summary>
public static class Replies
{
    public const string Success = "Success";
    public const string BadEmail = "Email format is incorrect!";
    public const string BadName = "Nickname must be 3 to 20 characters, without '|'!";
    public const string BadPassword = "Password must be 6 to 19 characters!";
    public const string PasswordsDiffer = "Passwords do not match!";
    public const string EmailTaken = "This e-mail is already registered!";
    public const string WrongLogin = "Wrong e-mail or password!";
    public const string WrongCode = "The code is wrong or has expired!";
    public const string MailFailed = "Could not send the mail, try again later!";
    public const string TooMany = "Too many requests, try again later!";
    public const string BadClanName = "Clan name must be 4 to 15 characters, without '|'!";
    public const string ClanTaken = "This clan name is taken!";
    public const string ClanNotFound = "Clan not found!";
    public const string Denied = "Access denied!";
    public const string BadRequest = "Bad request!";
    public const string NotAForm = "Requests must be sent as a form!";

    /// <summary>A login or sign-up that could not start in time, with when to try again (also in Retry-After).</summary>
    public static string Busy(int seconds) => $"The server is busy, try again in {Math.Max(1, seconds)} seconds!";

    /// <summary>A login refused unchecked after many failed ones, for the account or from the address.</summary>
    public static string Throttled(TimeSpan wait) =>
        $"Too many failed logins, try again in {Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds))} seconds!";
}
