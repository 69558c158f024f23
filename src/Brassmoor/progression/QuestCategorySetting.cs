namespace Brassmoor.Progression;

/// <summary>How a quest's progress is measured. The order is part of the game (saved and authored by value).</summary>
public enum QuestCategorySetting
{
    ZoneCompletion = 0,
    BanditsDefeated = 1,
    BountyCompletion = 2,
    CowboysHiredAmount = 3,
    RareItemEquipped = 4,
    EpicItemEquipped = 5,
    LegendaryItemEquipped = 6,
    MythicalItemEquipped = 7,
    AscendedItemEquipped = 8,
    MeleeEquipped = 9,
    RevolverEquipped = 10,
    RifleEquipped = 11,
    DynamiteEquipped = 12,
    ShotgunEquipped = 13,
    BoasterEquipped = 14,
    BusterEquipped = 15,
    CrookyEquipped = 16,
    LassEquipped = 17,
    MeanieEquipped = 18,
    SunnyEquipped = 19,
    TopperEquipped = 20,
    VillainEquipped = 21,
    CowboyLevelReached = 22,
}
