/*
 * Runs two back-end services in one process over the same fresh PostgreSQL schema, so that the
 * database is what they have in common. Requests go through SendAsync as operation, ticket and
 * JSON body, alternating between the two services. The test races registrations, then uses a
 * session across services, then races display names, and drops its schema at the end whatever the
 * result.
 */
using System.Text;
using System.Text.Json;

namespace Brassmoor.Backend.Tests;

/// <summary>Two servers on one PostgreSQL database: no state of their own, one set of unique names.</summary>
public sealed class SharedPostgresTests
{
    [PostgresFact]
    public async Task Two_servers_share_sessions_and_never_hand_out_one_name_twice()
    {
        // A new schema name for each run keeps its tables apart from those of other runs on the
        // same database.
        string schema = "t" + Guid.NewGuid().ToString("N");
        var options = new BackendServiceOptions { PasswordIterations = 1_000 };
        var a = new BackendService(PostgresBackendStore.Open(Harness.PostgresConnection(schema)), options);
        var b = new BackendService(PostgresBackendStore.Open(Harness.PostgresConnection(schema)), options);
        try
        {
            static async Task<WireReply> Send(BackendService s, string op, string? ticket, object body) =>
                await s.SendAsync(op, ticket, JsonSerializer.SerializeToUtf8Bytes(body), default);

            // Twenty registrations of one user name, spread over both servers at once: exactly one account.
            var tries = Enumerable.Range(0, 20).Select(i => Send(i % 2 == 0 ? a : b, BackendOps.Register, null,
                new { titleId = "B7A55", email = $"kid{i}@example.com", username = "BillyKid", password = "sixgun99" })).ToList();
            var replies = await Task.WhenAll(tries);
            // Each try has its own e-mail address (kid0 to kid19), so only the shared user name
            // can make them collide.
            Assert.Single(replies, r => r.IsSuccess);
            // The other nineteen must fail because of the name; a failure for another reason, such
            // as a lost connection, fails the test too.
            Assert.All(replies.Where(r => !r.IsSuccess), r => Assert.Contains(BackendError.UsernameNotAvailable, Encoding.UTF8.GetString(r.Body)));

            // A session opened on one server works on the other.
            var login = JsonSerializer.Deserialize((await Send(a, BackendOps.LoginWithDevice, null, new { titleId = "B7A55", deviceId = "p", createAccount = true })).Body, BackendJson.Wire.LoginReply)!;
            var write = await Send(b, BackendOps.ExecuteFunction, login.SessionTicket, new { functionName = "updateReadOnlyMiscData", parameters = new { miscData = "{}" } });
            Assert.True(write.IsSuccess);
            // Read through the first server's store, although the second one made the write.
            Assert.Single(await a.Store.ReadDataAsync(login.PlayerId, null));

            // Display names raced from both servers: one holder.
            var players = new List<string>();
            // Ten players are made one after another, on alternating servers, and only their
            // tickets are kept for the race.
            for (int i = 0; i < 10; i++)
                players.Add(JsonSerializer.Deserialize((await Send(i % 2 == 0 ? a : b, BackendOps.LoginWithDevice, null, new { titleId = "B7A55", deviceId = $"d{i}", createAccount = true })).Body, BackendJson.Wire.LoginReply)!.SessionTicket);
            // The servers are swapped here: player 0 logged in on a and asks b for the name,
            // player 1 the other way round, so each ticket is used on the server that did not
            // issue it.
            var names = await Task.WhenAll(players.Select((t, i) => Send(i % 2 == 0 ? b : a, BackendOps.UpdateDisplayName, t, new { displayName = "Wild Bunch" })));
            Assert.Single(names, r => r.IsSuccess);
            Assert.All(names.Where(r => !r.IsSuccess), r => Assert.Equal(409, r.Status));
        }
        finally
        {
            // Both services are closed before their schema is dropped, and the drop uses a
            // connection of its own. CASCADE takes the tables along with the schema.
            await a.DisposeAsync();
            await b.DisposeAsync();
            await using var connection = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable(Harness.PostgresVariable));
            await connection.OpenAsync();
            await using var drop = new Npgsql.NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
