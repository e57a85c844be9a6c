/*
 * Exercises the clan requests and the download page over HTTP, with a new service for each test
 * case. Create and Find post the shared secret as a form field, and a test overrides it to be
 * refused. Creating a clan answers with status, name, key and invite code, split at the pipes;
 * finding one by its invite gives the same without the invite. One test writes an older clans
 * table into the folder before the service starts, so that startup has to bring it up to date.
 */
namespace Wendmire.Web.Tests;

public class ClanAndPageTests
{
    /// <summary>
    /// The secret defaults to the one RunningService uses, so a test passes its own only to see the
    /// request denied.
    /// </summary>
    private static Task<string> Create(RunningService web, string name, string secret = RunningService.Secret) =>
        web.PostTextAsync("clans/CreateClan.php", (WebService.ClanSecretField, secret), ("clanname", name));

    private static Task<string> Find(RunningService web, string invite, string secret = RunningService.Secret) =>
        web.PostTextAsync("clans/FindClan.php", (WebService.ClanSecretField, secret), ("invite", invite));

    [Fact]
    public async Task A_created_clan_is_found_by_its_invite_code()
    {
        await using var web = await RunningService.StartAsync();
        string[] created = (await Create(web, "Wolves")).Split('|');
        Assert.Equal(4, created.Length);
        Assert.Equal("Success", created[0]);
        Assert.Equal("Wolves", created[1]);
        string key = created[2], invite = created[3];

        // The key must be the one handed out at creation, so the lookup is shown to reach the same
        // clan and not merely one of that name.
        Assert.Equal($"Success|Wolves|{key}", await Find(web, invite));
        // Typed invites match whatever their case.
        Assert.Equal($"Success|Wolves|{key}", await Find(web, invite.ToLowerInvariant()));
        Assert.Equal(Replies.ClanNotFound, await Find(web, "NOSUCHCODE"));
        // Names collide without regard to case, as invites match without regard to it.
        Assert.Equal(Replies.ClanTaken, await Create(web, "wolves"));
    }

    [Fact]
    public async Task Clan_requests_without_the_shared_secret_are_refused()
    {
        await using var web = await RunningService.StartAsync();
        string invite = (await Create(web, "Ravens")).Split('|')[3];
        // The invite is a real one, so Denied can come only from the secret. The last request,
        // with the right secret and a bad invite, gets ClanNotFound instead.
        Assert.Equal(Replies.Denied, await Find(web, invite, "wrong"));
        Assert.Equal(Replies.Denied, await Create(web, "Crows", ""));
        Assert.Equal(Replies.ClanNotFound, await Find(web, "x"));
    }

    /// <summary>
    /// The first two are 3 and 16 characters long. A pipe would break the reply's fields, and the
    /// fillers look blank. The last two mix scripts to imitate a Latin name.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("sixteen-letters!")]
    [InlineData("pipe|name")]
    [InlineData(" padded ")]
    [InlineData("\u3164\u3164\u3164\u3164")]
    [InlineData("W\u043Elves")] // a Cyrillic o among Latin letters
    [InlineData("\u0391lpha")] // a Greek capital alpha
    public async Task Bad_clan_names_are_refused(string name)
    {
        await using var web = await RunningService.StartAsync();
        Assert.Equal(Replies.BadClanName, await Create(web, name));
    }

    [Theory]
    [InlineData("\uFF37\uFF4F\uFF4C\uFF56\uFF45\uFF53")] // full-width letters
    [InlineData("WOLVES")]
    [InlineData("\u1D42olves")] // a modifier letter that folds to W
    public async Task A_clan_name_that_folds_to_an_existing_one_is_taken(string alike)
    {
        await using var web = await RunningService.StartAsync();
        Assert.StartsWith("Success|", await Create(web, "Wolves"));
        // ClanTaken, not BadClanName, is expected: even the modifier letter among Latin ones
        // passes the name rules and is stopped by the fold.
        Assert.Equal(Replies.ClanTaken, await Create(web, alike));
        // One script at a time, whatever the script, and the mixes languages are written in.
        Assert.StartsWith("Success|", await Create(web, "\u0412\u043E\u043B\u043A\u0438"));
        // Han characters followed by Katakana, as Japanese is written, so this mix must not fall
        // under the refusal of mixed scripts.
        Assert.StartsWith("Success|", await Create(web, "\u6771\u4EAC\u30AF\u30E9\u30D6"));
    }

    [Fact]
    public async Task Clans_kept_before_names_were_folded_get_their_fold_and_still_hold_their_name()
    {
        string folder = RunningService.NewFolder();
        Directory.CreateDirectory(folder);
        // The block closes this connection before the service opens the same file.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, WebService.DatabaseFile)};Pooling=False"))
        {
            db.Open();
            using var make = db.CreateCommand();
            // The table has no column for a fold. Its NOCASE uniqueness ignores case for ASCII
            // letters only, so it could not by itself catch the full-width R tried below.
            make.CommandText = """
                CREATE TABLE clans (clan_key TEXT PRIMARY KEY, name TEXT NOT NULL UNIQUE COLLATE NOCASE, invite TEXT NOT NULL UNIQUE);
                INSERT INTO clans VALUES ('k1', 'Ravens', 'INVITE01');
                """;
            make.ExecuteNonQuery();
        }
        await using var web = await RunningService.StartAsync(folder: folder);
        Assert.Equal("Success|Ravens|k1", await Find(web, "INVITE01"));
        Assert.Equal(Replies.ClanTaken, await Create(web, "\uFF32avens"));
    }

    [Fact]
    public async Task The_download_page_encloses_each_section_in_its_markers_at_both_addresses()
    {
        await using var web = await RunningService.StartAsync(version: "2.0.1");
        string page = await web.GetTextAsync(WebService.Page + "/");
        Assert.Equal(page, await web.GetTextAsync(WebService.Page));
        // Splitting at a marker that stands on both sides gives the text before, between and
        // after, so index 1 is the enclosed section. A missing marker leaves one piece, and the
        // index throws.
        Assert.Equal("2.0.1", page.Split("[game-update-version]")[1]);
        Assert.Equal("Thanks to\nall of you", page.Split("[thank-you-to-panel]")[1]);
        Assert.Equal("aaaaaaaa-1111 bbbbbbbb-2222", page.Split("[AppIds]")[1]);
    }
}
