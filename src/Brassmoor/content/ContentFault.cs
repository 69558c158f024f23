namespace Brassmoor.Content;

/// <summary>One thing wrong with the content: the file, the asset in it, and what is wrong.</summary>
public sealed record ContentFault(string File, string Asset, string Problem)
{
    public override string ToString() => Asset.Length == 0 ? $"{File}: {Problem}" : $"{File}: {Asset}: {Problem}";
}
