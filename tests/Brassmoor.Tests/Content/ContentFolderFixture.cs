using System.Text.Json.Nodes;

namespace Brassmoor.Tests.Content;

/// <summary>A copy of the committed content in a temporary folder, for breaking one thing at a time.</summary>
public sealed class ContentFolderFixture : IDisposable
{
    public ContentFolderFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "brassmoor-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        foreach (var file in Directory.GetFiles(ContentLocator.Find(), "*.json"))
            File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
    }

    public string Folder { get; }

    public JsonNode Read(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Folder, file)))!;

    public void Write(string file, JsonNode node) => File.WriteAllText(Path.Combine(Folder, file), node.ToJsonString());

    /// <summary>Reads a file, lets <paramref name="change"/> alter it, and writes it back.</summary>
    public void Edit(string file, Action<JsonNode> change)
    {
        var node = Read(file);
        change(node);
        Write(file, node);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
