/*
 * Turns a parsed OperationForm into the Operation that a signal or conversation later runs;
 * nothing is executed here. Read first checks that one kind is set, then the matching branch
 * builds and returns it. Problems go to the fault callback instead of being thrown, and null means
 * no operation could be built.
 */
namespace Brassmoor.Progression;

/// <summary>Makes the operation a content file describes, resolving the items and conversations it names.</summary>
public static class OperationReader
{
    public static Operation? Read(OperationForm o, string where, IReadOnlyDictionary<string, Scriptable_Item> items,
        IReadOnlyDictionary<string, Scriptable_Dialogue> dialogues, Action<string, string> fault)
    {
        // InstantFade counts only when true: false alone gives 0 and is refused, while false
        // beside a Prompt gives 1 and passes.
        int kinds = (o.Pickup != null ? 1 : 0) + (o.Prompt != null ? 1 : 0) + (o.SetGameState != null ? 1 : 0) + (o.NewDialogue != null ? 1 : 0)
            + (o.AudioEffect != null ? 1 : 0) + (o.InstantFade == true ? 1 : 0) + (o.GiveCharacter != null ? 1 : 0);
        if (kinds != 1)
        {
            fault(where, "each operation is exactly one of Pickup, Prompt, SetGameState, NewDialogue, AudioEffect, InstantFade or GiveCharacter");
            return null;
        }
        if (o.Pickup is { } pickup)
        {
            var list = new List<InventorySettings>();
            foreach (var entry in pickup)
            {
                // A bad entry is reported and left out while the rest are still read, so the
                // returned list can be shorter than the file's, even empty.
                if (!items.TryGetValue(entry.Item, out var item)) fault(where, $"picks up the unknown item '{entry.Item}'");
                else if (entry.Amount <= 0) fault(where, $"picks up {entry.Amount} of {entry.Item}: an amount is above 0");
                else list.Add(new InventorySettings(item, entry.Amount));
            }
            return new Operation_Pickup { Items = list };
        }
        if (o.Prompt is { } prompt)
            return new Operation_Prompt { Title = prompt.Title, Description = prompt.Description, Thumbnail = prompt.Thumbnail };
        if (o.SetGameState is { } state)
        {
            // Enum.TryParse also takes numbers, so "1" is refused first; "story" fails on case,
            // and IsDefined stops values that match no state.
            if (int.TryParse(state, out _) || !Enum.TryParse<GameState>(state, ignoreCase: false, out var s) || !Enum.IsDefined(s))
            {
                fault(where, $"sets the unknown game state '{state}'");
                return null;
            }
            return new Operation_SetGameState { State = s };
        }
        if (o.AudioEffect is { } clip) return new Operation_AudioEffect { AudioClipToPlay = clip };
        if (o.InstantFade == true) return new Operation_InstantFade();
        if (o.GiveCharacter is { } records)
        {
            var cowboys = new List<AI_Character.CharacterInfoSetup>();
            foreach (var record in records)
            {
                // The pattern rejects a null record as well as a null or empty CharacterID.
                if (AI_Character.CharacterInfoSetup.FromJson(record.GetRawText()) is { CharacterID.Length: > 0 } cowboy) cowboys.Add(cowboy);
                else fault(where, "gives a cowboy whose record cannot be read or has no CharacterID");
            }
            return new Operation_GiveCharacter { CharactersToGive = cowboys };
        }
        // The other six kinds have returned, so NewDialogue is the one set. A new kind needs its
        // own branch above, or it arrives here with a null key.
        if (!dialogues.TryGetValue(o.NewDialogue!, out var dialogue))
        {
            fault(where, $"starts the unknown conversation '{o.NewDialogue}'");
            return null;
        }
        return new Operation_NewDialogue { NewDialogue = dialogue };
    }
}
