using System.Reflection;
using System.Text.Json.Nodes;
using Brassmoor.Backend;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Tests;

/// <summary>
/// A data folder's own back-end, opened by a test before the program runs on that folder, to make a player as
/// the scripts will find him: registered, named, with his saved game stored; and read back afterwards.
/// </summary>
public sealed class PreparedAccount : IDisposable
{
    static readonly MethodInfo s_drain = typeof(MainThreadDispatcher).GetMethod("Drain", BindingFlags.NonPublic | BindingFlags.Instance)!;

    readonly MainThreadDispatcher m_dispatcher = new();
    readonly EmbeddedBackendClient m_client;

    PreparedAccount(string dataDir) => m_client = EmbeddedBackendClient.Open(dataDir, m_dispatcher);

    public static PreparedAccount Open(string dataDir) => new(dataDir);

    /// <summary>Registers the player and names his gang; his player id.</summary>
    public string Register(string email, string userName, string password, string gangName)
    {
        var login = Wait<LoginResult>((ok, err) => m_client.Register(email, userName, password, ok, err));
        Wait<string>((ok, err) => m_client.UpdateDisplayName(gangName, ok, err));
        return login.PlayFabId;
    }

    /// <summary>Stores the saved groups (by their wire properties) in one write.</summary>
    public void Store(JsonObject groups) => Call(SaveGroupWire.UpdateAllFunction, groups);

    public void Call(string function, JsonObject parameters) =>
        Wait<object>((ok, err) => m_client.ExecuteFunction(function, parameters, () => ok(new object()), err));

    /// <summary>A saved group's text with the entries given.</summary>
    public static string Group(params (string Id, string Value)[] entries)
    {
        var settings = new Manager_Saving.SaveSettings();
        foreach (var (id, value) in entries) settings.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
        return Manager_Saving.Serialize(settings);
    }

    /// <summary>
    /// The signal data of a player long past his first days, with the entries given: the starting gift, the first
    /// hire, every building's first-visit hint and the reward for seeing them all marked as had.
    /// </summary>
    public static string PastTheStart(params (string Id, string Value)[] entries) => PastTheStartBut(null, entries);

    /// <summary>As <see cref="PastTheStart"/>, with one trigger (a building's hint) not yet had.</summary>
    public static string PastTheStartBut(string? unseen, params (string Id, string Value)[] entries) =>
        Group([.. new[] { "5f1a", "b41e", "82c9", "b791", "0ed9", "ee66", "7f83", "1a8c", "504e", "39f6", "c4a7", "be5b" }.Where(id => id != unseen).Select(id => (id, "1")), .. entries]);

    /// <summary>The cowboys' group text.</summary>
    public static string Cowboys(IEnumerable<AI_Character.CharacterInfoSetup> cowboys) =>
        Group(cowboys.Select(c => ("Cowboy_" + c.CharacterID, c.ToJson())).ToArray());

    /// <summary>Reads from the folder's store directly, after the program has run.</summary>
    public static T Read<T>(string dataDir, Func<SqliteBackendStore, Task<T>> read)
    {
        var store = SqliteBackendStore.Open(Path.Combine(dataDir, EmbeddedBackendClient.DatabaseFileName));
        try { return read(store).GetAwaiter().GetResult(); }
        finally { store.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    /// <summary>The player's stored group, or an empty one.</summary>
    public static Manager_Saving.SaveSettings StoredGroup(string dataDir, string playerId, string group)
    {
        var data = Read(dataDir, store => store.ReadDataAsync(playerId, group));
        return data.TryGetValue(group, out var text) && Manager_Saving.TryParse(text, out var read) ? read : new Manager_Saving.SaveSettings();
    }

    T Wait<T>(Action<Action<T>, Action<BackendError>> send) where T : class
    {
        T? result = null;
        BackendError? error = null;
        send(r => result = r, e => error = e);
        var until = Environment.TickCount64 + 20_000;
        while (result == null && error == null)
        {
            s_drain.Invoke(m_dispatcher, [new GameLog()]);
            if (Environment.TickCount64 > until) throw new TimeoutException("the back-end did not answer");
            Thread.Sleep(1);
        }
        if (error != null) throw new InvalidOperationException("the back-end refused: " + error.Message);
        return result!;
    }

    public void Dispose() => m_client.Dispose();
}
