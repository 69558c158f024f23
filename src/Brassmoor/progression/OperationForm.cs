using System.Text.Json;

namespace Brassmoor.Progression;

/// <summary>
/// One operation as the content files write it: exactly one of its fields is set, naming the kind and
/// holding its settings.
/// </summary>
public sealed class OperationForm
{
    public List<ItemAmountForm>? Pickup { get; set; }
    public PromptForm? Prompt { get; set; }
    public string? SetGameState { get; set; }
    public string? NewDialogue { get; set; }
    public string? AudioEffect { get; set; }
    public bool? InstantFade { get; set; }

    /// <summary>Cowboy records, as the saved game writes them.</summary>
    public List<JsonElement>? GiveCharacter { get; set; }

    /// <summary>Reads one operation of a content file, refusing fields it does not know.</summary>
    internal static OperationForm From(JsonAsset o) => o.ReadWhole(o => new OperationForm
    {
        Pickup = o.Has("Pickup") ? o.List("Pickup").Select(i => i.ReadWhole(i => new ItemAmountForm { Item = i.Text("Item"), Amount = i.Int("Amount") })).ToList() : null,
        Prompt = o.OptionalObject("Prompt")?.ReadWhole(p => new PromptForm
        {
            Title = p.Text("Title"), Description = p.Text("Description"), Thumbnail = p.OptionalText("Thumbnail") ?? "GoodThumbnail",
        }),
        SetGameState = o.OptionalText("SetGameState"),
        NewDialogue = o.OptionalText("NewDialogue"),
        AudioEffect = o.OptionalText("AudioEffect"),
        InstantFade = o.Has("InstantFade") ? o.Bool("InstantFade") : null,
        GiveCharacter = o.Elements("GiveCharacter"),
    });

    public sealed class ItemAmountForm
    {
        public string Item { get; set; } = "";
        public int Amount { get; set; }
    }

    public sealed class PromptForm
    {
        public string Title { get; set; } = "";
        public string Description { get; set; } = "";
        public string Thumbnail { get; set; } = "GoodThumbnail";
    }
}
