namespace Halvex.Cobbleway;

/// <summary>
/// One design data file and the asset class it holds: either one asset (a JSON object) or a
/// catalogue of assets (a JSON array), keyed by their id field when the class has one, else by a
/// "name" each entry carries. Other assets refer to catalogue entries by that key.
/// </summary>
public sealed class DesignFile
{
    public readonly string fileName;
    public readonly Type type;
    public readonly bool isCatalog;
    public readonly bool keyedById;

    DesignFile(string fileName, Type type, bool isCatalog)
    {
        this.fileName = fileName;
        this.type = type;
        this.isCatalog = isCatalog;
        keyedById = isCatalog && HasIntId(type);
    }

    static bool HasIntId(Type type)
    {
        const System.Reflection.BindingFlags any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null; t = t.BaseType)
            if (t.GetField("id", any) is { } f) return f.FieldType == typeof(int);
        return false;
    }

    /// <summary>A file holding one asset of T.</summary>
    public static DesignFile Single<T>(string fileName) where T : class => new(fileName, typeof(T), false);

    /// <summary>A file holding a list of assets of T.</summary>
    public static DesignFile Catalog<T>(string fileName) where T : class => new(fileName, typeof(T), true);

    public override string ToString() => fileName;
}
