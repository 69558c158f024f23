/*
 * Plays the back-end for tests, with its whole store in lists and dictionaries. Each request
 * method gives Send a process delegate, which checks the request, changes the store and returns
 * the callback that is then posted to the dispatcher. Send runs that delegate at once, or leaves
 * it in Held for Answer to run later; with FailEverything set it is not run at all. A successful
 * login or registration sets m_player, which the requests made on behalf of a player read, so one
 * of those must be processed first.
 */
using System.Text.Json.Nodes;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Platform;

/// <summary>
/// A back-end that lives in memory: accounts, read-only data, the five save functions, statistics and
/// a clock that tests set. Answers go through the game's dispatcher, so they arrive on the main thread
/// in a later frame, as a real service's would. With <see cref="HoldAnswers"/> set, requests wait in
/// <see cref="Held"/> until a test answers them, in any order.
/// </summary>
public sealed class InMemoryBackend : IBackendClient
{
    sealed class Account
    {
        public required string Id;
        public string DisplayName = "";
        /// <summary>
        /// Null where the account has no such way to log in. Lookups compare these texts exactly,
        /// so case matters.
        /// </summary>
        public string? Email, Username, Password, DeviceId, PlatformAccount;
        public readonly Dictionary<string, string> ReadOnlyData = new();
        public readonly Dictionary<string, int> Statistics = new();
        /// <summary>
        /// One account can hold several tokens at a time, one for each remembered login, and each
        /// works until it is revoked.
        /// </summary>
        public readonly HashSet<string> DeviceTokens = new();
    }

    /// <summary>A request that has reached the back-end and waits for its answer.</summary>
    public sealed class HeldRequest
    {
        /// <summary>
        /// Works in two stages: calling it changes the store and yields the callback, which must
        /// still be posted to reach the game.
        /// </summary>
        internal Func<Action> Process { get; init; } = null!;
        public required string Name { get; init; }
        public string? FunctionName { get; init; }
        public JsonObject? Parameters { get; init; }
    }

    MainThreadDispatcher m_dispatcher;
    readonly List<Account> m_accounts = new();
    /// <summary>
    /// The one login that all requests share. A failed login returns before setting it, so the
    /// former player stays logged in.
    /// </summary>
    Account? m_player;
    /// <summary>
    /// Ids are this counter as eight hex digits: the first account is "001A2B3C", the next
    /// "001A2B3D".
    /// </summary>
    int m_nextId = 0x1A2B3C;

    public InMemoryBackend(MainThreadDispatcher dispatcher) => m_dispatcher = dispatcher;

    /// <summary>Hands the same back-end to a new game (a restart in a test).</summary>
    public void Rebind(MainThreadDispatcher dispatcher)
    {
        // Accounts, settings and held requests stay, and a request answered from now on goes to
        // the new game's dispatcher. Only the login is dropped, so the new game has to log in
        // again.
        m_dispatcher = dispatcher;
        m_player = null;
    }

    public string TitleId { get; set; } = "";
    public string? LoggedInPlayerId => m_player?.Id;

    /// <summary>The largest group text it stores (bytes of UTF-8); 0 for no limit.</summary>
    public int MaxGroupTextBytes { get; set; } = 256 * 1024;

    /// <summary>Group texts kept aside because a write replaced a text that was not a readable group.</summary>
    public List<(string PlayerId, string Key, string Text)> DamagedTexts { get; } = new();

    /// <summary>The back-end's clock (UTC).</summary>
    public DateTime Now { get; set; } = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>When set, every request waits in <see cref="Held"/> until <see cref="Answer"/> is called.</summary>
    public bool HoldAnswers { get; set; }

    /// <summary>When set, every request fails with this error.</summary>
    public BackendError? FailEverything { get; set; }

    public List<HeldRequest> Held { get; } = new();

    /// <summary>Every request received, by name, in order.</summary>
    public List<string> Received { get; } = new();

    /// <summary>Processes a held request now (its effect on the store happens at this moment).</summary>
    public void Answer(HeldRequest request)
    {
        // The order of answers decides what a request finds. If a login and GetAccountInfo are
        // both held on a fresh back-end, answering GetAccountInfo first fails with 1074, and
        // answering the login first lets it succeed.
        Held.Remove(request);
        m_dispatcher.Post(request.Process());
    }

