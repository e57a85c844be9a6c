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
        // Made user-only before SQLite opens it: its side files (the journal) take the database file's mode.
        UserOnly.RestrictFile(path, create: true);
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
            CREATE TABLE IF NOT EXISTS reset_mails (
                email TEXT NOT NULL COLLATE NOCASE,
                sent INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS clans (
                clan_key TEXT PRIMARY KEY,
                name TEXT NOT NULL UNIQUE COLLATE NOCASE,
                invite TEXT NOT NULL UNIQUE);
            CREATE TABLE IF NOT EXISTS devices (
                token_hash TEXT PRIMARY KEY,
                account_id TEXT NOT NULL,
                issued INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS devices_account ON devices (account_id);
            """);
        AddClanFolds(db);
        foreach (var side in new[] { "-wal", "-shm", "-journal" }) UserOnly.RestrictFile(path + side, create: false);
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

    /// <summary>
    /// Keeps a new reset code for the e-mail, unless it has had <paramref name="mailsPerHour"/> already in the last
    /// hour (false). The newest <paramref name="codesKept"/> codes stay valid, so somebody asking for codes in
    /// another's name cannot keep them from finishing theirs; used and expired codes are purged.
    /// </summary>
    public bool TryAddResetCode(string email, string code, DateTimeOffset now, DateTimeOffset expires, int mailsPerHour, int codesKept) =>
        TryAddResetCode(email, code, now, expires, mailsPerHour, codesKept, out _);

    /// <summary>The same, giving the mail's place in the hour's count for <see cref="GiveBackResetMail"/>.</summary>
    public bool TryAddResetCode(string email, string code, DateTimeOffset now, DateTimeOffset expires, int mailsPerHour, int codesKept, out long mail)
    {
        mail = 0;
        using var db = Open();
        // Raw BEGIN/COMMIT: a connection closed before COMMIT rolls the step back.
        Execute(db, "BEGIN IMMEDIATE");
        long nowSeconds = now.ToUnixTimeSeconds();
        Execute(db, "DELETE FROM reset_mails WHERE sent <= $since", ("$since", nowSeconds - 3600));
        Execute(db, "DELETE FROM reset_codes WHERE used = 1 OR expires <= $now", ("$now", nowSeconds));
        using (var count = Command(db, "SELECT COUNT(*) FROM reset_mails WHERE email = $email", ("$email", email)))
        {
            if (Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) >= mailsPerHour)
            {
                Execute(db, "COMMIT");
                return false;
            }
        }
        Execute(db, "INSERT INTO reset_mails (email, sent) VALUES ($email, $now)", ("$email", email), ("$now", nowSeconds));
        using (var row = Command(db, "SELECT last_insert_rowid()")) mail = Count(row);
        Execute(db, "INSERT INTO reset_codes (email, code_hash, expires) VALUES ($email, $code, $expires)",
            ("$email", email), ("$code", CodeHash(code)), ("$expires", expires.ToUnixTimeSeconds()));
        Execute(db, """
            DELETE FROM reset_codes WHERE email = $email AND rowid NOT IN
                (SELECT rowid FROM reset_codes WHERE email = $email ORDER BY rowid DESC LIMIT $kept)
            """, ("$email", email), ("$kept", Math.Max(1, codesKept)));
        Execute(db, "COMMIT");
        return true;
    }

    /// <summary>A mail that could not be sent: it no longer counts against the hour, and its code is void.</summary>
    public void GiveBackResetMail(string email, string code, long mail)
    {
        using var db = Open();
        Execute(db, "BEGIN IMMEDIATE");
        Execute(db, "DELETE FROM reset_mails WHERE rowid = $mail", ("$mail", mail));
        Execute(db, "DELETE FROM reset_codes WHERE email = $email AND code_hash = $code", ("$email", email), ("$code", CodeHash(code)));
        Execute(db, "COMMIT");
    }

    /// <summary>Reset codes kept, live or not yet purged (for the tests' checks on purging).</summary>
    internal long ResetCodeRows()
    {
        using var db = Open();
        using var command = Command(db, "SELECT COUNT(*) FROM reset_codes");
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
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
        // Done: the other codes still out for this account have nothing left to reset.
        Execute(db, "UPDATE reset_codes SET used = 1 WHERE email = $email", ("$email", email));
        Execute(db, "COMMIT");
        return true;
    }

    /// <summary>
    /// Clans made before names were folded get their folded name once; two of them that fold alike both stay
    /// (they exist), and only new names are held to it.
    /// </summary>
    private static void AddClanFolds(SqliteConnection db)
    {
        using (var columns = Command(db, "SELECT COUNT(*) FROM pragma_table_info('clans') WHERE name = 'name_fold'"))
            if (Count(columns) == 0) Execute(db, "ALTER TABLE clans ADD COLUMN name_fold TEXT");
        var unfolded = new List<(string Key, string Name)>();
        using (var read = Command(db, "SELECT clan_key, name FROM clans WHERE name_fold IS NULL"))
        using (var row = read.ExecuteReader())
            while (row.Read()) unfolded.Add((row.GetString(0), row.GetString(1)));
        foreach (var (key, name) in unfolded)
            Execute(db, "UPDATE clans SET name_fold = $fold WHERE clan_key = $key", ("$fold", Checks.ClanKey(name)), ("$key", key));
        Execute(db, "CREATE INDEX IF NOT EXISTS clans_fold ON clans (name_fold)");
    }

    /// <summary>Adds a clan; false when its name or one that reads alike (or, very unlikely, its key or invite) is taken.</summary>
    public bool TryAddClan(Clan clan)
    {
        using var db = Open();
        string fold = Checks.ClanKey(clan.Name);
        Execute(db, "BEGIN IMMEDIATE");
        try
        {
            using (var alike = Command(db, "SELECT COUNT(*) FROM clans WHERE name_fold = $fold", ("$fold", fold)))
                if (Count(alike) > 0)
                {
                    Execute(db, "ROLLBACK");
                    return false;
                }
            Execute(db, "INSERT INTO clans (clan_key, name, invite, name_fold) VALUES ($key, $name, $invite, $fold)",
                ("$key", clan.Key), ("$name", clan.Name), ("$invite", clan.Invite), ("$fold", fold));
            Execute(db, "COMMIT");
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            Execute(db, "ROLLBACK");
            return false;
        }
    }

    /// <summary>Devices an account keeps letting through its lock; the oldest beyond this are forgotten.</summary>
    public const int DevicesPerAccount = 20;

    /// <summary>Gives the account a new device token, kept as its digest only, and hands it out this once.</summary>
    public string AddDevice(string accountId, DateTimeOffset now)
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        using var db = Open();
        Execute(db, "BEGIN IMMEDIATE");
        Execute(db, "INSERT INTO devices (token_hash, account_id, issued) VALUES ($hash, $id, $now)",
            ("$hash", TokenHash(token)), ("$id", accountId), ("$now", now.ToUnixTimeSeconds()));
        Execute(db, """
            DELETE FROM devices WHERE account_id = $id AND rowid NOT IN
                (SELECT rowid FROM devices WHERE account_id = $id ORDER BY rowid DESC LIMIT $kept)
            """, ("$id", accountId), ("$kept", DevicesPerAccount));
        Execute(db, "COMMIT");
        return token;
    }

    /// <summary>Whether the token is one the account gave a device at a login.</summary>
    public bool DeviceKnown(string accountId, string token)
    {
        if (token.Length is 0 or > 64) return false;
        using var db = Open();
        using var command = Command(db, "SELECT COUNT(*) FROM devices WHERE token_hash = $hash AND account_id = $id",
            ("$hash", TokenHash(token)), ("$id", accountId));
        return Count(command) > 0;
    }

    // Device tokens are long random secrets: one plain digest keeps a copied database from using them.
    private static string TokenHash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static long Count(SqliteCommand command) =>
        Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);

    public Clan? FindClanByInvite(string invite)
    {
        using var db = Open();
        // Invites are typed: matched whatever the case.
        using var command = Command(db, "SELECT clan_key, name, invite FROM clans WHERE invite = $invite COLLATE NOCASE", ("$invite", invite));
        using var row = command.ExecuteReader();
        return row.Read() ? new Clan(row.GetString(0), row.GetString(1), row.GetString(2)) : null;
    }

    // Reset codes are short-lived secrets: the table keeps only their digests. They are typed, so any case matches.
    private static string CodeHash(string code) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(code.ToUpperInvariant())));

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
