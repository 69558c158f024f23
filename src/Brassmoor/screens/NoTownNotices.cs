namespace Brassmoor.Screens;

/// <summary>The answer of a town whose sheriff and gunsmith have not opened for business: nothing waits at either.</summary>
public sealed class NoTownNotices : ITownNotices
{
    public bool QuestCanBeCollected() => false;

    public bool ItemsCanBeUpgraded() => false;
}
