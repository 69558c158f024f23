namespace Brassmoor.Progression;

/// <summary>The sheriff's office: daily bounties and long-running quests.</summary>
public sealed class UI_Sheriff : Singleton<UI_Sheriff>
{
    /// <summary>An accepted bounty, held and saved by the fight manager.</summary>
    public sealed class BountySettings
    {
        public int ZoneIndex { get; set; }
        public int FightIndex { get; set; }
    }
}
