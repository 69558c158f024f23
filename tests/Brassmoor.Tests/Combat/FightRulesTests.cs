/*
 * Plays whole fights in simulated time and checks what the rules produce: who is hit, when, and
 * with which words. Tests spawn cowboys through DuelFixture, attach counters to events such as
 * OnHit and OnFire, and only then call Start, so that the first shots are counted too. Time then
 * advances through RunFor or RunUntil. Many weapons deal very little damage or the target gets
 * extra health, so that nobody falls while a duration is being measured.
 */
namespace Brassmoor.Tests.Combat;

/// <summary>Fights run frame by frame: shots, reloads, deaths, the town rule, stuns, double speed, swings and throws.</summary>
public sealed class FightRulesTests
{
    /// <summary>
    /// Collects the texts a cowboy shows over a stretch of time, where LatestText would give only
    /// the newest. The condition never holds, so RunUntil uses up the whole time and serves as a
    /// check on each frame.
    /// </summary>
    static List<string> TextsOf(AI_Combat c, DuelFixture f, float seconds)
    {
        var seen = new List<string>();
        // Starting from the highest serial so far leaves out texts shown before the call.
        int last = c.DamageFloatingTexts.Max(t => t.Serial);
        f.RunUntil(() =>
        {
            foreach (var t in c.DamageFloatingTexts)
                if (t.Busy && t.Serial > last) { seen.Add(t.Text); }
            // Raised only after the loop, so that several texts appearing in one frame are all
            // collected, and each is collected once.
            last = c.DamageFloatingTexts.Max(t => t.Serial);
            return false;
        }, seconds);
        return seen;
    }

    [Fact]
    public void A_duel_is_shot_out_until_one_falls_and_the_fallen_leave_every_rays_way()
    {
        var f = new DuelFixture();
        var (p, b) = f.Duel(8, DuelFixture.Revolver(damage: 20, reload: 0.5f), DuelFixture.Revolver(damage: 1, reload: 0.5f));
        int deaths = 0, hits = 0;
        b.OnDeath += () => deaths++;
        b.OnHit += () => hits++;
        f.Start();
        Assert.True(f.RunUntil(() => b.CurrentHealth == 0, 10f));
        Assert.Equal(1, deaths);
        Assert.Equal(3, hits); // 50 health, 20 a shot
        Assert.False(b.Fighting);
        Assert.True(p.CurrentHealth > 0);
        // Descendants covers the children and everything below them, so the figure's own object is
        // appended. A collider left on another layer could still stop rays after the death.
        Assert.All(b.SceneObject!.Children.SelectMany(Descendants).Append(b.SceneObject).SelectMany(o => o.Components).OfType<Collider>(),
            c => Assert.Equal(LayerMask.IgnoreRaycast, c.Layer));
        Assert.False(b.Visuals!.HealthSetupObject!.ActiveSelf);

        f.RunFor(1f);
        Assert.True(b.AIMovement!.Collapsed);
        // The body's up axis has a Y near 1 when standing and near 0 when lying; below 0.1 means
        // within about 6 degrees of flat.
        var up = Vector3.Transform(Vector3.UnitY, b.SceneObject.Rotation);
        Assert.True(MathF.Abs(up.Y) < 0.1f, "a fallen cowboy lies on the ground");
        Assert.Null(p.AttackRangeEnemy);
    }

    /// <summary>
    /// Recurses depth first and yields the object itself before those beneath it.
    /// </summary>
    static IEnumerable<SceneObject> Descendants(SceneObject o) => o.Children.SelectMany(Descendants).Prepend(o);

