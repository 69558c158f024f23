namespace Brassmoor.Gang;

/// <summary>The gang: its cowboys, horses and tents.</summary>
public sealed class Manager_Camp : Singleton<Manager_Camp>
{
    /// <summary>The statistics a cowboy can train.</summary>
    public enum TrainCategoriesSettings
    {
        Health = 0,
        Damage = 1,
        Range = 2,
        Aim = 3,
        ReloadTime = 4,
    }
}
