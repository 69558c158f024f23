namespace Brassmoor.Progression;

/// <summary>A conversation of the story, named by its identifier; its lines are the database's conversation of that title.</summary>
public class Scriptable_Dialogue
{
    public string ID { get; set; } = "";
    public string ConversationID { get; set; } = "";
}
