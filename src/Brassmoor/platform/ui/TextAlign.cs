/*
 * Horizontal text placement; the zero value is Left, though Label starts with Center.
 */
namespace Brassmoor.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
