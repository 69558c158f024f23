namespace Brassmoor.Content;

/// <summary>A stable save key for a place in a scene that survives renaming (wilderness treasures use one).</summary>
public class Scriptable_ID
{
    public string ID { get; set; } = "";

    public override string ToString() => ID;
}