    [Theory]
    [InlineData(true, 1, false)]   // a town fight's last cowboy is never hurt
    [InlineData(true, 2, true)]    // with two left, bandit shots land
    [InlineData(false, 1, true)]   // elsewhere the last one can fall
    public void In_a_town_fight_bandits_cannot_finish_the_last_cowboy(bool town, int players, bool hurt)
    {
        var f = new DuelFixture();
        f.Roster.TownFight = town;
        var list = new List<AI_Combat>();
        // The players get no weapon, so they cannot end the fight by shooting the bandits.
        for (int i = 0; i < players; i++) list.Add(f.Player(new Vector3(i * 3, 0, 0), new Vector3(0, 0, 6), record: r => r.HealthLevel = 30));
        for (int i = 0; i < 3; i++) f.Bandit(new Vector3(i * 2 - 2, 0, 6), Vector3.Zero, DuelFixture.Revolver(damage: 10, reload: 0.5f));
        f.Start();
        var texts = TextsOf(list[0], f, 8f);
        // With two players the bandits may aim at either one, so harm to any of them counts, while
        // the words are read from the first cowboy only.
        bool anyHurt = list.Any(c => c.CurrentHealth < c.CachedMaxHealth);
        Assert.Equal(hurt, anyHurt);
        // The spared cowboy is still shot at: the shots show as misses, which tells protection
        // from bandits that never fired.
        if (!hurt) Assert.Contains("Miss", texts);
    }

    [Fact]
    public void A_stun_lasts_two_seconds_and_stops_attacks_and_the_double_speed_clock()
    {
        var f = new DuelFixture();
        var hat = DuelFixture.Hat(DuelFixture.Content.Ability_Aggressive_DoubleSpeed, 100);
        var (p, b) = f.Duel(6, DuelFixture.Revolver(damage: 1, reload: 1f), null, playerHat: hat);
        b.AICharacter!.CurrentSetup.HealthLevel = 50;
        int shots = 0;
        p.OnFire += () => shots++;
        f.Start();
        Assert.True(f.RunUntil(() => p.DoubleAttackSpeedActivated, 3f));
        Assert.Equal(" Attack speed!", p.LatestText()!.Text);
        // Noted before the stun so that the check below can show the double-speed clock standing
        // still rather than merely running slowly.
        float speedLeft = p.AttackSpeedTimeLeft;

        p.SetStunState(true);
        int before = shots;
        // 1.9 seconds and then 0.2 more bracket the two-second stun: still on at 1.9, over by 2.1.
        f.RunFor(1.9f);
        Assert.True(p.Stunned);
        Assert.Equal(before, shots);
        Assert.Equal(speedLeft, p.AttackSpeedTimeLeft, 3);
        f.RunFor(0.2f);
        Assert.False(p.Stunned);
        Assert.True(f.RunUntil(() => shots > before, 1f));
    }

