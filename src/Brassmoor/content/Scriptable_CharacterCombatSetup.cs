namespace Brassmoor.Content;

/// <summary>The fixed loadout and looks of a named story character.</summary>
public class Scriptable_CharacterCombatSetup
{
    /// <summary>The setup's name in the story (for example "SheriffSetup").</summary>
    public string Name { get; set; } = "";

    public Scriptable_Weapon? Weapon { get; set; }

    /// <summary>The hat worn, or none.</summary>
    public Scriptable_Hat? Hat { get; set; }

    public Scriptable_Cosmetic? Body { get; set; }
    public Scriptable_Cosmetic? Hair { get; set; }
    public Scriptable_Cosmetic? Skin { get; set; }
    public Scriptable_Cosmetic? Clothing { get; set; }

    public override string ToString() => Name;
}
