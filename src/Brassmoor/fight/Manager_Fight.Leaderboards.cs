/*
 * Sends campaign and player-against-player scores to backend functions through SendScore, which
 * gives each call its leaderboard's name and the new score.
 */
using System.Text.Json.Nodes;

namespace Brassmoor.Fight;

/// <summary>The campaign and player-against-player leaderboards.</summary>
public sealed partial class Manager_Fight
{
    public void UpdateLeaderboard(int newScore) => SendScore("updateLeaderboard", "Campaign_progress", newScore);

    public void UpdatePVPLeaderboard(int newScore) => SendScore("updatePVPLeaderboard", "Pvp_progress", newScore);

    /// <summary>
    /// The outcome arrives through the callbacks and is only logged, so callers continue without
    /// learning whether the score was stored.
    /// </summary>
    void SendScore(string function, string leaderboard, int score)
    {
        var parameters = new JsonObject { ["leaderboard"] = leaderboard, ["score"] = score };
        Game.Backend.ExecuteFunction(function, parameters,
            () => Log.Info($"{leaderboard} is now {score}."),
            error => Log.Error($"Updating {leaderboard} failed: {error.Report}"));
    }
}
