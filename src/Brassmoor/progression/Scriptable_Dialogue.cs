namespace Brassmoor.Progression;

/// <summary>A conversation of the story, named by its identifier.</summary>
public class Scriptable_Dialogue
{
    public string ID { get; set; } = "";
}
