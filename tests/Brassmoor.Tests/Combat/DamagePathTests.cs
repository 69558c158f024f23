/*
 * Checks the health, floating words and word colours that a single hit leaves behind, by calling
 * GetHit directly instead of waiting for a shot. Each test builds a Hit, which spawns an attacker,
 * a receiver and the receiver's teammate in a fresh DuelFixture and starts the fight. The tests
 * then read CurrentHealth and LatestText without running further frames, so nothing but the calls
 * made in the test changes the result. Data rows name abilities and traits as strings, which the
 * helpers look up in the loaded content.
 */
namespace Brassmoor.Tests.Combat;

/// <summary>One hit from weapon to health: traits, the attacker's hat, the receiver's hat, the words and colours.</summary>
public sealed class DamagePathTests
{
    /// <summary>
    /// Attribute rows can hold only constants, so they name a content property and reflection
    /// fetches the object. A null name means no ability, while a name that matches no property
    /// throws here and fails the test.
    /// </summary>
    static Scriptable_Ability? Ability(string? name) =>
        name == null ? null : (Scriptable_Ability)typeof(Manager_Persistance).GetProperty(name)!.GetValue(DuelFixture.Content)!;

    static Scriptable_Trait? Trait(string? name) =>
        name == null ? null : (Scriptable_Trait)typeof(Manager_Persistance).GetProperty(name)!.GetValue(DuelFixture.Content)!;

    /// <summary>
    /// An attacker with a flat 40 revolver, the receiver and a teammate of the receiver; everyone on the
    /// player's formula (a PvP fight) with 100 health, far enough apart that nobody shoots by itself.
    /// </summary>
    sealed class Hit
    {
        public Hit(string? attackerAbility, string? receiverAbility, int reduction = 0, string? receiverBad = null, string? attackerGood = null,
            Scriptable_Weapon? weapon = null)
        {
            F = new DuelFixture();
            var attackerHat = attackerAbility == null ? null : DuelFixture.Hat(Ability(attackerAbility), 100);
            // A receiver with neither ability nor reduction wears no hat. With a reduction alone
            // it wears a hat with a null ability and 0 percent, so only the reduction acts: 25
            // turns a hit of 40 into 30.
            var receiverHat = receiverAbility == null && reduction == 0 ? null
                : DuelFixture.Hat(Ability(receiverAbility), receiverAbility == null ? 0 : 100, reduction);
            F.Roster.Pvp = true;
            // The trait ID goes into the record through the callback because Spawn runs it before
            // SetupCharacter. An empty ID stands for no trait.
            Attacker = F.Player(new Vector3(0, 0, 0), Vector3.UnitZ, weapon ?? DuelFixture.Revolver(), attackerHat,
                r => r.ID_GoodTrait = Trait(attackerGood)?.ID ?? "");
            Receiver = F.Bandit(new Vector3(0, 0, 60), Vector3.Zero, DuelFixture.Revolver(), receiverHat,
                r => r.ID_BadTrait = Trait(receiverBad)?.ID ?? "");
            // The double hit needs a second living cowboy on the receiver's team; this is the only
            // one.
            Mate = F.Bandit(new Vector3(3, 0, 60), Vector3.Zero, DuelFixture.Revolver());
            F.Start();
        }

        public DuelFixture F { get; }
        public AI_Combat Attacker { get; }
        public AI_Combat Receiver { get; }
        public AI_Combat Mate { get; }
    }

    public enum Colour { Default, Positive, Negative }

    /// <summary>
    /// Default covers whatever is neither of the two named colours, so a row expecting Default only
    /// proves that the text is not positive or negative.
    /// </summary>
    static Colour ColourOf(AI_Combat.FloatingTextSetting text) =>
        text.Colour == AI_Combat.PositiveTextColour ? Colour.Positive : text.Colour == AI_Combat.NegativeTextColour ? Colour.Negative : Colour.Default;

