/*
 * Runs the game's client calls against a real server on a loopback port, over a SQLite file in a
 * temporary folder, and checks the results and error messages that come back. xUnit makes a new
 * instance for each test and awaits InitializeAsync before it and DisposeAsync after it, so every
 * test has its own server and data. Client makes the players, who share one MainThread; its Ok and
 * Fails send a request and drain the dispatcher until the callback has run, which lets the tests
 * read as plain sequential code.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Brassmoor.Server;

namespace Brassmoor.Backend.Tests;

/// <summary>The server on a loopback port, reached the way the game reaches it: through HttpBackendClient.</summary>
public sealed class HttpServerTests : IAsyncLifetime
{
    /// <summary>
    /// Holds the database, and is also the folder handed to the platform sign-in.
    /// </summary>
    readonly string m_folder = Directory.CreateTempSubdirectory("brassmoor-http-").FullName;
    /// <summary>
    /// Callbacks of every client arrive through this one dispatcher, and run only while a test is
    /// pumping it.
    /// </summary>
    readonly MainThread m_main = new();
    readonly List<HttpBackendClient> m_clients = new();
    BackendServer m_server = null!;
    Uri m_url = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // StartAsync. The low iteration count keeps password hashing quick.
        m_server = BackendServer.Create(new ServerSettings { Urls = "http://127.0.0.1:0", Db = "sqlite:" + Path.Combine(m_folder, "backend.db") },
            serviceOptions: new BackendServiceOptions { PasswordIterations = 1_000 });
        await m_server.StartAsync();
        m_url = new Uri(m_server.Addresses.Single());
    }

    public async Task DisposeAsync()
    {
        // The order matters: clients go before the server they talk to, and the folder goes last,
        // once the server has let go of the database in it.
        foreach (var c in m_clients) c.Dispose();
        await m_server.DisposeAsync();
        Directory.Delete(m_folder, recursive: true);
    }

    HttpBackendClient Client(Uri? url = null)
    {
        var client = new HttpBackendClient(url ?? m_url, m_main.Dispatcher, TimeSpan.FromSeconds(5)) { TitleId = "B7A55" };
        m_clients.Add(client);
        return client;
    }

    [Fact]
    public void A_game_session_over_http()
    {
        var kid = Client();
        var made = m_main.Ok<LoginResult>((ok, err) => kid.Register("kid@example.com", "BillyKid", "sixgun99", ok, err));
        Assert.True(made.NewlyCreated);
        // A second client logs in by username, so the matching id shows that the account was found
        // on the server and not remembered by the client that registered.
        var player = Client();
        var login = m_main.Ok<LoginResult>((ok, err) => player.LoginWithUsername("BillyKid", "sixgun99", ok, err));
        Assert.Equal(made.PlayFabId, login.PlayFabId);

        // The value has escaped quotes of its own and is escaped again by SavedGroup and once more
        // in the request; the exact comparison below shows that every layer is undone correctly.
        string group = Harness.SavedGroup("Cowboy_7", """{"name":"Doc \"Quick\" Hollis"}""");
        m_main.Ok((ok, err) => player.ExecuteFunction("updateReadOnlyCowboyData", new JsonObject { ["cowboyData"] = group }, ok, err));
        m_main.Ok((ok, err) => player.ExecuteFunction("updatePVPLeaderboard", new JsonObject { ["leaderboard"] = "Pvp_progress", ["score"] = 1300 }, ok, err));
        Assert.Equal("Hollis Gang", m_main.Ok<string>((ok, err) => player.UpdateDisplayName("Hollis Gang", ok, err)));

        var rival = Client();
        m_main.Ok<LoginResult>((ok, err) => rival.LoginWithDevice("rival-phone", true, ok, err));
        Assert.Equal(BackendError.NameNotAvailable, m_main.Fails<string>((ok, err) => rival.UpdateDisplayName("Hollis Gang", ok, err)).Code);
        var found = m_main.Ok<AccountInfo>((ok, err) => rival.GetAccountInfoByDisplayName("Hollis Gang", ok, err));
        var theirs = m_main.Ok<IReadOnlyDictionary<string, UserDataRecord>>((ok, err) => rival.GetUserReadOnlyData(found.PlayFabId, ok, err));
        Assert.Equal(group, theirs["CowboyData"].Value);
        // Up to 50 entries are asked for, but only one player has posted a score, so the rival is
        // not listed. Positions count from 0.
        var top = Assert.Single(m_main.Ok<IReadOnlyList<LeaderboardEntry>>((ok, err) => rival.GetLeaderboard("Pvp_progress", 0, 50, ok, err)));
        Assert.Equal(("Hollis Gang", 1300, 0, made.PlayFabId), (top.DisplayName, top.StatValue, top.Position, top.PlayFabId));

        Assert.Equal(BackendError.UserNotFound, m_main.Fails<LoginResult>((ok, err) => Client().LoginWithEmail("nobody@example.com", "tow719bqlasm86yvc", ok, err)).Message);
        // The email is new and the username differs from BillyKid only in case, so the refusal
        // shows that names are compared without regard to case.
        Assert.Equal(BackendError.UsernameNotAvailable, m_main.Fails<LoginResult>((ok, err) => Client().Register("new@example.com", "billykid", "sixgun99", ok, err)).Message);
        Assert.True(Math.Abs((m_main.Ok<ServerTimeResult>(rival.GetTime).Time - DateTime.UtcNow).TotalMinutes) < 1);
        // The text is a valid JSON string of 300,002 bytes, so its size is the reason for the
        // refusal, not its form.
        var tooBig = m_main.Fails((ok, err) => player.ExecuteFunction("updateReadOnlyMiscData", new JsonObject { ["miscData"] = "\"" + new string('x', 300_000) + "\"" }, ok, err));
        Assert.Equal(BackendCodes.RequestTooLarge, tooBig.Code);
    }

    [Fact]
    public void Platform_sign_in_links_and_retrieves_over_http()
    {
        var jane = Client();
        m_main.Ok<LoginResult>((ok, err) => jane.LoginWithDevice("jane-phone", true, ok, err));
        var signIn = jane.CreatePlatformSignIn(m_folder);
        signIn.Activate(PlatformSignInConfig.Game);
        // Failure would come as false through the same callback, so there is no error callback to
        // pass on.
        Assert.True(m_main.Ok<bool>((ok, _) => signIn.AuthenticateLocalUser(ok)));
        // The link ties the identity to the account Jane's device made; without it the code used
        // below would not lead to her.
        m_main.Ok((ok, err) => jane.LinkPlatformAccount(signIn.GetServerAuthCode(), false, ok, err));

        // Another machine's game (a new client) retrieves Jane's account with a fresh code of the same identity.
        var other = Client();
        string code = m_main.Ok<string>((ok, _) => signIn.GetAnotherServerAuthCode(false, ok));
        // This client never used Jane's device id, so only the linked identity can have led it to
        // her account.
        Assert.Equal(jane.LoggedInPlayerId, m_main.Ok<LoginResult>((ok, err) => other.LoginWithPlatformCode(code, false, ok, err)).PlayFabId);
    }

    [Fact]
    public void An_unreachable_server_gives_the_offline_messages()
    {
        // A port that was just free is borrowed and released, so nothing listens there and the
        // connection is refused. The number must be read while the listener is still open.
        int closedPort;
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            closedPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        var refused = m_main.Fails<ServerTimeResult>(Client(new Uri($"http://127.0.0.1:{closedPort}")).GetTime);
        Assert.Equal(BackendError.CannotConnect, refused.Message);
        // The .invalid domain is reserved and never resolves, so this fails at the name lookup,
        // before any connection is tried.
        var unresolved = m_main.Fails<LoginResult>((ok, err) => Client(new Uri("http://brassmoor-backend.invalid")).LoginWithDevice("d", true, ok, err));
        Assert.Equal(BackendError.CannotResolve, unresolved.Message);

        // The platform sign-in has no server either: it reports a failed authentication, not an exception.
        var signIn = Client(new Uri($"http://127.0.0.1:{closedPort}")).CreatePlatformSignIn(m_folder);
        signIn.Activate(PlatformSignInConfig.Game);
        Assert.False(m_main.Ok<bool>((ok, _) => signIn.AuthenticateLocalUser(ok)));
    }
}
