namespace Brassmoor.Screens;

/// <summary>
/// What the town asks its buildings before it marks their tabs: whether the sheriff has a quest reward to
/// collect, and whether the gunsmith could upgrade something the gang holds.
/// </summary>
public interface ITownNotices
{
    bool QuestCanBeCollected();

    bool ItemsCanBeUpgraded();
}
