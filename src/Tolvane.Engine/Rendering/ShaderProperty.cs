namespace Tolvane.Engine;

/// <summary>
/// The names of the values a material or property block carries and the backend's shaders read.
/// Game code and backend both name them through here, so a renamed uniform cannot go half-unnoticed.
/// </summary>
public static class ShaderProperty
{
    /// <summary>Main colour.</summary>
    public const string Color = "_Color";
    /// <summary>Highlight colour of the toon ramp.</summary>
    public const string HColor = "_HColor";
    /// <summary>Shadow colour of the toon ramp.</summary>
    public const string SColor = "_SColor";
    /// <summary>Rim light colour; its alpha is the rim's strength.</summary>
    public const string RimColor = "_RimColor";
    /// <summary>The block sheet's picture: corner in xy, size in zw.</summary>
    public const string OffsetPB = "_OffsetPB";
    /// <summary>The sky's tint.</summary>
    public const string TintColor = "_TintColor";
}

/// <summary>The shaders a material can ask for; the backend has one program for each.</summary>
public static class ShaderName
{
    /// <summary>Lit toon shading with a rim.</summary>
    public const string Toon = "Toon";
    /// <summary>Toon shading that samples the cracked-block sheet at <see cref="ShaderProperty.OffsetPB"/>.</summary>
    public const string Blocks = "Blocks";
    /// <summary>Flat colour, for effects.</summary>
    public const string Unlit = "Unlit";
    public const string Sky = "Sky";
}
