/*
 * Follows one bottle from whole to swept away: a ray finds it, GetHit breaks it, and frames run
 * until its shards are gone. The checks share one game and build on each other, so the second hit
 * comes while the shards still exist. Only Game.Frame moves time on, so the two loops set what
 * each check sees.
 */
namespace Brassmoor.Tests.Fight;

public class BreakableTests
{
    [Fact]
    public void ABottleShattersOnceIntoShardsThatFlyAndAreSweptAway()
    {
        var game = new Game(GameServices.InMemory(), 1);
        game.RunStartPass();
        var world = PhysicsWorld.For(game);
        var post = game.Scene.Create("Post");
        post.LocalPosition = new Vector3(0, 0.5f, 5);
        post.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 1, 0.3f), LayerName = "Obstacle" });
        var bottle = Global_Breakable.Create(game.Scene, game.Scene.Root, new Vector3(0, 1, 5), ArenaDressing.BottleGreen);
        // Leaves out the post's Obstacle layer, so the post under the bottle cannot stop the ray.
        var shot = LayerMask.GetMask("Breakable");

        // A shot at the aim point finds the bottle by its collider.
        var muzzle = new Vector3(0, 1.2f, 0);
        Assert.True(world.Raycast(muzzle, bottle.AimArea.Position - muzzle, 10, shot, out var hit));
        Assert.Same(bottle, hit.Collider!.GetComponentInParent<Global_Breakable>());

        Assert.True(bottle.GetHit());
        Assert.False(bottle.UnbrokenObject.ActiveSelf);
        Assert.True(bottle.ShatterObjects.ActiveSelf);
        // Copied, since ShardBodies is empty at the end while these same shards must still be
        // checked as destroyed.
        var shards = bottle.ShardBodies.ToList();
        Assert.InRange(shards.Count, 3, 8);
        var before = shards.Select(s => s.SceneObject!.Position).ToList();
        for (int i = 0; i < 20; i++) game.Frame(1f / 60f);
        Assert.All(shards.Zip(before), p => Assert.True(Vector3.Distance(p.First.SceneObject!.Position, p.Second) > 0.1f));

        // Broken, it is not there to be hit, and a second hit changes nothing.
        Assert.False(world.Raycast(muzzle, bottle.AimArea.Position - muzzle, 10, shot, out _));
        Assert.False(bottle.GetHit());
        Assert.Equal(shards, bottle.ShardBodies);

        for (int i = 0; i < 120; i++) game.Frame(1f / 60f);
        Assert.Empty(bottle.ShardBodies);
        Assert.All(shards, s => Assert.True(s.IsDestroyed));
        Assert.False(bottle.ShatterObjects.ActiveSelf);
        Assert.False(bottle.UnbrokenObject.ActiveSelf);
    }
}
