namespace Cobbleway.Engine;

/// <summary>
/// JSON of a record's public fields, in declaration order: numbers, booleans, texts, enumerations
/// as integers, nested records as objects. Doubles and floats read back bit for bit.
/// </summary>
public static class JsonRecord
{
    /// <summary>The record's public instance fields as one JSON object.</summary>
    public static string ToJson(object record) => throw new NotImplementedException();

    /// <summary>
    /// Writes the fields present in <paramref name="json"/> over <paramref name="record"/>; fields the
    /// text lacks keep their values. Throws <see cref="FormatException"/> for text that is not a JSON object.
    /// </summary>
    public static void FromJsonOverwrite(string json, object record) => throw new NotImplementedException();
}
