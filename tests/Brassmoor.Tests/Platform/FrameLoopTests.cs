/*
 * Checks that a game whose services do not show the scene skips the behaviours marked ShownOnly,
 * and still runs the others in full. Two counters, one of each kind, go through the same three
 * frames.
 */
namespace Brassmoor.Tests.Platform;

public class FrameLoopTests
{
    sealed class Counter(bool shownOnly) : GameBehaviour
    {
        public int Updates, LateUpdates;
        protected internal override bool ShownOnly => shownOnly;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => LateUpdates++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGameNobodyWatchesLeavesOutOnlyWhatOnlyShows(bool watched)
    {
        var services = GameServices.InMemory();
        services.ShowsScene = watched;
        var game = new Game(services, 3);
        var shows = game.Add(new Counter(shownOnly: true));
        var works = game.Add(new Counter(shownOnly: false));
        game.RunStartPass();
        for (int i = 0; i < 3; i++) game.Frame(1f / 60f);

        // The unmarked counter gets its 3 updates and 3 late updates whether anyone watches or
        // not.
        Assert.Equal((3, 3), (works.Updates, works.LateUpdates));
        // Watched, the marked counter matches the other at (3, 3); unwatched, both of its hooks
        // are left out, giving (0, 0).
        Assert.Equal(watched ? (3, 3) : (0, 0), (shows.Updates, shows.LateUpdates));
    }
}
