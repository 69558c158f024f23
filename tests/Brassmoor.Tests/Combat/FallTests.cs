namespace Brassmoor.Tests.Combat;

/// <summary>
/// A cowboy's fall against the order things are torn down in: its figure taken away mid-fall, a last hit landing
/// on a cowboy whose figure is already gone, and a second killing blow on the fallen.
/// </summary>
public sealed class FallTests
{
    [Theory]
    [InlineData(false)] // killed, then its figure is taken away while it falls
    [InlineData(true)]  // its figure is taken away first, then the last hit lands
    public void A_fall_outlived_by_its_figure_ends_quietly(bool destroyedFirst)
    {
        var f = new DuelFixture();
        var (_, b) = f.Duel(8, DuelFixture.Revolver(damage: 1, reload: 5f), DuelFixture.Revolver(damage: 1, reload: 5f));
        f.Start();
        var movement = b.AIMovement!;
        var figure = b.SceneObject!;
        int routines = f.Game.Routines.Count;
        if (destroyedFirst) f.Game.Scene.Destroy(figure);
        b.TakeDamage(1000);
        Assert.True(movement.Collapsed);
        f.Test.Frame();
        if (!destroyedFirst) f.Game.Scene.Destroy(figure);
        f.RunFor(1f);
        Assert.True(movement.IsDestroyed);
        Assert.True(f.Game.Routines.Count <= routines, "no fall is left running for a cowboy that is gone");
    }

    [Fact]
    public void The_fallen_fall_once()
    {
        var f = new DuelFixture();
        var (_, b) = f.Duel(8, DuelFixture.Revolver(damage: 1, reload: 5f), DuelFixture.Revolver(damage: 1, reload: 5f));
        int deaths = 0;
        b.OnDeath += () => deaths++;
        f.Start();
        b.TakeDamage(1000);
        b.TakeDamage(5);
        f.RunFor(1f);
        Assert.Equal(1, deaths);
        Assert.Equal(0, b.CurrentHealth);
    }
}
