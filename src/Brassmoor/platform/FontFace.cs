namespace Brassmoor.Platform;

public enum FontFace
{
    /// <summary>Running text.</summary>
    Body,
    /// <summary>Titles and big numbers.</summary>
    Title,
}
