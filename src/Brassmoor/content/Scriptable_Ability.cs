namespace Brassmoor.Content;

/// <summary>
/// A special move a hat can trigger. Fights recognise an ability by comparing its ID with the
/// registry's named abilities; the name and description are for the player.
/// </summary>
public class Scriptable_Ability
{
    public string ID { get; set; } = "";
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";

    public override string ToString() => $"{Name} ({ID})";
}
