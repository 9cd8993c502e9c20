using System.Text.Json;
using System.Text.Unicode;

namespace Cobbleway.Engine;

/// <summary>A store whose keys can be listed, in the order they were first set.</summary>
public interface IPreferenceEntries
{
    IReadOnlyDictionary<string, string> Entries { get; }
}

/// <summary>
/// The text form of a whole preference store: one JSON object of key to text, indented. The save
/// file and an exported copy of it are written by the same code, so the two are the same bytes.
/// </summary>
public static class PreferenceFile
{
    public static byte[] ToBytes(IEnumerable<KeyValuePair<string, string>> entries)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in entries) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the text of a store into <paramref name="into"/> (cleared first); false with the reason when it is not a store.</summary>
    public static bool TryParse(byte[] bytes, Dictionary<string, string> into, out string error)
    {
        into.Clear();
        // Bytes that are no UTF-8 inside a text would fail only when the text is read.
        if (!Utf8.IsValid(bytes)) { error = "not valid UTF-8 text"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) { into.Clear(); error = $"the value of '{p.Name}' is not a text"; return false; }
                into[p.Name] = p.Value.GetString()!;
            }
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            into.Clear();
            error = ex.Message;
            return false;
        }
    }
}
