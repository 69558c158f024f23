namespace Brassmoor.Presentation;

/// <summary>
/// The town: what there is to look at in it. Display cowboys put their heads on the list while they stand
/// about, and glance now and then at an entry in front of them.
/// </summary>
public sealed class Manager_Town : Singleton<Manager_Town>
{
    readonly List<SceneObject> m_pointOfInterests = new();

    /// <summary>The town's manager, made the first time anything asks for it.</summary>
    public static Manager_Town For(Game game)
    {
        if (game.GetSingleton<Manager_Town>() is { } existing) return existing;
        if (Game.Current != game) game.MakeCurrent();
        return game.Add(new Manager_Town());
    }

    /// <summary>The points a display cowboy may look at, in the order they were added.</summary>
    public IReadOnlyList<SceneObject> PointOfInterests => m_pointOfInterests;

    /// <summary>Adds a point; a point already on the list is not added twice.</summary>
    public void AddPointOfInterest(SceneObject point)
    {
        if (!m_pointOfInterests.Contains(point)) m_pointOfInterests.Add(point);
    }

    public void RemovePointOfInterest(SceneObject point) => m_pointOfInterests.Remove(point);
}
