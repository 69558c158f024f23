using Brassmoor.Progression;

namespace Brassmoor.Backend;

/// <summary>
/// Puts the computer's rival gangs (<see cref="RivalGangMaker"/>) on a back-end of its own, once: accounts
/// with a gang name, a shared "CowboyData" and both statistics. A rival has no way in: its device key is no
/// digest any device gives, it has no e-mail, user name or password, and the one session its account is
/// made with is ended at once. Another player finds it on the boards and by its name like anyone else.
/// </summary>
public static class RivalGangs
{
    /// <summary>The rival's player identifier: 16 hexadecimal digits, like any player's.</summary>
    public static string PlayerId(int index) => "0000B0A7" + index.ToString("X8", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the store already holds the rivals (the first one stands for all).</summary>
    public static async Task<bool> ArePresentAsync(IBackendStore store) =>
        await store.FindAccountAsync(AccountKey.Id, PlayerId(0)) != null;

    /// <summary>Makes the rivals when the store has none yet; false when they were already there.</summary>
    public static async Task<bool> EnsureAsync(IBackendStore store, Func<IReadOnlyList<RivalGangMaker.Rival>> make, long nowMs)
    {
        if (await ArePresentAsync(store)) return false;
        var rivals = make();
        // The writes go out together so that the store commits them in few transactions. The first rival is
        // written last: it marks the whole set as made, so a start cut short makes the rest again.
        await Task.WhenAll(rivals.Where(r => r.Index != 0).Select(r => WriteAsync(store, r, nowMs)));
        foreach (var first in rivals.Where(r => r.Index == 0)) await WriteAsync(store, first, nowMs);
        return true;
    }

    static async Task WriteAsync(IBackendStore store, RivalGangMaker.Rival rival, long nowMs)
    {
        var id = PlayerId(rival.Index);
        var ticket = "rival-session-" + id;
        await store.LoginDeviceAsync("rival-device-" + id, true, id, nowMs, new SessionGrant(ticket, nowMs, nowMs));
        var name = rival.DisplayName;
        for (int n = 2; !await store.SetDisplayNameAsync(id, name, name.ToLowerInvariant()); n++)
            name = rival.DisplayName + " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await Task.WhenAll(
            store.EndSessionAsync(ticket),
            store.WriteDataAsync(id, BackendService.SharedGroupKey, rival.CowboyData, nowMs),
            store.SetStatisticAsync(id, BackendService.CampaignStatistic, rival.CampaignProgress, nowMs),
            store.SetStatisticAsync(id, BackendService.PvpStatistic, rival.Rating, nowMs));
    }
}
