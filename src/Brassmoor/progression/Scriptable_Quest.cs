namespace Brassmoor.Progression;

/// <summary>A standing goal at the sheriff's: met when its measure reaches <see cref="ProgressNeeded"/>, its rewards collected once.</summary>
public sealed class Scriptable_Quest
{
    /// <summary>A GUID's text, fixed when the quest is authored: the quest's save key.</summary>
    public string ID { get; init; } = "";
    public string Name { get; init; } = "";

    /// <summary>How progress is measured (the field's name is spelt so in the saved and authored data).</summary>
    public QuestCategorySetting QuestCatergory { get; init; }

    public int ProgressNeeded { get; init; }
    public List<InventorySettings> Rewards { get; init; } = new();
}
