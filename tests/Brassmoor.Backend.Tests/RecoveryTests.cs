/*
 * Drives recovery mails and password resets through the service, then checks what the store and
 * the outbox file hold. MailCode asks for a mail and reads its code from the outbox file, since
 * the table's copy has the code withheld; Reset then tries a code. Tries are spaced out on the
 * harness clock, because the login brake would otherwise answer in place of the code check. The
 * last test uses no service: it writes to a SQLite file directly and reopens it.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Brassmoor.Backend.Tests;

/// <summary>Recovery codes: kept only as digests, checked before any hash, revoked after a few wrong ones.</summary>
public sealed class RecoveryTests
{
    /// <summary>
    /// The file can hold several mails, so the last match is taken: that is the code of the mail
    /// just asked for.
    /// </summary>
    static async Task<string> MailCode(Harness h, string email)
    {
        Assert.True((await h.Service.Send(BackendOps.SendAccountRecoveryEmail, new { titleId = Calls.Title, email })).IsSuccess);
        return Regex.Matches(File.ReadAllText(h.Options.OutboxFile!), "recovery code is ([A-Z0-9]+)")[^1].Groups[1].Value;
    }

    /// <summary>
    /// The address is fixed, so the brake counts all these tries together; the code is sent just as
    /// given, which lets a test vary its case and spaces.
    /// </summary>
    static Task<WireReply> Reset(Harness h, string code, string password = "newgun77") =>
        h.Service.Send(BackendOps.ResetPassword, new { email = "kid@example.com", recoveryCode = code, newPassword = password }, "203.0.113.40");

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task A_wrong_code_costs_no_hash_and_five_of_them_revoke_the_accounts_codes(string kind)
    {
        await using var h = Harness.Create(kind);
        string player = (await h.Service.Register("kid@example.com", "BillyKid", "sixgun99")).Login().PlayerId;
        string first = await MailCode(h, "kid@example.com");
        string second = await MailCode(h, "kid@example.com");
        // The baseline is read after registration, so only the hashes run by resets show up in the
        // later comparisons.
        long hashes = h.Service.PasswordHashesRun;

        // Four tries, WRONGCODE0 to WRONGCODE3, stop one short of the five that revoke.
        for (int i = 0; i < 4; i++)
        {
            var wrong = await Reset(h, "WRONGCODE" + i);
            Assert.Equal((400, BackendCodes.InvalidServerAuthCode), (wrong.Status, wrong.Error().Code));
            h.Clock.Advance(TimeSpan.FromMinutes(1));   // past the brake's gaps: this is about the codes
        }
        Assert.Equal(hashes, h.Service.PasswordHashesRun);
        // Four wrong codes leave the codes good; a fifth revokes them all.
        Task<bool> Live(string code) => h.Store.IsRecoveryCodeLiveAsync(player, Secrets.Digest("recovery", code), h.Clock.Now.ToUnixTimeMilliseconds());
        // Codes are looked up by digest and at the harness clock's time, four minutes on by now,
        // so this also shows that they have not expired.
        Assert.True(await Live(first) && await Live(second));
        // The fifth wrong code gets the same 400 as the others; the revocation shows only in the
        // store.
        Assert.Equal(400, (await Reset(h, "WRONGCODE4")).Status);
        Assert.False(await Live(first) || await Live(second));
        h.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(400, (await Reset(h, first)).Status);
        h.Clock.Advance(TimeSpan.FromMinutes(1));
        // Lower case is not what gets this code refused: the third code is accepted in lower case
        // below.
        Assert.Equal(400, (await Reset(h, second.ToLowerInvariant())).Status);
        Assert.Equal(hashes, h.Service.PasswordHashesRun);

        // A new mail's code works, with a fresh count, and only it costs a hash.
        string third = await MailCode(h, "kid@example.com");
        h.Clock.Advance(TimeSpan.FromMinutes(1));
        // Had the count carried on from the earlier five, this wrong code would revoke the third
        // one and the next reset would fail.
        Assert.Equal(400, (await Reset(h, "WRONGCODE5")).Status);
        h.Clock.Advance(TimeSpan.FromMinutes(1));
        // Spaces around the code and lower case are forgiven, so it must be normalised before its
        // digest is compared.
        Assert.True((await Reset(h, " " + third.ToLowerInvariant() + " ")).IsSuccess);
        // Eight refused resets and one good one add up to a single hash; the count is read before
        // the login below can add its own.
        Assert.Equal(hashes + 1, h.Service.PasswordHashesRun);
        Assert.True((await h.Service.LoginByName("BillyKid", "newgun77")).IsSuccess);
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task The_outbox_table_keeps_the_mail_without_its_code(string kind)
    {
        await using var h = Harness.Create(kind);
        await h.Service.Register("kid@example.com", "BillyKid", "sixgun99");
        string code = await MailCode(h, "kid@example.com");
        var mail = Assert.Single(await h.Store.ReadOutboxAsync());
        Assert.DoesNotContain(code, mail.Body);
        Assert.Contains($"Your recovery code is {RecoveryMail.Withheld};", mail.Body);
        Assert.Contains($"Your recovery code is {code};", File.ReadAllText(h.Options.OutboxFile!));
    }

    [Fact]
    public async Task Codes_kept_in_the_clear_by_an_older_store_are_blanked_when_it_opens()
    {
        string folder = Directory.CreateTempSubdirectory("brassmoor-outbox-").FullName;
        string file = Path.Combine(folder, "backend.db");
        try
        {
            // Opening and closing the store once creates the tables, so the rows can be inserted
            // with plain SQL.
            await (SqliteBackendStore.Open(file)).DisposeAsync();
            string old = RecoveryMail.Body("BillyKid", "K7M2Q9XW4R", TimeSpan.FromHours(1));
            using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                c.Open();
                using var insert = c.CreateCommand();
                // The second row has no code in it and must come through unchanged.
                insert.CommandText = "INSERT INTO outbox (created_at, recipient, subject, body) VALUES (1, 'kid@example.com', 's', @b), (2, 'jane@example.com', 's', 'Howdy Jane')";
                insert.Parameters.AddWithValue("@b", old);
                insert.ExecuteNonQuery();
            }
            var store = SqliteBackendStore.Open(file);
            try
            {
                var mails = await store.ReadOutboxAsync();
                Assert.Equal([RecoveryMail.Body("BillyKid", RecoveryMail.Withheld, TimeSpan.FromHours(1)), "Howdy Jane"], mails.Select(m => m.Body));
            }
            finally { await store.DisposeAsync(); }
            // Pooled connections can keep the file open after the store is disposed, so they are
            // closed before the raw read and the delete.
            SqliteConnection.ClearAllPools();
            // Rewriting a row can leave its old text in a freed page or in the write-ahead log, so
            // the bytes of the database and its side files are searched, not just the rows.
            Assert.DoesNotContain("K7M2Q9XW4R", System.Text.Encoding.Latin1.GetString(Directory.GetFiles(folder, "backend.db*").SelectMany(File.ReadAllBytes).ToArray()));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
