namespace Brassmoor.Platform;

/// <summary>
/// A group of the mixer: a path ("Master", "Master/Music", "Master/Effects") and the named decibel
/// parameter that sets its volume. At or below <see cref="Mixer.SilentDecibels"/> the group is silent.
/// </summary>
public sealed class MixerGroup
{
    public MixerGroup(int index, string path, string parameter, int parent)
    {
        Index = index;
        Path = path;
        Parameter = parameter;
        Parent = parent;
    }

    public int Index { get; }
    public string Path { get; }
    public string Parameter { get; }
    /// <summary>The parent group's index; −1 for "Master".</summary>
    public int Parent { get; }
}