    [Fact]
    public void Double_speed_halves_the_reload_for_four_seconds_and_cannot_retrigger()
    {
        var f = new DuelFixture();
        var hat = DuelFixture.Hat(DuelFixture.Content.Ability_Aggressive_DoubleSpeed, 100);
        var (p, b) = f.Duel(6, DuelFixture.Revolver(damage: 1, reload: 1f), null, playerHat: hat);
        b.AICharacter!.CurrentSetup.HealthLevel = 50;
        int shots = 0;
        p.OnFire += () => shots++;
        f.Start();
        Assert.True(f.RunUntil(() => p.DoubleAttackSpeedActivated, 3f));
        int atStart = shots;
        // Stops just short of the four seconds. The hat is at 100 percent, so if a shot could
        // retrigger the ability while it runs, its words would show up here.
        var words = TextsOf(p, f, 3.9f);
        Assert.True(p.DoubleAttackSpeedActivated);
        Assert.DoesNotContain(" Attack speed!", words);
        // A reload of 1 second halved is 0.5, and 3.9 ÷ 0.5 is 7.8 shots; the range allows for
        // where the first and last shots fall.
        Assert.InRange(shots - atStart, 7, 9); // about every half second
        // This passes the four-second mark, at 4.1. If a shot has switched the ability on again by
        // then, nearly the full four seconds must be left, which the check tells apart from a
        // clock that never ran out.
        f.RunFor(0.2f);
        // It ran out; the next shot may switch it on again.
        Assert.True(!p.DoubleAttackSpeedActivated || p.AttackSpeedTimeLeft > 3.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bandit_without_a_weapon_never_fires_and_still_falls(bool stationary)
    {
        var f = new DuelFixture();
        var p = f.Player(Vector3.Zero, new Vector3(0, 0, 14), DuelFixture.Revolver(damage: 20, range: 10, reload: 0.5f));
        var b = f.Bandit(new Vector3(0, 0, 14), Vector3.Zero, null, stationary: stationary);
        int fired = 0;
        b.OnFire += () => fired++;
        f.Start();
        // The time limit catches a fight in which an unarmed bandit, standing or moving, is never
        // brought down.
        Assert.True(f.RunUntil(() => b.CurrentHealth == 0, 20f), "the fight does not stall");
        Assert.Equal(0, fired);
        Assert.Equal(p.CachedMaxHealth, p.CurrentHealth);
        Assert.Equal(0, b.ShootTimer, 0);
    }

    [Fact]
    public void Cover_stops_a_shot_and_the_target_shows_a_miss()
    {
        var f = new DuelFixture();
        var p = f.Player(Vector3.Zero, new Vector3(0, 0, 8), DuelFixture.Revolver(damage: 20, reload: 0.5f));
        var b = f.Bandit(new Vector3(0, 0, 8), Vector3.Zero, stationary: true); // unarmed, and it stays behind the cover
        f.Start();
        // The cover rises once the target is held (a cowboy picks no target it cannot see), and the shots of
        // the next moments, before the target is given up, strike it.
        Assert.Same(b, p.AttackRangeEnemy);
        // Start has already run a frame in which the player took its target, so the cover must
        // come after it. The box stands midway and is 3 wide and 2.5 high, enough to block the
        // straight line between the two.
        f.Cover(new Vector3(0, 0, 4), new Vector3(3, 2.5f, 0.5f));
        var texts = TextsOf(b, f, 1.8f);
        Assert.Equal(b.CachedMaxHealth, b.CurrentHealth);
        // Needed because the check on all texts passes for an empty list, as it would if no shot
        // had been fired.
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.Equal("Miss", t));
    }

    [Fact]
    public void A_shotgun_also_hits_the_struck_cowboys_teammate()
    {
        var f = new DuelFixture();
        var p = f.Player(Vector3.Zero, new Vector3(0, 0, 6), DuelFixture.Weapon(Scriptable_Weapon.WeaponTypeSetting.Shotgun, 5, 5, range: 8, reload: 0.5f));
        var b1 = f.Bandit(new Vector3(0, 0, 6), Vector3.Zero, record: r => r.HealthLevel = 20);
        // Placed 4 units to the side and 3 further back, off the line of fire, so its loss comes
        // from the hit on its teammate.
        var b2 = f.Bandit(new Vector3(4, 0, 9), Vector3.Zero, record: r => r.HealthLevel = 20);
        f.Start();
        Assert.True(f.RunUntil(() => b1.CurrentHealth < b1.CachedMaxHealth, 3f));
        Assert.Equal(b1.CachedMaxHealth - b1.CurrentHealth, b2.CachedMaxHealth - b2.CurrentHealth, 3);
        Assert.True(b2.CurrentHealth < b2.CachedMaxHealth);
    }

    [Fact]
    public void A_melee_swing_strikes_at_its_impact_moment_even_after_the_target_walked_away()
    {
        var f = new DuelFixture();
        var axe = DuelFixture.Weapon(Scriptable_Weapon.WeaponTypeSetting.Melee, 5, 5, range: 2, reload: 1f);
        var p = f.Player(Vector3.Zero, new Vector3(0, 0, 1.5f), axe);
        var b = f.Bandit(new Vector3(0, 0, 1.5f), Vector3.Zero, record: r => r.HealthLevel = 100);
        int hits = 0;
        b.OnHit += () => hits++;
        f.Start();
        Assert.Equal(0.5f, p.AIMelee!.SwingSpeed, 1); // 0.5 ÷ reload
        // Impact comes at 0.6 seconds, so the checks at 0.5 and 0.7 fall on either side of it.
        f.RunFor(0.5f);
        Assert.Equal(0, hits); // the blade lands 0.6 of the way through a one-second swing
        f.RunFor(0.2f);
        Assert.Equal(1, hits);

        // At 30 units the bandit is far beyond the axe's reach, yet swings go on landing. With
        // impacts at 0.6, 1.6, 2.6 and 3.6 seconds, four have struck by 3.7.
        b.AIMovement!.PlaceAt(new Vector3(0, 0, 30), Quaternion.Identity);
        f.RunFor(3f);
        Assert.Equal(4, hits);
        Assert.Same(b, p.AttackRangeEnemy);
    }

    [Fact]
    public void A_thrown_stick_of_dynamite_blasts_the_enemy_and_spares_the_thrower()
    {
        var f = new DuelFixture();
        var dyn = DuelFixture.Weapon(Scriptable_Weapon.WeaponTypeSetting.Dynamite, 30, 30, range: 10, reload: 3f);
        // The bandit is unarmed, so any health the player lost could only come from its own blast.
        var (p, b) = f.Duel(6, dyn, null);
        f.Start();
        Assert.True(f.RunUntil(() => b.CurrentHealth < b.CachedMaxHealth, 2f), "the lobbed stick lands on the bandit well before its fuse burns down");
        Assert.Equal(p.CachedMaxHealth, p.CurrentHealth);
    }

    /// <summary>
    /// Plays a duel full of chance, with spread, a damage range and hats below 100 percent, and
    /// logs both healths and the bandit's latest words every frame. Two logs are equal only if the
    /// fights matched throughout, not just at the end.
    /// </summary>
    static List<(float, float, string)> RunDuel(int seed)
    {
        var f = new DuelFixture(seed);
        var rifle = DuelFixture.Weapon(Scriptable_Weapon.WeaponTypeSetting.Rifle, 8, 30, range: 12, reload: 0.7f, spread: 0.08f);
        var hat = DuelFixture.Hat(DuelFixture.Content.Ability_Aggressive_DoubleDamage, 30);
        var guard = DuelFixture.Hat(DuelFixture.Content.Ability_Defensive_ZeroDamage, 25, 10);
        var (p, b) = f.Duel(9, rifle, rifle, hat, guard);
        b.AICharacter!.CurrentSetup.HealthLevel = 12;
        b.AICharacter.CurrentSetup.DamageLevel = 10;
        f.Start();
        var log = new List<(float, float, string)>();
        // Capped at 1200 frames, so a duel that nobody wins still returns.
        for (int i = 0; i < 60 * 20 && p.CurrentHealth > 0 && b.CurrentHealth > 0; i++)
        {
            f.Test.Frame();
            log.Add((p.CurrentHealth, b.CurrentHealth, b.LatestText()?.Text ?? ""));
        }
        return log;
    }

    [Fact]
    public void The_same_seeded_duel_ends_the_same_way_twice()
    {
        var a = RunDuel(7);
        var b = RunDuel(7);
        Assert.Equal(a, b);
        Assert.True(a[^1].Item1 == 0 || a[^1].Item2 == 0, "someone fell");
        // A different seed must give a different fight; otherwise the equality above would also
        // pass if the seed had no effect.
        Assert.NotEqual(a, RunDuel(8));
    }
}

/// <summary>
/// Uses a revolver from the game's content, equipped through the character record, so that the
/// figure carries a real weapon object whose position and muzzle can be checked.
/// </summary>
public sealed class DressedFighterTests
{
    [Fact]
    public void A_cowboy_dressed_with_its_revolver_raises_it_at_the_target_and_hits_from_the_muzzle()
    {
        var f = new DuelFixture();
        var revolver = DuelFixture.Content.AllWeapons.First(w => w.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Revolver);
        var p = f.Player(Vector3.Zero, new Vector3(0, 0, 6), record: r => r.ID_EquippedWeapon = revolver.ID);
        var b = f.Bandit(new Vector3(0, 0, 6), Vector3.Zero, record: r => r.HealthLevel = 200);
        Assert.Same(revolver, p.CachedEquippedWeapon);
        var weapon = p.WeaponObject()!;
        // Measured before Start, while the arm still hangs, to compare with the raised height
        // later.
        float restHeight = weapon.Position.Y;
        int hits = 0;
        b.OnHit += () => hits++;
        f.Start();
        // Allows three reloads and two spare seconds for two hits; the bandit's extra health keeps
        // it standing as a target.
        Assert.True(f.RunUntil(() => hits >= 2, 3 * revolver.BaseReloadTime + 2f));
        Assert.True(weapon.Position.Y > restHeight + 0.2f, "the arm is raised");
        Assert.True(Vector3.Distance(p.BulletStartLocation!.Position, weapon.Position) < 0.4f, "shots start at the gun");
        var aim = Vector3.Normalize(b.AimAreaPosition - p.BulletStartLocation.Position);
        // A dot product above 0.99 means the muzzle points within about 8 degrees of the bandit's
        // aim point.
        Assert.True(Vector3.Dot(p.BulletStartLocation.Forward, aim) > 0.99f);
    }
}
