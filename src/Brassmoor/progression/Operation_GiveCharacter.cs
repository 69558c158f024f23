namespace Brassmoor.Progression;

/// <summary>The camp takes each record in order as a new cowboy of the gang (one already in it is not added twice).</summary>
public sealed class Operation_GiveCharacter : Operation
{
    public List<AI_Character.CharacterInfoSetup> CharactersToGive { get; init; } = new();

    public override bool IsGift => true;

    public override void DoOperation() => Manager_Camp.Instance.AddCowboyWithOperation(CharactersToGive);
}
