namespace Brassmoor.Fight;

/// <summary>
/// What the arena's objects need from a cowboy on the field. The cowboy's combat part implements it; the
/// arena objects find it from a collider they touch with <c>collider.GetComponentInParent&lt;IFightCowboy&gt;()</c>,
/// so the implementing part must sit on the cowboy's object or on a parent of every collider of the cowboy.
///
/// Who uses what:
/// - a treasure and a power-up are taken only by a cowboy with <see cref="IsTeamPlayer"/> (the player's own,
///   not a story ally); a power-up heals every one of the taker's <see cref="GetTeammates"/> through
///   <see cref="Heal"/>;
/// - a thrown dynamite measures its throw range from its thrower's <see cref="BodyForwardPosition"/>
///   (<see cref="AttackRange"/> long), goes to the "EnemyThrown" layer when the thrower
///   <see cref="IsTeamComputer"/> and to "FriendlyThrown" otherwise, explodes on touching any cowboy whose
///   <see cref="CurrentHealth"/> is not 0 other than its thrower, and hits every one of the thrower's
///   <see cref="GetAdversaries"/> whose <see cref="BodyForwardPosition"/> is within its blast with
///   <see cref="GetHit"/>, the thrower as the attacker. Teammates are never hurt.
/// </summary>
public interface IFightCowboy
{
    /// <summary>The cowboy's root object (a thrown dynamite passes through the thrower's own colliders).</summary>
    SceneObject? SceneObject { get; }

    /// <summary>One of the player's own cowboys (not a story ally, not a bandit).</summary>
    bool IsTeamPlayer { get; }

    /// <summary>A bandit or another computer-controlled enemy.</summary>
    bool IsTeamComputer { get; }

    /// <summary>The body point from which fight distances are measured, in the world.</summary>
    Vector3 BodyForwardPosition { get; }

    /// <summary>Health left; 0 for a dead cowboy (and for one whose fight has not started).</summary>
    float CurrentHealth { get; }

    /// <summary>How far the cowboy attacks; a dynamite it throws explodes once it is farther than this from the thrower.</summary>
    float AttackRange();

    /// <summary>The full hit of <paramref name="hitBy"/>: its damage, traits and hat, against this cowboy's hat.</summary>
    void GetHit(IFightCowboy hitBy);

    /// <summary>Adds health, capped at the maximum, with the floating words (" Restored!"); the dead are left alone.</summary>
    void Heal(float healAmount, string abilityText);

    /// <summary>The cowboys this one fights: the player's side for a bandit, the bandits for the player's side.</summary>
    IReadOnlyList<IFightCowboy> GetAdversaries();

    /// <summary>This cowboy's side, itself included: the player's cowboys (and allies once the fight has started), or the bandits.</summary>
    IReadOnlyList<IFightCowboy> GetTeammates();
}
