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
