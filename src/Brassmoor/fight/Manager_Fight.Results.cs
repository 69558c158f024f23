/*
 * Runs a fight from StartFight to a single result. StartFight freezes the picks in CurrentFight,
 * subscribes to deaths and treasure finds and starts the roster; Update then drives the clock.
 * Deaths, the last treasure or the timer lead to FightWin or FightLose, where m_settled lets only
 * the first result through. Both finish in FightEnd, which closes the fight, except that a replay
 * leaves through EndReplay before anything is paid or saved.
 */
namespace Brassmoor.Fight;

/// <summary>The fight itself, from the start to its result: the count of the living, win, loss and the end.</summary>
public sealed partial class Manager_Fight
{
    /// <summary>
    /// Starts the fight. Refused (false, with the reason in <see cref="StartRefusal"/>) while the bandits
    /// are still coming, without a location, or with nobody on the player's side: such a fight could never end.
    /// </summary>
    public bool StartFight()
    {
        // The checks run in order and the first that applies gives the reason; an empty text
        // afterwards means the fight may start.
        StartRefusal = "";
        if (FightIsActive) StartRefusal = "The fight is already on.";
        else if (LoadingComputerCowboysSpawn) StartRefusal = "The bandits are still riding in.";
        else if (Global_FightSetup.ActiveFightSetup == null) StartRefusal = "There is no fight location.";
        else if (PlayerCowboys.Count + AllyCowboys.Count == 0) StartRefusal = "Place at least one cowboy before the fight starts.";
        if (StartRefusal.Length > 0)
        {
            Log.Warning("The fight does not start: " + StartRefusal);
            if (PlayerCowboys.Count + AllyCowboys.Count == 0)
                Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(
                    Manager_Inventory.HintThumbnail, "No cowboys", StartRefusal, Rgba.Hex("#A7A7A7")));
            return false;
        }

        bool townFight = IsTownFight();
        var type = CurrentFightType;
        // The result is judged by these copied picks, so a pick that changes during the fight does
        // not alter its rewards or progress.
        CurrentFight = new FightContext(type, townFight, type == FightTypeSetting.Campaign && !townFight ? TryGetFightBounty() : null,
            Pick.DisplayedZoneIndex, Pick.FightPickIndex, Pick.StoryChapterZoneDifficulty, Pick.WildernessChapterPickIndex,
            Pick.CurrentPVPFightType, Timed: type != FightTypeSetting.Wilderness && !townFight);
        // A replay takes the recorded context instead of today's picks, which is why the type is
        // read again on the next line.
        if (Replaying && LastFight?.Context is { } recorded) CurrentFight = recorded;
        type = CurrentFight.Type;

        OnFightSetupEnd();
        Game.FixedStepsPerFrame = FightSpeed;
        Game.FixedStepping = true;
        foreach (var location in Manager_FightLocations.Instance.AllLocations)
            if (location == Global_FightSetup.ActiveFightSetup) location.SetupEnd();
        FightIsActive = true;
        PlayerWin = ComputerWin = false;
        m_settled = false;
        FightElapsed = 0;
        FightTimeLeft = FightTime;
        Game.Services.Audio.PlayMusic(FightMusic);
        // Allies join the player's list before the deaths are subscribed and counted, so the
        // player's side lives on while an ally stands. The test keeps an ally from being entered
        // twice.
        foreach (var ally in AllyCowboys)
            if (!PlayerCowboys.Contains(ally)) PlayerCowboys.Add(ally);

        // Old subscriptions go first; otherwise a cowboy still subscribed would report its death
        // twice.
        UnsubscribeDeaths();
        foreach (var c in PlayerCowboys) SubscribeDeath(c);
        foreach (var c in ComputerCowboys) SubscribeDeath(c);
        PlayerAliveCount = PlayerCowboys.Count;
        ComputerAliveCount = ComputerCowboys.Count;
        if (type == FightTypeSetting.Wilderness && Global_FightSetup.ActiveFightSetup is { } wild)
        {
            // The location is kept in a field so that UnsubscribeDeaths detaches from this same
            // object, whatever location is active by then.
            m_treasureLocation = wild;
            wild.OnTreasureFound += RegisterTreasureFound;
        }

