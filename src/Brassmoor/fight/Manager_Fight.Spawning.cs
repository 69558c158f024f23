using System.Globalization;

namespace Brassmoor.Fight;

/// <summary>The fight's location and the spawning, placing and removing of every cowboy on the field.</summary>
public sealed partial class Manager_Fight
{
    /// <summary>On every change of place: clears the last fight, and in a fight chooses the location and spawns the bandits.</summary>
    public void SetupFightSettings()
    {
        FightReset();
        TakeReplayRequest();
        var audio = Game.Services.Audio;
        if (IsTownFight())
        {
            PrepareComputerCowboys();
            var town = Manager_FightLocations.Instance.TownFightStructure;
            if (town == null) ReportMissingLocation("The town has no fight location.");
            else town.SetFightStructure();
        }
        else if (State == GameState.Fight)
        {
            var location = Replaying ? Manager_FightLocations.Instance.Named(LastFight!.LocationName) : ChooseFightLocation();
            location?.SetFightStructure();
        }
        if (FightPhase() && Global_FightSetup.ActiveFightSetup != null)
        {
            audio.PlayMusic(FightPrepareMusic);
            m_spawnRoutine?.Stop();
            m_spawnRoutine = StartRoutine(ComputerCowboySetup());
            // From the spawn on, the field runs in fixed steps: the setup is replayed step by step.
            Game.FixedStepping = true;
        }
        else if (!FightPhase())
        {
            m_spawnRoutine?.Stop();
            LoadingComputerCowboysSpawn = false;
            FightReset();
        }
    }

    /// <summary>The location of the fight being entered; none (with a prompt) when the content has none for it.</summary>
    public Global_FightSetup? ChooseFightLocation()
    {
        var locations = Manager_FightLocations.Instance;
        if (CurrentFightType == FightTypeSetting.Wilderness)
        {
            var wild = Pick.WildernessFightSetup;
            if (wild == null) ReportMissingLocation($"Wilderness chapter {Pick.WildernessChapterPickIndex} has no fight location.");
            return wild;
        }
        int count = locations.FightStructures.Count;
        int r = Game.Random.Range(0, count - 1);
        int k = CurrentFightType switch
        {
            FightTypeSetting.Story => Pick.StoryChapter.MapStructureIndex,
            FightTypeSetting.Campaign => Pick.DisplayedZoneIndex,
            _ => r,
        };
        var found = locations.GetCampaignFightSetup(k);
        if (found == null) ReportMissingLocation($"No fight location answers index {k} ({count} campaign locations).");
        return found;
    }

