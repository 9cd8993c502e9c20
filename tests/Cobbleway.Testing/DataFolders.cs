using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cobbleway.Testing;

/// <summary>The repository's data folder, and throw-away copies of it to break.</summary>
static class DataFolders
{
    /// <summary>The data/ folder of the source tree, found from this file's own path.</summary>
    public static string Repository([CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "data");
            if (File.Exists(Path.Combine(candidate, "settings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("No data/ folder above " + here);
    }
}

/// <summary>A copy of the real data in a temporary folder, deleted afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public readonly string path = Path.Combine(Path.GetTempPath(), "cobbleway-data-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder(bool copyRealData = true)
    {
        Directory.CreateDirectory(path);
        if (!copyRealData) return;
        foreach (string f in Directory.GetFiles(DataFolders.Repository(), "*.json"))
            File.Copy(f, Path.Combine(path, Path.GetFileName(f)));
    }

    public void Write(string file, string text) => File.WriteAllText(Path.Combine(path, file), text);

    public void Delete(string file) => File.Delete(Path.Combine(path, file));

    /// <summary>Changes one file's JSON (comments dropped) and writes it back.</summary>
    public void Edit(string file, Action<JsonNode> change)
    {
        string full = Path.Combine(path, file);
        JsonNode node = JsonNode.Parse(File.ReadAllText(full), documentOptions: readOptions)!;
        change(node);
        File.WriteAllText(full, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }
}
