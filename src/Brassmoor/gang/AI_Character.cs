namespace Brassmoor.Gang;

/// <summary>A cowboy of the gang or of a fight.</summary>
public class AI_Character : GameBehaviour
{
}
