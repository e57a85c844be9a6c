using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Wendmire.Web;

/// <summary>An account as the store keeps it.</summary>
public sealed record Account(string Id, string Email, string UserName, string PasswordHash);

/// <summary>A clan as the store keeps it.</summary>
public sealed record Clan(string Key, string Name, string Invite);

/// <summary>
/// The web service's SQLite database: accounts (password hashes only), password reset codes (hashed, single-use,
/// with an expiry) and clans. Every query is parameterised; one connection per call, from the driver's pool.
/// </summary>
public sealed class AccountStore
{
    private readonly string connectionString;

    public AccountStore(string path)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        using var db = Open();
        Execute(db, """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT PRIMARY KEY,
                email TEXT NOT NULL UNIQUE COLLATE NOCASE,
                username TEXT NOT NULL,
                password_hash TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS reset_codes (
                email TEXT NOT NULL COLLATE NOCASE,
                code_hash TEXT NOT NULL,
                expires INTEGER NOT NULL,
                used INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS clans (
                clan_key TEXT PRIMARY KEY,
                name TEXT NOT NULL UNIQUE COLLATE NOCASE,
                invite TEXT NOT NULL UNIQUE);
            """);
    }

    public SqliteConnection Open()
    {
        var db = new SqliteConnection(connectionString);
        db.Open();
        return db;
    }

    /// <summary>Adds an account; false when the e-mail already has one.</summary>
    public bool TryAddAccount(Account account)
    {
        using var db = Open();
        try
        {
            Execute(db, "INSERT INTO accounts (id, email, username, password_hash) VALUES ($id, $email, $name, $hash)",
                ("$id", account.Id), ("$email", account.Email), ("$name", account.UserName), ("$hash", account.PasswordHash));
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // constraint: the e-mail is taken
        {
            return false;
        }
    }

    public Account? FindAccount(string email)
    {
        using var db = Open();
        using var command = Command(db, "SELECT id, email, username, password_hash FROM accounts WHERE email = $email", ("$email", email));
        using var row = command.ExecuteReader();
        return row.Read() ? new Account(row.GetString(0), row.GetString(1), row.GetString(2), row.GetString(3)) : null;
    }

    public void SetPasswordHash(string email, string hash)
    {
        using var db = Open();
        Execute(db, "UPDATE accounts SET password_hash = $hash WHERE email = $email", ("$hash", hash), ("$email", email));
    }

    /// <summary>Keeps a new reset code for the e-mail; any earlier code of it stops working.</summary>
    public void AddResetCode(string email, string code, DateTimeOffset expires)
    {
        using var db = Open();
        // Raw BEGIN/COMMIT: a connection closed before COMMIT rolls the step back.
        Execute(db, "BEGIN IMMEDIATE");
        Execute(db, "UPDATE reset_codes SET used = 1 WHERE email = $email", ("$email", email));
        Execute(db, "INSERT INTO reset_codes (email, code_hash, expires) VALUES ($email, $code, $expires)",
            ("$email", email), ("$code", CodeHash(code)), ("$expires", expires.ToUnixTimeSeconds()));
        Execute(db, "COMMIT");
    }

    /// <summary>Whether the code is the e-mail's live code: not used and not expired.</summary>
    public bool ResetCodeValid(string email, string code, DateTimeOffset now)
    {
        using var db = Open();
        using var command = Command(db, "SELECT COUNT(*) FROM reset_codes WHERE email = $email AND code_hash = $code AND used = 0 AND expires > $now",
            ("$email", email), ("$code", CodeHash(code)), ("$now", now.ToUnixTimeSeconds()));
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Marks the code used and sets the new password hash in one step; false when the code is not live.</summary>
    public bool TryUseResetCode(string email, string code, DateTimeOffset now, string newHash)
    {
        using var db = Open();
        Execute(db, "BEGIN IMMEDIATE");
        int used = Execute(db, "UPDATE reset_codes SET used = 1 WHERE email = $email AND code_hash = $code AND used = 0 AND expires > $now",
            ("$email", email), ("$code", CodeHash(code)), ("$now", now.ToUnixTimeSeconds()));
        if (used == 0)
        {
            Execute(db, "ROLLBACK");
            return false;
        }
        Execute(db, "UPDATE accounts SET password_hash = $hash WHERE email = $email", ("$hash", newHash), ("$email", email));
        Execute(db, "COMMIT");
        return true;
    }

    /// <summary>Adds a clan; false when its name (or, very unlikely, its key or invite) is taken.</summary>
    public bool TryAddClan(Clan clan)
    {
        using var db = Open();
        try
        {
            Execute(db, "INSERT INTO clans (clan_key, name, invite) VALUES ($key, $name, $invite)",
                ("$key", clan.Key), ("$name", clan.Name), ("$invite", clan.Invite));
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            return false;
        }
    }

    public Clan? FindClanByInvite(string invite)
    {
        using var db = Open();
        using var command = Command(db, "SELECT clan_key, name, invite FROM clans WHERE invite = $invite", ("$invite", invite));
        using var row = command.ExecuteReader();
        return row.Read() ? new Clan(row.GetString(0), row.GetString(1), row.GetString(2)) : null;
    }

    // Reset codes are short-lived secrets: the table keeps only their digests.
    private static string CodeHash(string code) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(code)));

    private static SqliteCommand Command(SqliteConnection db, string sql, params (string Name, object Value)[] values)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static int Execute(SqliteConnection db, string sql, params (string Name, object Value)[] values)
    {
        using var command = Command(db, sql, values);
        return command.ExecuteNonQuery();
    }
}