    /// <summary>Stored read-only data text of a player, for tests.</summary>
    public string? StoredData(string playerId, string key) =>
        m_accounts.FirstOrDefault(a => a.Id == playerId)?.ReadOnlyData.GetValueOrDefault(key);

    /// <summary>Puts a read-only data text on a player's account, as an earlier run would have left it.</summary>
    public void SetStoredData(string playerId, string key, string text) => FindOrCreate(playerId).ReadOnlyData[key] = text;

    /// <summary>
    /// An unknown id gets a new account here, so a test can set up other players without
    /// registering them.
    /// </summary>
    public void SetDisplayNameForTests(string playerId, string displayName) => FindOrCreate(playerId).DisplayName = displayName;

    public void SetStatisticForTests(string playerId, string statistic, int value) => FindOrCreate(playerId).Statistics[statistic] = value;

    /// <summary>
    /// Returns the new account's id and leaves the login as it is. With a null device id no device
    /// login will find the account.
    /// </summary>
    public string CreateAccountForTests(string? deviceId = null) => NewAccount(a => a.DeviceId = deviceId).Id;

    public void LoginWithDevice(string deviceId, bool createAccount, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Send("LoginWithDevice", null, null, onError, () =>
        {
            var account = m_accounts.FirstOrDefault(a => a.DeviceId == deviceId);
            bool created = false;
            if (account == null)
            {
                // Refusing here, before anything is created, leaves both the store and the current
                // login untouched.
                if (!createAccount) return Fail(onError, BackendError.AccountNotFound, "User not found");
                account = NewAccount(a => a.DeviceId = deviceId);
                created = true;
            }
            m_player = account;
            return () => onResult(new LoginResult(account.Id, created));
        });

    public void LoginWithPlatformCode(string serverAuthCode, bool createAccount, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Send("LoginWithPlatformCode", null, null, onError, () =>
        {
            // The code itself stands for the platform account, so it matches only an account to
            // which LinkPlatformAccount has given that same text.
            var account = m_accounts.FirstOrDefault(a => a.PlatformAccount == serverAuthCode);
            if (account == null) return Fail(onError, BackendError.AccountNotFound, "User not found");
            m_player = account;
            return () => onResult(new LoginResult(account.Id, false));
        });

    /// <summary>
    /// The account is looked up when the request is processed, not when it is made, so a held login
    /// also finds an account added in the meantime. PasswordLogin deals with a null account.
    /// </summary>
    public void LoginWithEmail(string email, string password, Action<LoginResult> onResult, Action<BackendError> onError, bool rememberDevice = false) =>
        Send("LoginWithEmail", null, null, onError, () => PasswordLogin(m_accounts.FirstOrDefault(a => a.Email == email), password, rememberDevice, onResult, onError));

    public void LoginWithUsername(string username, string password, Action<LoginResult> onResult, Action<BackendError> onError, bool rememberDevice = false) =>
        Send("LoginWithUsername", null, null, onError, () => PasswordLogin(m_accounts.FirstOrDefault(a => a.Username == username), password, rememberDevice, onResult, onError));

    public void LoginWithDeviceToken(string name, string deviceToken, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Send("LoginWithDeviceToken", null, null, onError, () =>
        {
            // An "@" in the name decides which field is compared: e-mail with it, user name
            // without.
            var account = m_accounts.FirstOrDefault(a => name.Contains('@') ? a.Email == name : a.Username == name);
            // An unknown name and an unknown token give the same error, so the caller cannot tell
            // which was wrong.
            if (account == null || !account.DeviceTokens.Contains(deviceToken))
                return Fail(onError, BackendCodes.InvalidDeviceToken, "Invalid device token");
            m_player = account;
            // The token stays valid and goes back in the result, so the caller can keep it for the
            // next start.
            return () => onResult(new LoginResult(account.Id, false, deviceToken));
        });

    public void RevokeDeviceToken(string deviceToken, Action onResult, Action<BackendError> onError) =>
        Send("RevokeDeviceToken", null, null, onError, () =>
        {
            // Removing a token that a set does not hold does nothing, so an unknown token ends in
            // success as well.
            foreach (var a in m_accounts) a.DeviceTokens.Remove(deviceToken);
            return onResult;
        });

    /// <summary>Forgets every device token of an account, as a password change does.</summary>
    public void RevokeDeviceTokensForTests(string playerId) => FindOrCreate(playerId).DeviceTokens.Clear();

    /// <summary>Sets a user name and password on an account, for the login window's tests.</summary>
    public string CreatePasswordAccountForTests(string username, string password, string? email = null) =>
        NewAccount(a => { a.Username = username; a.Password = password; a.Email = email; }).Id;

    public void Register(string email, string username, string password, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Send("Register", null, null, onError, () =>
        {
            // Names of 3 and of 20 characters both pass, as does a password of 6; the e-mail only
            // needs an "@".
            if (username.Length is < 3 or > 20 || password.Length < 6 || !email.Contains('@'))
                return Fail(onError, 1000, "Invalid input parameters");
            // The e-mail is checked before the user name, so when both are taken the caller hears
            // 1006.
            if (m_accounts.Any(a => a.Email == email)) return Fail(onError, 1006, BackendError.EmailNotAvailable);
            if (m_accounts.Any(a => a.Username == username)) return Fail(onError, 1009, BackendError.UsernameNotAvailable);
            var account = NewAccount(a => { a.Email = email; a.Username = username; a.Password = password; });
            m_player = account;
            return () => onResult(new LoginResult(account.Id, true));
        });

    public void LinkPlatformAccount(string serverAuthCode, bool forceLink, Action onResult, Action<BackendError> onError) =>
        Send("LinkPlatformAccount", null, null, onError, () =>
        {
            if (m_player == null) return Fail(onError, 1074, "Not logged in");
            // The player's own account is left out, so linking the same code again succeeds
            // without force.
            var other = m_accounts.FirstOrDefault(a => a.PlatformAccount == serverAuthCode && a != m_player);
            if (other != null && !forceLink) return Fail(onError, BackendError.LinkedAccountAlreadyClaimed, "Linked account already claimed");
            // A forced link takes the code from its former owner first. If two accounts held it,
            // LoginWithPlatformCode would pick the older entry in the list.
            if (other != null) other.PlatformAccount = null;
            m_player.PlatformAccount = serverAuthCode;
            return onResult;
        });

    public void GetAccountInfo(Action<AccountInfo> onResult, Action<BackendError> onError) =>
        Send("GetAccountInfo", null, null, onError, () =>
        {
            if (m_player == null) return Fail(onError, 1074, "Not logged in");
            // The answer is built now, not in the callback, so a rename between processing and
            // delivery does not show in it.
            var info = new AccountInfo(m_player.Id, m_player.DisplayName);
            return () => onResult(info);
        });

    public void GetAccountInfoByDisplayName(string displayName, Action<AccountInfo> onResult, Action<BackendError> onError) =>
        Send("GetAccountInfoByDisplayName", null, null, onError, () =>
        {
            var account = m_accounts.FirstOrDefault(a => a.DisplayName == displayName);
            if (account == null) return Fail(onError, BackendError.AccountNotFound, BackendError.UserNotFound);
            var info = new AccountInfo(account.Id, account.DisplayName);
            return () => onResult(info);
        });

    public void GetTime(Action<ServerTimeResult> onResult, Action<BackendError> onError) =>
        Send("GetTime", null, null, onError, () =>
        {
            // Reads the clock at processing time; a test that moves Now before the callback runs
            // does not alter this answer.
            var now = new ServerTimeResult(Now);
            return () => onResult(now);
        });

    public void GetUserReadOnlyData(string playerId, Action<IReadOnlyDictionary<string, UserDataRecord>> onResult, Action<BackendError> onError) =>
        Send("GetUserReadOnlyData", null, null, onError, () =>
        {
            var account = m_accounts.FirstOrDefault(a => a.Id == playerId);
            if (account == null) return Fail(onError, BackendError.AccountNotFound, BackendError.UserNotFound);
            // Only the logged-in player sees all keys. With nobody logged in m_player is null, so
            // every account is cut down to "CowboyData".
            IEnumerable<KeyValuePair<string, string>> visible = account == m_player
                ? account.ReadOnlyData
                : account.ReadOnlyData.Where(kv => kv.Key == "CowboyData");
            // Copies the entries, so later writes to the account do not reach an answer already on
            // its way.
            var data = visible.ToDictionary(kv => kv.Key, kv => new UserDataRecord(kv.Value));
            return () => onResult(data);
        });

    public void ExecuteFunction(string functionName, JsonObject? parameters, Action onResult, Action<BackendError> onError) =>
        Send("ExecuteFunction", functionName, parameters, onError, () =>
        {
            if (m_player == null) return Fail(onError, 1074, "Not logged in");
            // A function that belongs to a single group is handled as a list of one, so it shares
            // its checks with the update of all groups.
            if (SaveGroupWire.ByFunction(functionName) is { } one)
                return StoreGroups(parameters, [one], functionName, onResult, onError);
            if (functionName == SaveGroupWire.UpdateAllFunction)
            {
                // One unknown property refuses the whole call. This check is also what makes the
                // null-forgiving lookup below hold.
                if (parameters == null || parameters.Count == 0 || parameters.Any(p => SaveGroupWire.ByProperty(p.Key) == null))
                    return Fail(onError, 1000, $"{functionName} takes one to five group texts");
                return StoreGroups(parameters, parameters.Select(p => SaveGroupWire.ByProperty(p.Key)!).ToList(), functionName, onResult, onError);
            }
            if (functionName is "updateLeaderboard" or "updatePVPLeaderboard")
            {
                var stat = parameters?["leaderboard"]?.GetValue<string>();
                var score = parameters?["score"]?.GetValue<int>();
                if (stat == null || score == null) return Fail(onError, 1000, $"{functionName} needs 'leaderboard' and 'score'");
                // The new score replaces the old one, even a higher one: 500 followed by 300
                // leaves 300.
                m_player.Statistics[stat] = score.Value;
                return onResult;
            }
            if (functionName == "removeSessionTicket") return onResult;
            return Fail(onError, 1000, $"Unknown function '{functionName}'");
        });

    /// <summary>Stores the groups' texts all together, or none when one of them is refused.</summary>
    Action StoreGroups(JsonObject? parameters, IReadOnlyList<SaveGroupWire.Group> groups, string functionName, Action onResult, Action<BackendError> onError)
    {
        // The first loop only checks and collects, the second only writes. Writing in the first
        // would leave earlier groups stored when a later one is refused.
        var texts = new List<(string Key, string Text)>();
        foreach (var group in groups)
        {
            // A missing property, a JSON null, a number and an object are all refused here; an
            // empty text passes.
            if (parameters?[group.Property] is not JsonValue v || !v.TryGetValue<string>(out var text))
                return Fail(onError, 1000, $"{functionName} needs the text property '{group.Property}'");
            // The limit counts encoded bytes, not characters: "é" counts as 2. With the default
            // limit a text of 262144 bytes is stored and one of 262145 is refused.
            int bytes = System.Text.Encoding.UTF8.GetByteCount(text);
            if (MaxGroupTextBytes > 0 && bytes > MaxGroupTextBytes)
                return Fail(onError, BackendError.RequestTooLarge, $"The {group.Key} text is {bytes} bytes, over the limit of {MaxGroupTextBytes}");
            texts.Add((group.Key, text));
        }
        // Not null here, since ExecuteFunction checks the login before either call.
        var player = m_player!;
        foreach (var (key, text) in texts)
        {
            // Must come before the write, which would destroy the old text. A key with no earlier
            // text has nothing to keep.
            if (player.ReadOnlyData.TryGetValue(key, out var old) && !SaveGroupWire.IsReadableGroupText(old))
                DamagedTexts.Add((player.Id, key, old));
            player.ReadOnlyData[key] = text;
        }
        return onResult;
    }

    public void UpdateDisplayName(string displayName, Action<string> onResult, Action<BackendError> onError) =>
        Send("UpdateDisplayName", null, null, onError, () =>
        {
            if (m_player == null) return Fail(onError, 1074, "Not logged in");
            // The player's own name does not count as taken, so setting it again succeeds.
            if (m_accounts.Any(a => a != m_player && a.DisplayName == displayName))
                return Fail(onError, BackendError.NameNotAvailable, "Name not available");
            m_player.DisplayName = displayName;
            return () => onResult(displayName);
        });

    public void GetLeaderboard(string statistic, int startPosition, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onResult, Action<BackendError> onError) =>
        Send("GetLeaderboard", null, null, onError, () =>
        {
            // Ranking comes before the cut, so entries keep their place in the whole board: a
            // start of 10 with 5 rows gives positions 10 to 14. A start past the end gives an
            // empty list.
            var rows = Ranked(statistic).Skip(startPosition).Take(maxResults).ToList();
            return () => onResult(rows);
        });

    public void GetLeaderboardAroundPlayer(string statistic, int maxResults, Action<IReadOnlyList<LeaderboardEntry>> onResult, Action<BackendError> onError) =>
        Send("GetLeaderboardAroundPlayer", null, null, onError, () =>
        {
            var all = Ranked(statistic).ToList();
            // FindIndex gives -1 for a player without a score, or with nobody logged in; the
            // answer then starts at the top of the board.
            int at = Math.Max(0, all.FindIndex(e => e.PlayFabId == m_player?.Id));
            // Puts the player near the middle: at index 7 with 5 rows it starts at 5 and shows 5
            // to 9. Near the end the list is shorter: index 9 of 10 rows gives only 7 to 9.
            int start = Math.Max(0, at - maxResults / 2);
            var rows = all.Skip(start).Take(maxResults).ToList();
            return () => onResult(rows);
        });

    /// <summary>
    /// Succeeds for any address and changes nothing in the store.
    /// </summary>
    public void SendAccountRecoveryEmail(string email, Action onResult, Action<BackendError> onError) =>
        Send("SendAccountRecoveryEmail", null, null, onError, () => onResult);

    /// <summary>
    /// Positions count from 0, and equal scores still get different ones, ordered by id: scores
    /// 200, 100, 100 give 0, 1, 2. The query is lazy, so callers turn it into a list while
    /// processing, before scores can change.
    /// </summary>
    IEnumerable<LeaderboardEntry> Ranked(string statistic) =>
        m_accounts.Where(a => a.Statistics.ContainsKey(statistic))
            .OrderByDescending(a => a.Statistics[statistic]).ThenBy(a => a.Id, StringComparer.Ordinal)
            .Select((a, i) => new LeaderboardEntry(a.Id, a.DisplayName, a.Statistics[statistic], i));

    Action PasswordLogin(Account? account, string password, bool rememberDevice, Action<LoginResult> onResult, Action<BackendError> onError)
    {
        if (account == null) return Fail(onError, BackendError.AccountNotFound, BackendError.UserNotFound);
        if (account.Password != password) return Fail(onError, 1142, "Invalid username or password");
        m_player = account;
        string? token = null;
        if (rememberDevice)
        {
            // Numbers tokens by how many the account holds: the first for "001A2B3C" is
            // "token-001A2B3C-1".
            token = $"token-{account.Id}-{account.DeviceTokens.Count + 1}";
            account.DeviceTokens.Add(token);
        }
        return () => onResult(new LoginResult(account.Id, false, token));
    }

    /// <summary>
    /// Only builds the callback; Send or Answer posts it. Nothing is rolled back on failure, so a
    /// process delegate has to make its checks before it changes the store.
    /// </summary>
    static Action Fail(Action<BackendError> onError, int code, string message)
    {
        var error = new BackendError(code, message, $"{code} {message}");
        return () => onError(error);
    }

    /// <summary>
    /// The fields are filled before the account joins the list, so lookups never meet a half-made
    /// one.
    /// </summary>
    Account NewAccount(Action<Account> fill)
    {
        var account = new Account { Id = (m_nextId++).ToString("X8") };
        fill(account);
        m_accounts.Add(account);
        return account;
    }

    Account FindOrCreate(string id)
    {
        var account = m_accounts.FirstOrDefault(a => a.Id == id);
        if (account != null) return account;
        // Uses the given id as it stands and does not move the counter on.
        account = new Account { Id = id };
        m_accounts.Add(account);
        return account;
    }

    void Send(string name, string? function, JsonObject? parameters, Action<BackendError> onError, Func<Action> process)
    {
        // Function calls are listed by function name, the rest by request name. This comes first,
        // so requests that fail or wait are listed too.
        Received.Add(function ?? name);
        if (FailEverything is { } failure)
        {
            // Failure wins over holding: the error is posted at once, nothing enters Held, and the
            // store stays as it was.
            m_dispatcher.Post(() => onError(failure));
            return;
        }
        // The record gets its own copy of the parameters, so a later change by the caller does not
        // show in what a test reads there.
        var request = new HeldRequest { Name = name, FunctionName = function, Parameters = parameters?.DeepClone().AsObject(), Process = process };
        // Without holding, the store changes during the call and only the callback waits:
        // LoggedInPlayerId is already set when a successful login method returns, before its
        // onResult has run.
        if (HoldAnswers) Held.Add(request);
        else m_dispatcher.Post(process());
    }
}
