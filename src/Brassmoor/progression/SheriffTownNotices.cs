namespace Brassmoor.Progression;

/// <summary>The town's mark on the sheriff's tab: a quest met and not yet collected. Other tabs are asked of <c>others</c>.</summary>
public sealed class SheriffTownNotices : ITownNotices
{
    readonly ITownNotices m_others;

    public SheriffTownNotices(ITownNotices others) => m_others = others;

    public bool QuestCanBeCollected() => UI_Sheriff.InstanceOrNull?.QuestCanBeCollected() == true;

    public bool ItemsCanBeUpgraded() => m_others.ItemsCanBeUpgraded();
}
