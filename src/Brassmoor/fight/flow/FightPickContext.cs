namespace Brassmoor.Fight;

/// <summary>
/// What the screens that pick a fight tell the fight manager: the campaign map's zone and fight, the story
/// screen's chapter, the wilderness screen's chapter and location, and the hall of fame's opponent. Each
/// screen writes its part here when the player picks, before it raises the fight pick; the fight manager
/// and the fight brief read it. Until a screen exists, tests and the fight simulator fill it themselves.
/// </summary>
public sealed class FightPickContext
{
    /// <summary>A story chapter as the story screen offers it.</summary>
    public sealed class StoryChapterSetting
    {
        /// <summary>The chapter's name on the story screen.</summary>
        public string Title { get; set; } = "";

        /// <summary>Index of the campaign location the chapter is fought in.</summary>
        public int MapStructureIndex { get; set; }
        public bool SheriffJoinsFight { get; set; }
        public bool JohnsonJoinsFight { get; set; }
        public bool BelleJoinsFight { get; set; }
        public bool CleytonJoinsFight { get; set; }

        /// <summary>The conversation that opens the chapter when it is picked.</summary>
        public Scriptable_Dialogue? StartDialogue { get; set; }

        /// <summary>The conversation after the chapter's fight is won.</summary>
        public Scriptable_Dialogue? WinDialogue { get; set; }
    }

    /// <summary>Ranked fights move the rating; friend fights pay half the gold and no rating.</summary>
    public enum PVPFightTypeSetting { Ranked = 0, Friend = 1 }

    // ---- Campaign map ----

    /// <summary>The zone the campaign map shows.</summary>
    public int DisplayedZoneIndex { get; set; }

    /// <summary>The fight picked within the displayed zone (0 to 4; 4 is the zone's boss).</summary>
    public int FightPickIndex { get; set; }

    // ---- Story screen ----

    public int StoryChapterPickIndex { get; set; }

    /// <summary>The picked chapter's difficulty, a zone pick.</summary>
    public int StoryChapterZoneDifficulty { get; set; }

    public StoryChapterSetting StoryChapter { get; set; } = new();

    // ---- Wilderness screen ----

    public int WildernessChapterPickIndex { get; set; }

    /// <summary>The picked chapter's difficulty, a zone pick.</summary>
    public int WildernessChapterZoneDifficulty { get; set; }

    /// <summary>The picked chapter's location; none when the chapter has none.</summary>
    public Global_FightSetup? WildernessFightSetup { get; set; }

    // ---- Hall of fame ----

    /// <summary>The opponent's cowboys with their own equipment, levels and traits.</summary>
    public List<AI_Character.CharacterInfoSetup> OpponentCowboysPrepareSetup { get; } = new();

    public PVPFightTypeSetting CurrentPVPFightType { get; set; }

    /// <summary>The opponent's gang name as shown (the fight brief's title names both gangs).</summary>
    public string OpponentDisplayName { get; set; } = "";

    /// <summary>Rating won by a ranked win.</summary>
    public int WinRating { get; set; } = 25;

    /// <summary>Rating lost by a ranked loss.</summary>
    public int LoseRating { get; set; } = 15;
}