    /// <summary>
    /// Each ability word carries its own leading space and follows the damage number, so a dodge,
    /// which shows no number, reads " Dodge!". Doubling and reduction combine: 40 × 2 with a
    /// reduction of 50 gives 40 again. When both hats act, the attacker's word comes first and the
    /// receiver's colour wins, as in the last row.
    /// </summary>
    [Theory]
    // attacker's ability, receiver's ability, receiver's hat reduction, receiver's damage taken before the hit;
    // then the receiver's and attacker's health after it, and the receiver's words and colour.
    [InlineData(null, null, 0, 0, 60f, 100f, "40", Colour.Default)]
    [InlineData("Ability_Aggressive_DoubleDamage", null, 0, 0, 20f, 100f, "80 Crit!", Colour.Negative)]
    [InlineData("Ability_Aggressive_DoubleDamage", null, 50, 0, 60f, 100f, "40 Crit!", Colour.Negative)]
    [InlineData("Ability_Aggressive_Stun", null, 0, 0, 60f, 100f, "40 Stunned!", Colour.Negative)]
    [InlineData("Ability_Aggressive_DoubleHit", null, 0, 0, 60f, 100f, "40 Double hit!", Colour.Negative)]
    [InlineData("Ability_Defensive_RunSpeed", null, 0, 0, 60f, 100f, "40", Colour.Default)] // a defensive hat does nothing in attack
    [InlineData(null, null, 25, 0, 70f, 100f, "30", Colour.Default)]
    [InlineData(null, "Ability_Defensive_ZeroDamage", 25, 0, 100f, 100f, " Dodge!", Colour.Positive)]
    [InlineData(null, "Ability_Defensive_Ricochet", 0, 0, 100f, 60f, null, Colour.Default)]
    [InlineData(null, "Ability_Defensive_RestoreHealth", 0, 50, 90f, 100f, "40 Restored!", Colour.Positive)]
    [InlineData(null, "Ability_Defensive_RunSpeed", 0, 0, 60f, 100f, "40 Speed!", Colour.Positive)]
    [InlineData(null, "Ability_Aggressive_DoubleDamage", 0, 0, 60f, 100f, "40", Colour.Default)] // an aggressive hat does nothing in defence
    [InlineData("Ability_Aggressive_DoubleDamage", "Ability_Defensive_RunSpeed", 0, 0, 20f, 100f, "80 Crit! Speed!", Colour.Positive)]
    public void A_hit_goes_through_both_hats(string? attackerAbility, string? receiverAbility, int reduction, float damagedBefore,
        float receiverAfter, float attackerAfter, string? words, Colour colour)
    {
        var h = new Hit(attackerAbility, receiverAbility, reduction);
        // The restoring row needs room to heal: 100 − 50 leaves 50, and the hit of 40 is added
        // instead of taken, giving 90. At full health the cap would hide the gain.
        if (damagedBefore > 0) h.Receiver.TakeDamage(damagedBefore);

        h.Receiver.GetHit(h.Attacker);

        Assert.Equal(receiverAfter, h.Receiver.CurrentHealth, 3);
        Assert.Equal(attackerAfter, h.Attacker.CurrentHealth, 3);
        var shown = h.Receiver.LatestText();
        // A null here means that the receiver shows no text at all, as when the hit is sent back
        // to the attacker.
        if (words == null) Assert.Null(shown);
        else
        {
            Assert.NotNull(shown);
            Assert.Equal(words, shown!.Text);
            Assert.Equal(colour, ColourOf(shown));
        }
    }

    [Fact]
    public void Ability_side_effects_land_on_the_right_cowboy()
    {
        var stun = new Hit("Ability_Aggressive_Stun", null);
        stun.Receiver.GetHit(stun.Attacker);
        Assert.True(stun.Receiver.Stunned);
        // No frame runs between the two hits, so the stun cannot have worn off before the second
        // one.
        stun.Receiver.GetHit(stun.Attacker); // already stunned: no second stun word
        Assert.Equal("40", stun.Receiver.LatestText()!.Text);

        var twice = new Hit("Ability_Aggressive_DoubleHit", null);
        twice.Receiver.GetHit(twice.Attacker);
        Assert.Equal(60f, twice.Mate.CurrentHealth, 3);
        Assert.Equal("40 Double hit!", twice.Mate.LatestText()!.Text);

        var ricochet = new Hit(null, "Ability_Defensive_Ricochet");
        ricochet.Receiver.GetHit(ricochet.Attacker);
        Assert.Equal("40 Ricochet!", ricochet.Attacker.LatestText()!.Text);
        Assert.Equal(Colour.Negative, ColourOf(ricochet.Attacker.LatestText()!));

        var run = new Hit(null, "Ability_Defensive_RunSpeed");
        run.Receiver.GetHit(run.Attacker);
        Assert.True(run.Receiver.RunSpeedAbilityActivated);
        run.Receiver.GetHit(run.Attacker); // once on, it stays on without the word
        Assert.Equal("40", run.Receiver.LatestText()!.Text);
    }

