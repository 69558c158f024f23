namespace Brassmoor.Tests.Combat;

/// <summary>
/// Who a cowboy shoots at when cover stands between: the nearest adversary it can see, a target given up
/// once its shots have struck cover for two seconds, and a walk toward the target while nobody is in sight.
/// Both sides follow the same rule.
/// </summary>
public sealed class TargetingTests
{
    static AI_Combat Spawn(DuelFixture f, bool playerShoots, bool shooter, Vector3 at, Vector3 facing, Scriptable_Weapon? weapon = null)
    {
        bool player = shooter == playerShoots;
        // Targets have health to spare: the test watches whom the shooter picks, not who falls.
        Action<AI_Character.CharacterInfoSetup> tough = r => r.HealthLevel = shooter ? 1 : 60;
        return player ? f.Player(at, facing, weapon, record: tough) : f.Bandit(at, facing, weapon, record: tough);
    }

    static Scriptable_Weapon Gun() => DuelFixture.Weapon(Scriptable_Weapon.WeaponTypeSetting.Revolver, 1, 1, range: 10, reload: 0.3f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_nearest_adversary_behind_cover_is_passed_over_for_the_nearest_in_sight(bool playerShoots)
    {
        var f = new DuelFixture();
        var shooter = Spawn(f, playerShoots, true, Vector3.Zero, new Vector3(0, 0, 5), Gun());
        var hidden = Spawn(f, playerShoots, false, new Vector3(0, 0, 4), Vector3.Zero);
        var seen = Spawn(f, playerShoots, false, new Vector3(5, 0, 4), Vector3.Zero);
        f.Cover(new Vector3(0, 0, 2), new Vector3(2, 3, 0.4f));
        f.Start();
        Assert.False(shooter.CanSee(hidden));
        Assert.True(shooter.CanSee(seen));
        Assert.Same(seen, shooter.AttackRangeEnemy);
        f.RunFor(2f);
        Assert.True(seen.CurrentHealth < seen.CachedMaxHealth, "the one in sight is hit");
        Assert.Equal(hidden.CachedMaxHealth, hidden.CurrentHealth);
    }

    /// <summary>
    /// With the nearest behind cover, the next nearest in sight is taken, and of two in sight at the very same
    /// distance the one that came first; one further off, though first of all, is not.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Past_cover_the_nearest_in_sight_is_taken_and_of_two_as_near_the_first(bool playerShoots, bool leftFirst)
    {
        var f = new DuelFixture();
        var shooter = Spawn(f, playerShoots, true, Vector3.Zero, new Vector3(0, 0, 5), Gun());
        var further = Spawn(f, playerShoots, false, new Vector3(7, 0, 4), Vector3.Zero);
        var hidden = Spawn(f, playerShoots, false, new Vector3(0, 0, 4), Vector3.Zero);
        var first = Spawn(f, playerShoots, false, new Vector3(leftFirst ? -5 : 5, 0, 4), Vector3.Zero);
        var second = Spawn(f, playerShoots, false, new Vector3(leftFirst ? 5 : -5, 0, 4), Vector3.Zero);
        f.Cover(new Vector3(0, 0, 2), new Vector3(2, 3, 0.4f));
        f.Start();
        Assert.False(shooter.CanSee(hidden));
        Assert.True(shooter.CanSee(first) && shooter.CanSee(second) && shooter.CanSee(further));
        Assert.Same(first, shooter.AttackRangeEnemy);
    }

    [Theory]
    [InlineData(true, true)]    // a second adversary in sight takes over
    [InlineData(true, false)]   // with none in sight, the shooter walks until it sees its target
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_target_whose_shots_strike_cover_for_two_seconds_is_given_up(bool playerShoots, bool another)
    {
        var f = new DuelFixture();
        var shooter = Spawn(f, playerShoots, true, Vector3.Zero, new Vector3(0, 0, 6), Gun());
        var first = Spawn(f, playerShoots, false, new Vector3(0, 0, 6), Vector3.Zero);
        AI_Combat? second = another ? Spawn(f, playerShoots, false, new Vector3(7, 0, 5), Vector3.Zero) : null;
        f.Start();
        Assert.Same(first, shooter.AttackRangeEnemy);
        // Cover rises between them once the target is held: every shot now strikes it.
        f.Cover(new Vector3(0, 0, 3), new Vector3(3, 3, 0.4f));
        float since = 0;
        f.RunUntil(() => { since += 1f / 60; return shooter.Retargets > 0; }, 4f);
        Assert.Equal(1, shooter.Retargets);
        Assert.InRange(since, 1.9f, 2.6f);
        f.Test.Frame();
        if (second != null)
        {
            Assert.Same(second, shooter.AttackRangeEnemy);
            Assert.True(f.RunUntil(() => second.CurrentHealth < second.CachedMaxHealth, 2f));
            return;
        }
        Assert.Null(shooter.AttackRangeEnemy);
        Assert.Same(first, shooter.NearestEnemy);
        var start = shooter.BodyForwardPosition;
        // It walks round the cover and, once it sees its target, shoots it again.
        Assert.True(f.RunUntil(() => first.CurrentHealth < first.CachedMaxHealth, 15f), "the target is reached again");
        Assert.True(Vector3.Distance(start, shooter.BodyForwardPosition) > 0.5f, "the shooter walked");
    }

    [Fact]
    public void A_shooter_in_sight_of_nobody_walks_toward_the_nearest_until_it_can_see_it()
    {
        var f = new DuelFixture();
        var p = f.Player(Vector3.Zero, new Vector3(0, 0, 6), Gun(), record: r => r.HealthLevel = 1);
        var b = f.Bandit(new Vector3(0, 0, 6), Vector3.Zero, record: r => r.HealthLevel = 60);
        f.Cover(new Vector3(0, 0, 3), new Vector3(3, 3, 0.4f));
        f.Start();
        Assert.Null(p.AttackRangeEnemy);
        Assert.Same(b, p.NearestEnemy);
        Assert.True(f.RunUntil(() => p.AttackRangeEnemy == b, 15f), "it comes into sight");
        Assert.True(p.CanSee(b));
        Assert.True(f.RunUntil(() => b.CurrentHealth < b.CachedMaxHealth, 3f));
    }
    /// <summary>
    /// The teammate a shotgun's spread and the abilities reach: the last in the list within 100, else the first
    /// other teammate, however far.
    /// </summary>
    [Theory]
    [InlineData(40f, 60f, 2)]    // both within reach: the last of them
    [InlineData(40f, 160f, 1)]   // the last out of reach: the one before it
    [InlineData(140f, 160f, 1)]  // neither within reach: the first other one
    public void The_teammate_reached_is_the_last_within_100(float second, float third, int expected)
    {
        var f = new DuelFixture();
        var team = new[] { 0f, second, third }.Select(x => f.Player(new Vector3(x, 0, 0), new Vector3(x, 0, 5))).ToArray();
        f.Bandit(new Vector3(0, 0, 30), Vector3.Zero);
        f.Start();
        Assert.Same(team[expected], team[0].GetNearestAlly());
    }
}
