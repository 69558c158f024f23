/*
 * Covers cowboys attached through AttachDisplay, which wander or practise on bottles outside the
 * fighting roster. The tests never call the fixture's Start, so what these cowboys do does not
 * depend on a fight having begun.
 */
namespace Brassmoor.Tests.Combat;

/// <summary>Cowboys of the town and camp: they roam with their sensors and shoot bottles, and never join a fight.</summary>
public sealed class DisplayCowboyTests
{
    /// <summary>
    /// Builds the character by hand because the fixture's Spawn would attach it with a team.
    /// </summary>
    static AI_Combat Display(DuelFixture f, Vector3 at, bool walks, Scriptable_Weapon? weapon = null)
    {
        var obj = f.Game.Scene.Create("Display");
        obj.LocalPosition = at;
        var character = obj.AddComponent(new AI_Character());
        character.SetupCharacter(new AI_Character.CharacterInfoSetup { CharacterID = "d1" });
        var c = AI_Combat.AttachDisplay(character, walks);
        if (weapon != null) c.CachedEquippedWeapon = weapon;
        return c;
    }

    [Fact]
    public void A_roaming_cowboy_boxed_in_backs_off_and_one_with_room_walks_on()
    {
        var f = new DuelFixture();
        var boxed = Display(f, Vector3.Zero, walks: true);
        // Walls all round, closer than the sensors' two units.
        f.Cover(new Vector3(0, 0, 1.5f), new Vector3(4, 2, 0.2f));
        // The side walls are 0.2 thick and centred 1.5 out, so their inner faces lie at 1.4, the
        // bound checked on X below. No wall stands behind, which leaves negative Z as the only way
        // out.
        f.Cover(new Vector3(1.5f, 0, 0), new Vector3(0.2f, 2, 4));
        f.Cover(new Vector3(-1.5f, 0, 0), new Vector3(0.2f, 2, 4));
        var m = boxed.AIMovement!;
        // Every sensor reads under two units: the lead goes one unit behind the body, so it turns about.
        m.ObstacleAvoidanceMovement(1f / 60);
        var behind = m.BodyPosition - Vector3.Transform(Vector3.UnitZ, boxed.SceneObject!.Rotation);
        Assert.True(Vector3.Distance(m.BodyMoveTo, behind) < 1e-4f, $"lead {m.BodyMoveTo}, behind {behind}");
        f.RunFor(3f);
        Assert.True(boxed.SceneObject.Position.Z < -0.5f, $"still at {boxed.SceneObject.Position}");
        Assert.InRange(boxed.SceneObject.Position.X, -1.4f, 1.4f);

        var g = new DuelFixture();
        var free = Display(g, Vector3.Zero, walks: true);
        g.RunFor(2f);
        Assert.True(Vector3.Distance(Vector3.Zero, free.SceneObject!.Position) > 0.5f);
        Assert.Empty(g.Roster.PlayerCowboys);
    }

    [Fact]
    public void A_display_cowboy_shoots_its_bottles_and_no_bandit()
    {
        var f = new DuelFixture();
        var c = Display(f, Vector3.Zero, walks: false, DuelFixture.Revolver());
        var bottle = Global_Breakable.Create(f.Game.Scene, f.Game.Scene.Root, new Vector3(0, 1.0f, 6), Rgba.White);
        c.TargetPracticeObjects.Add(bottle);
        // The bandit stands closer than the bottle, 4 units against 6, so distance alone would
        // favour it as a target.
        var bandit = f.Bandit(new Vector3(0, 0, -4), Vector3.Zero, DuelFixture.Revolver());
        PhysicsWorld.For(f.Game).SyncTransforms();
        // A base range of 10 gives an attack range of 40 here.
        Assert.Equal(40f, c.AttackRange());
        Assert.True(f.RunUntil(() => bottle.IsBroken, 20f));
        Assert.Empty(c.TargetPracticeObjects);
        Assert.Null(c.AttackRangeEnemy);
        Assert.DoesNotContain(c, bandit.GetAdvesaryList());
    }
}
