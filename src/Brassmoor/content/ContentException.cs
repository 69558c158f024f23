namespace Brassmoor.Content;

/// <summary>
/// The content cannot be used. The message names the file, the asset and what is wrong, one fault
/// a line, so the program can print it and stop.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string asset, string problem)
        : this(new[] { new ContentFault(file, asset, problem) })
    {
    }

    public ContentException(IReadOnlyList<ContentFault> faults)
        : base(string.Join("\n", faults))
    {
        Faults = faults;
    }

    public IReadOnlyList<ContentFault> Faults { get; }
}
