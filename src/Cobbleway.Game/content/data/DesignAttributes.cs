namespace Halvex.Cobbleway;

// Declarations the design-data loader reads off the asset classes. They keep each asset's rules
// next to its fields, so the one loader can check every asset the same way.

/// <summary>
/// The field has a default in a newly created asset and may be left out of the data file.
/// On a class: every field of the class may be left out.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, Inherited = false)]
public sealed class DataOptionalAttribute : Attribute { }

/// <summary>
/// The field is worked out when the data is loaded (see <see cref="IDesignChecked"/>) and must not
/// be written in the data file.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataComputedAttribute : Attribute { }

/// <summary>
/// An array (or text) needs at least this many entries (characters): either a fixed number, or the
/// value of another whole-number field of the same asset.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataMinLengthAttribute : Attribute
{
    public readonly int length;
    public readonly string? lengthField;

    public DataMinLengthAttribute(int length) { this.length = length; }
    public DataMinLengthAttribute(string lengthField) { this.lengthField = lengthField; }
}

/// <summary>The number (or every number of the array) is at least this value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataMinAttribute : Attribute
{
    public readonly double min;
    public DataMinAttribute(double min) { this.min = min; }
}

/// <summary>The number (or every number of the array) is greater than this value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataAboveAttribute : Attribute
{
    public readonly double bound;
    public DataAboveAttribute(double bound) { this.bound = bound; }
}

/// <summary>The number (or every number of the array) is at most this value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataMaxAttribute : Attribute
{
    public readonly double max;
    public DataMaxAttribute(double max) { this.max = max; }
}

/// <summary>
/// An asset with rules the field declarations cannot say (relations between fields), or with
/// fields worked out from the others. Called once after every file is read and every reference resolved.
/// </summary>
public interface IDesignChecked
{
    void CheckDesign(DesignCheck check);
}