    [Fact]
    public void The_last_bandits_double_hit_lands_on_a_dead_teammate_and_changes_nothing()
    {
        var h = new Hit("Ability_Aggressive_DoubleHit", null);
        // The damage far exceeds the mate's 100 health, so it is dead before the double hit looks
        // for someone to strike. TakeDamage alone shows no words, which lets the null check below
        // prove that the second blow showed none either.
        h.Mate.TakeDamage(1000);
        Assert.Equal(0, h.Mate.CurrentHealth);
        h.Receiver.GetHit(h.Attacker);
        Assert.Equal(0, h.Mate.CurrentHealth);
        Assert.Null(h.Mate.LatestText());
        Assert.Equal(60f, h.Receiver.CurrentHealth, 3);
    }

    /// <summary>
    /// The last column names the trait whose multiplier must apply, or null for none. Where both
    /// sides have a matching trait, the receiver's is used alone. The last four rows pin that a
    /// trait covers only its exact weapon type: the rifle traits do nothing for a SharpsRifle, nor
    /// the revolver ones for a DualWieldRevolver.
    /// </summary>
    [Theory]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.Revolver, "Trait_Bad_MoreDamageFromRevolvers", null, "Trait_Bad_MoreDamageFromRevolvers")]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.Revolver, null, "Trait_Good_MoreDamageWithRevolvers", "Trait_Good_MoreDamageWithRevolvers")]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.Rifle, "Trait_Bad_MoreDamageFromRifles", "Trait_Good_MoreDamageWithRifles", "Trait_Bad_MoreDamageFromRifles")]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.Melee, "Trait_Bad_MoreDamageFromMelee", null, "Trait_Bad_MoreDamageFromMelee")]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.Shotgun, null, "Trait_Good_MoreDamageWithShotguns", "Trait_Good_MoreDamageWithShotguns")]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.Dynamite, "Trait_Bad_MoreDamageFromDynamite", null, "Trait_Bad_MoreDamageFromDynamite")]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.Revolver, "Trait_Bad_MoreDamageFromRifles", "Trait_Good_MoreDamageWithRifles", null)]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.SharpsRifle, "Trait_Bad_MoreDamageFromRifles", "Trait_Good_MoreDamageWithRifles", null)]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.DualWieldRevolver, "Trait_Bad_MoreDamageFromRevolvers", "Trait_Good_MoreDamageWithRevolvers", null)]
    [InlineData(Scriptable_Weapon.WeaponTypeSetting.SawedOffShotgun, "Trait_Bad_MoreDamageFromShotguns", null, null)]
    public void Trait_multiplier_takes_the_receivers_weakness_first_and_never_both(Scriptable_Weapon.WeaponTypeSetting type,
        string? receiverBad, string? attackerGood, string? applies)
    {
        var h = new Hit(null, null, 0, receiverBad, attackerGood, DuelFixture.Weapon(type));
        // The multiplier is read from the content, so retuning a trait does not break the test. A
        // multiplier of 1.25, for example, would leave 100 − 40 × 1.25 = 50. The sum below holds
        // up to 2.5, beyond which health stops at zero.
        float expected = Trait(applies)?.Multiplier ?? 1f;
        Assert.Equal(expected, h.Receiver.GetModifiedDamageBasedOnTraits(h.Attacker), 5);
        h.Receiver.GetHit(h.Attacker);
        Assert.Equal(100f - 40f * expected, h.Receiver.CurrentHealth, 3);
    }

    [Fact]
    public void Health_is_floored_at_zero_capped_at_the_maximum_and_the_dead_take_nothing()
    {
        var h = new Hit(null, null);
        int deaths = 0;
        h.Receiver.OnDeath += () => deaths++;
        h.Receiver.Heal(500, "");
        Assert.Equal(100f, h.Receiver.CurrentHealth);
        // This leaves 1 health, so the next hit of 40 overshoots and would give −39 without the
        // floor.
        h.Receiver.TakeDamage(99);
        h.Receiver.GetHit(h.Attacker);
        Assert.Equal(0, h.Receiver.CurrentHealth);
        Assert.False(h.Receiver.Fighting);
        // A hit, a reflected hit and a heal each meet a dead receiver. None may change its health,
        // and the counts below prove that none reports the death again.
        h.Receiver.GetHit(h.Attacker);
        h.Receiver.DoAbilityHit(h.Attacker, " Ricochet!");
        h.Receiver.Heal(50, " Restored!");
        Assert.Equal(0, h.Receiver.CurrentHealth);
        Assert.Equal(1, deaths);
        Assert.Equal(1, h.F.Roster.BanditDefeats);
    }
}
