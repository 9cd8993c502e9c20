namespace Halvex.Cobbleway;

/// <summary>Design of one row of an upgrade popup: its texts, icon and which parameter it levels up.</summary>
[DataOptional]
public sealed class UpgradableParamMaster : IDesignChecked
{
    string title = "";
    string description = "";
    string unitFormat = "";
    string iconSprite = "";
    UpgradableParamType paramType = UpgradableParamType.Fame;
    bool hasIntValue = true;

    public string Title { get => title; init => title = value; }
    public string Description { get => description; init => description = value; }

    /// <summary>Format of the shown value with placeholder {0}; empty shows the bare value.</summary>
    public string UnitFormat { get => unitFormat; init => unitFormat = value; }

    /// <summary>Name of the row's icon sprite; empty for none.</summary>
    public string IconSprite { get => iconSprite; init => iconSprite = value; }

    public UpgradableParamType ParamType { get => paramType; init => paramType = value; }

    /// <summary>Show the whole-number value (queue sizes) rather than the two-decimal one.</summary>
    public bool HasIntValue { get => hasIntValue; init => hasIntValue = value; }

    public void CheckDesign(DesignCheck check)
    {
        if (iconSprite.Length > 0 && !KnownSprites.Has(iconSprite))
            check.Fail(nameof(iconSprite), $"names the sprite \"{iconSprite}\", which the art does not draw");
    }
}