        // The generator's state is recorded, or restored for a replay, before the roster starts,
        // so draws made from there on begin at the same point in both.
        RecordStart(CurrentFight);
        var roster = CombatRoster.For(Game);
        roster.Pvp = type == FightTypeSetting.PVP;
        roster.Wilderness = type == FightTypeSetting.Wilderness;
        roster.TownFight = townFight;
        roster.ZoneIndex = CurrentZoneIndex;
        roster.StartFight();
        // Starting the roster may already have ended the fight, and so may the listeners called
        // here, so the flag is tested again before each step.
        if (FightIsActive) OnFightStarted();
        // A side that is empty from the start (a town fight before any bandit is due, a hunt with no
        // bandits) is settled at once rather than waiting for a death that never comes.
        if (FightIsActive) RegisterCharacterDeath();
        return true;
    }

    void SubscribeDeath(AI_Character cowboy)
    {
        if (GetCombat(cowboy) is not { } combat) return;
        combat.OnDeath += RegisterCharacterDeath;
        // Remembers who was subscribed, so that unsubscribing does not depend on the side lists
        // staying unchanged.
        m_counted.Add(cowboy);
    }

    void UnsubscribeDeaths()
    {
        foreach (var c in m_counted)
            if (GetCombat(c) is { } combat) combat.OnDeath -= RegisterCharacterDeath;
        m_counted.Clear();
        if (m_treasureLocation != null) m_treasureLocation.OnTreasureFound -= RegisterTreasureFound;
        // Clearing the field ends the hunt's link to its location. Detaching the handler above
        // does no harm if RegisterTreasureFound has already done it, since removing an absent
        // handler does nothing.
        m_treasureLocation = null;
    }

    /// <summary>
    /// A cowboy without a combat part counts as dead.
    /// </summary>
    bool Alive(AI_Character c) => GetCombat(c) is { } combat && combat.CurrentHealth > 0;

    /// <summary>
    /// Recounts both sides after a death. One count settles at most one result: when both sides are
    /// down together the player has no one standing, and that is a loss.
    /// </summary>
    public void RegisterCharacterDeath()
    {
        if (!FightIsActive || m_settled || PlayerWin || ComputerWin) return;
        int players = 0, computers = 0;
        foreach (var c in PlayerCowboys) if (Alive(c)) players++;
        foreach (var c in ComputerCowboys) if (Alive(c)) computers++;
        PlayerAliveCount = players;
        ComputerAliveCount = computers;
        // CurrentFight cannot be null here, because StartFight sets it before FightIsActive
        // becomes true.
        var fight = CurrentFight!;
        if (players == 0)
        {
            FightLose();
            return;
        }
        if (computers > 0) return;
        // A hunt is won by its treasures; when none is left to find, clearing the bandits wins it.
        bool hunt = fight.Type == FightTypeSetting.Wilderness;
        // Comparing with true makes a missing location count as having no treasures left, so the
        // hunt is won. While treasures remain, the fight goes on without bandits.
        if (!hunt || m_treasureLocation?.HasTreasuresToFind() != true) FightWin();
    }

    /// <summary>A treasure of the hunt was found: the last one wins the fight.</summary>
    public void RegisterTreasureFound()
    {
        if (!FightIsActive || m_settled) return;
        // Finds before the last one change nothing here; the fight is won once TreasuresLeft
        // reaches 0.
        if (m_treasureLocation is not { } location || location.TreasuresLeft() > 0) return;
        location.OnTreasureFound -= RegisterTreasureFound;
        FightWin();
    }

    /// <summary>The fight screen's timer ran out: a timed fight is lost.</summary>
    public void TimerIsOut()
    {
        if (CurrentFight is { Timed: true }) FightLose();
    }

    /// <summary>
    /// Update runs in the fixed step, so StepRecorded counts fixed steps and a replay can place its
    /// cowboys at the recorded ones.
    /// </summary>
    protected internal override bool InFixedStep => true;

    protected override void Update()
    {
        if (StepRecorded()) return;
        if (!FightIsActive || CurrentFight is not { } fight) return;
        FightElapsed += DeltaTime;
        if (fight.Timed)
        {
            // The time left is held at 0, and running out ends this update at once, since the
            // fight has been lost by then.
            FightTimeLeft = MathF.Max(0, FightTimeLeft - DeltaTime);
            if (FightTimeLeft <= 0) { TimerIsOut(); return; }
        }
        if (fight.Type == FightTypeSetting.Wilderness) WildernessMovementOrder();
    }

    void WildernessMovementOrder()
    {
        var input = Game.Services.Input;
        if (!input.PointerPressed) return;
        var (origin, direction) = Manager_Camp.PointerRay(Game.Camera, Game.Services.Display, input.PointerPosition);
        // Only the first thing the ray meets within 500 units counts, and it must be the ground or
        // lie on the Ground layer; a press on anything else gives no order.
        if (PhysicsWorld.For(Game).Raycast(origin, direction, 500f, LayerMask_WildernessMovement, out var hit)
            && (hit.IsGround || hit.Collider!.Layer == LayerMask.NameToLayer("Ground")))
            MovePlayerCowboysToPoint(hit.Point);
    }

    public void MovePlayerCowboysToPoint(Vector3 point)
    {
        // Cowboys without a combat part drop out here, as OfType skips nulls.
        var fighters = PlayerCowboys.Select(GetCombat).OfType<IFightCowboy>().ToList();
        Global_FightSetup.ActiveFightSetup?.MoveTo(point, fighters);
    }

    public void FightWin()
    {
        if (!FightIsActive || m_settled || CurrentFight is not { } fight) return;
        // Set before any reward or event, so that a death or a treasure find reported meanwhile
        // cannot settle the fight again.
        m_settled = true;
        PlayerWin = true;
        ComputerWin = false;
        if (Replaying) { EndReplay(true); return; }
        if (LastFight is { Outcome: null } last && last.Context == fight) last.Outcome = (true, FightElapsed);
        FightRewards.Clear();
        var inventory = Manager_Inventory.Instance;
        switch (fight.Type)
        {
            case FightTypeSetting.Wilderness:
                // Only the chapter the player has reached moves the ladder on; winning an earlier
                // one again leaves the progress as it is.
                if (CurrentWildernessChapterIndex == fight.WildernessChapterPick) SetWildernessChapterIndex(CurrentWildernessChapterIndex + 1, true);
                break;
            case FightTypeSetting.Story:
                FightRewards.AddRange(StoryRewards(fight.StoryDifficulty));
                SetStoryChapterIndex(CurrentStoryChapterIndex + 1, true);
                break;
            case FightTypeSetting.PVP:
                FightRewards.AddRange(PVPRewards(fight.PVPType));
                break;
            default:
                if (fight.Bounty != null) OnBountyCompleted();
                FightRewards.AddRange(fight.TownFight
                    ? GetTownFightRewards()
                    : GetCampaignRewards(fight.ZonePick, fight.FightPick, true, fight.Bounty != null));
                // Progress moves only when the fight won is the one the player stands at. With
                // five fights a zone, winning zone 1, fight 4 leads to zone 2, fight 0.
                if (!fight.TownFight && CurrentZoneIndex == fight.ZonePick && CurrentFightIndex == fight.FightPick)
                {
                    if (CurrentFightIndex + 1 == FightsPerZone)
                    {
                        // The zone goes first because SetFightIndex sends a score made from both
                        // indices; in the reverse order it would be computed with the old zone.
                        SetZoneIndex(CurrentZoneIndex + 1, true);
                        SetFightIndex(0, true);
                    }
                    else SetFightIndex(CurrentFightIndex + 1, true);
                }
                break;
        }
        foreach (var reward in FightRewards) inventory.AddItem(reward.Item, reward.Amount);
        // The rating is an inventory item, so it is read after the rewards are added and includes
        // any rating among them.
        if (fight.Type == FightTypeSetting.PVP && fight.PVPType == FightPickContext.PVPFightTypeSetting.Ranked)
            UpdatePVPLeaderboard(inventory.GetAmountOfItem(Registry.PVPRatingReference));
        Game.Services.Audio.PlayMusic(FightEndMusic);
        Game.Services.Audio.PlayEffect(Sound_Win);
        // Listeners are told before FightEnd, so they still find the fight active and its rewards
        // filled in.
        Events.FightEvents.PlayerWin();
        FightEnd(true);
    }

    public void FightLose()
    {
        if (!FightIsActive || m_settled || CurrentFight is not { } fight) return;
        m_settled = true;
        ComputerWin = true;
        PlayerWin = false;
        if (Replaying) { EndReplay(false); return; }
        if (LastFight is { Outcome: null } last && last.Context == fight) last.Outcome = (false, FightElapsed);
        FightRewards.Clear();
        if (fight.Type == FightTypeSetting.PVP && fight.PVPType == FightPickContext.PVPFightTypeSetting.Ranked)
        {
            var inventory = Manager_Inventory.Instance;
            // The rating is taken off before it is read for the leaderboard, so the score sent is
            // the one after the loss.
            inventory.RemoveItemAmountFromInventory(Registry.PVPRatingReference, Pick.LoseRating);
            UpdatePVPLeaderboard(inventory.GetAmountOfItem(Registry.PVPRatingReference));
        }
        Game.Services.Audio.PlayMusic(FightEndMusic);
        Events.FightEvents.ComputerWin();
        Game.Services.Audio.PlayEffect(Sound_Lose);
        FightEnd(false);
    }

    public void FightEnd(bool won)
    {
        var fight = CurrentFight;
        if (fight is { TownFight: true })
        {
            int zone = CurrentZoneIndex;
            // A town fight is marked finished whether it was won or lost, both in the saved game
            // and in memory. CurrentZoneIndex is still the zone it was fought in, because FightWin
            // does not advance the ladder for town fights.
            SavePlayerValue(m_townFightSaveKey(zone), 1);
            foreach (var town in TownFights)
                if (town.ZoneTrigger == zone && !town.IsFinished) town.IsFinished = true;
            Events.FightEvents.TownFightFinished(won);
        }
        // A fought bounty is used up by a loss as well as by a win, and its saved entry goes with
        // it.
        if (fight is { Type: FightTypeSetting.Campaign, Bounty: { } bounty }) RemoveBounty(bounty);
        UnsubscribeDeaths();
        FightIsActive = false;
        Game.FixedStepsPerFrame = 1;
        Game.FixedStepping = false;
        CombatRoster.Instance.EndFight();
    }
}
