namespace Brassmoor.Fight;

/// <summary>A text that pops up over something in the world (a treasure's find, a cowboy's damage).</summary>
public interface IFloatingText
{
    /// <summary>Shows <paramref name="text"/>; an ability text is drawn larger, in the positive or the negative colour.</summary>
    void Show(string text, bool ability, bool positiveColour);
}
