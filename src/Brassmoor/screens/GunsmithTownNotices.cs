namespace Brassmoor.Screens;

/// <summary>
/// The town's notices once the gunsmith is open: whether an upgrade waits comes from the item list's rule;
/// whether a quest waits is still answered by the notices it was put over.
/// </summary>
public sealed class GunsmithTownNotices : ITownNotices
{
    readonly ITownNotices m_others;

    public GunsmithTownNotices(ITownNotices others) => m_others = others;

    public bool QuestCanBeCollected() => m_others.QuestCanBeCollected();

    public bool ItemsCanBeUpgraded() => UI_Inventory.Instance.ItemsCanBeUpgraded();
}