    void ReportMissingLocation(string detail)
    {
        Log.Error(detail);
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(
            Manager_Inventory.BadThumbnail, "No fight here", "This fight has nowhere to take place. Go back and pick another one.", Rgba.Hex("#A7A7A7")));
    }

    IEnumerator<Wait?> ComputerCowboySetup()
    {
        m_enemyZoneSpawnIndex = 0;
        LoadingComputerCowboysSpawn = true;
        yield return Wait.Seconds(0.1f);
        // A game without a camera (a test takes it away) has nothing moving.
        while (Player_Camera.InstanceOrNull?.CameraMoving == true) yield return Wait.Frame;
        yield return Wait.Seconds(0.1f);
        SpawnRecorded();
        LoadingComputerCowboysSpawn = false;
    }

    /// <summary>Spawns the prepared allies into the player's drop zone and the prepared bandits into theirs.</summary>
    public void SpawnComputerCowboys()
    {
        var location = Global_FightSetup.ActiveFightSetup;
        if (location == null) return;
        var physics = PhysicsWorld.For(Game);
        physics.SyncTransforms();
        m_enemyZoneSpawnIndex = 0;
        var lookTarget = location.EnemyDropZones.Count > 0 ? location.EnemyDropZones[0].Position : location.NPCDropZone.Position + Vector3.UnitZ;
        foreach (var record in FriendlyComputerCowboysPrepareSetup)
        {
            var (pos, rot) = SpotInZone(location.NPCDropZone, AllyCowboys, lookTarget);
            var ally = CreateFightCowboy(record, pos, rot, AI_Combat.TeamSettings.PlayerAlly, false, null);
            AllyCowboys.Add(ally);
        }
        for (int i = 0; i < EnemyComputerCowboysPrepareSetup.Count; i++)
        {
            var record = EnemyComputerCowboysPrepareSetup[i];
            Vector3 pos; Quaternion rot; bool stationary;
            if (i < location.SpecificEnemyLocations.Count)
            {
                pos = location.SpecificEnemyLocations[i].Position;
                rot = location.SpecificEnemyLocations[i].Rotation;
                stationary = true;
            }
            else if (location.EnemyDropZones.Count > 0)
            {
                m_enemyZoneSpawnIndex++;
                if (m_enemyZoneSpawnIndex >= location.EnemyDropZones.Count) m_enemyZoneSpawnIndex = 0;
                (pos, rot) = SpotInZone(location.EnemyDropZones[m_enemyZoneSpawnIndex], ComputerCowboys, location.NPCDropZone.Position);
                stationary = false;
            }
            else
            {
                Log.Error($"Fight location {location} has neither fixed spots nor drop zones for bandit {i}.");
                (pos, rot, stationary) = (Vector3.Zero, Quaternion.Identity, false);
            }
            bool mounted = record.ID_EquippedHorse.Length > 0;
            var enemy = CreateFightCowboy(record, pos, rot, AI_Combat.TeamSettings.TeamComputer, stationary, mounted ? DefaultEnemyHorseStats : null);
            ComputerCowboys.Add(enemy);
        }
        physics.SyncTransforms();
    }

    (Vector3, Quaternion) SpotInZone(SceneObject zone, List<AI_Character> spreadFrom, Vector3 lookAt)
    {
        var physics = PhysicsWorld.For(Game);
        if (!physics.Raycast(zone.Position + Vector3.UnitY * 2f, -Vector3.UnitY, 10f, PlacingLayermask, out var hit))
            return (Vector3.Zero, Quaternion.Identity);
        float r = Global_FightSetup.SphereRadius(zone) * 0.5f;
        var random = Game.Random;
        float x = random.Range(-r, r);
        float z = random.Range(-r, r);
        var spot = hit.Point + new Vector3(x, 0, z);
        spot = SpreadFrom(spot, spreadFrom);
        return (spot, FacingYaw(spot, lookAt));
    }

    /// <summary>A spot closer than 1.5 to a cowboy already there moves to 2 from it, away from it.</summary>
    static Vector3 SpreadFrom(Vector3 spot, List<AI_Character> others)
    {
        foreach (var other in others)
        {
            if (other.SceneObject is not { } obj) continue;
            var at = obj.Position;
            if (Vector3.Distance(spot, at) >= 1.5f) continue;
            var away = spot - at;
            away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitX;
            spot = at + away * 2f;
        }
        return spot;
    }

    static Quaternion FacingYaw(Vector3 from, Vector3 to)
    {
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        return flat.LengthSquared() > 1e-8f ? Look.Rotation(flat) : Quaternion.Identity;
    }

    /// <summary>Creates a cowboy on the field: its figure and record, then its fighting parts on its side's physics layer.</summary>
    AI_Character CreateFightCowboy(AI_Character.CharacterInfoSetup record, Vector3 position, Quaternion rotation, AI_Combat.TeamSettings team, bool stationary, Global_Horse.HorseInfoSetup? horse)
    {
        var obj = Game.Scene.Create("FightCowboy_" + team + "_" + (m_spawnNumber++).ToString(CultureInfo.InvariantCulture));
        obj.Position = position;
        obj.Rotation = rotation;
        var character = obj.AddComponent(new AI_Character());
        character.SetupCharacter(record);
        var combat = AI_Combat.Attach(character, team, stationary, rider: horse != null);
        m_combat[character] = combat;
        if (horse != null)
        {
            m_fightHorses[character] = horse;
            combat.CachedHorseSetup = horse;
            var horseObj = Game.Scene.Create(obj.Name + "_Horse", obj);
            var visual = horseObj.AddComponent(new Global_Horse());
            visual.SetupHorse(horse);
            combat.VisualHorse = visual;
        }
        return character;
    }

    /// <summary>
    /// The horse whose bonuses a mounted cowboy on the field fights with: its camp horse for the player's
    /// cowboys, the bandits' horse for every mounted bandit (whatever its record names); none on foot.
    /// </summary>
    public Global_Horse.HorseInfoSetup? GetFightHorseSetup(AI_Character cowboy) => m_fightHorses.GetValueOrDefault(cowboy);

    /// <summary>The combat part of a cowboy on the field, or none.</summary>
    public AI_Combat? GetCombat(AI_Character cowboy) =>
        m_combat.TryGetValue(cowboy, out var c) ? c : cowboy.SceneObject?.GetComponent<AI_Combat>();

    /// <summary>
    /// Places one of the player's camp cowboys on the field at <paramref name="position"/>, facing the
    /// nearest bandit. While auto-placing, a spot too close to a cowboy already placed moves away from it.
    /// The fight cowboy shares the camp cowboy's record.
    /// </summary>
    public AI_Character PlaceCowboy(AI_Character campCowboy, Vector3 position, bool isAutoPlacing)
    {
        var p = position;
        var rotation = FacingYaw(p, GetLocationToNearestComputerCowboy(p));
        if (isAutoPlacing) p = SpreadFrom(p, PlayerCowboys);
        var horse = campCowboy.CachedHorseSetup;
        RecordPlacement(campCowboy, position, isAutoPlacing, horse);
        var cowboy = CreateFightCowboy(campCowboy.CurrentSetup, p, rotation, AI_Combat.TeamSettings.TeamPlayer, false, horse.HealthIncrease > 0 ? horse : null);
        PlayerCowboys.Add(cowboy);
        return cowboy;
    }

    /// <summary>Removes the placed cowboys (not the story allies).</summary>
    public void PlacementReset()
    {
        RecordReset();
        for (int i = PlayerCowboys.Count - 1; i >= 0; i--)
        {
            var c = PlayerCowboys[i];
            if (GetCombat(c)?.Team == AI_Combat.TeamSettings.PlayerAlly) continue;
            DestroyCowboy(c);
        }
        PlayerCowboys.Clear();
    }

    /// <summary>Removes every cowboy of the last fight.</summary>
    public void FightReset()
    {
        if (PlayerCowboys.Count == 0 && ComputerCowboys.Count == 0 && AllyCowboys.Count == 0) return;
        FightIsActive = false;
        Game.FixedStepsPerFrame = 1;
        Game.FixedStepping = false;
        UnsubscribeDeaths();
        for (int i = PlayerCowboys.Count - 1; i >= 0; i--) DestroyCowboy(PlayerCowboys[i]);
        for (int i = ComputerCowboys.Count - 1; i >= 0; i--) DestroyCowboy(ComputerCowboys[i]);
        foreach (var ally in AllyCowboys) DestroyCowboy(ally);
        PlayerCowboys.Clear();
        ComputerCowboys.Clear();
        AllyCowboys.Clear();
        m_combat.Clear();
        m_fightHorses.Clear();
        CombatRoster.Instance.ResetSettings();
    }

    void DestroyCowboy(AI_Character cowboy)
    {
        m_combat.Remove(cowboy);
        m_fightHorses.Remove(cowboy);
        if (cowboy.SceneObject is { IsDestroyed: false } obj) Game.Scene.Destroy(obj);
    }

    public void AddFightStructure(Global_FightSetup location) => Manager_FightLocations.For(Game).AddFightStructure(location);

    public Vector3 GetLocationToNearestComputerCowboy(Vector3 from)
    {
        float best = 100f;
        Vector3 result = Vector3.Zero;
        foreach (var c in ComputerCowboys)
        {
            if (c.SceneObject is not { } obj) continue;
            float d = Vector3.Distance(from, obj.Position);
            if (d < best) { best = d; result = obj.Position; }
        }
        return result;
    }

    public bool IsObjectInFront(SceneObject fromObject, SceneObject toObject, float dotThreshhold)
    {
        var to = toObject.Position - fromObject.Position;
        if (to.LengthSquared() < 1e-12f) return false;
        return Vector3.Dot(fromObject.Forward, Vector3.Normalize(to)) > dotThreshhold;
    }
}
