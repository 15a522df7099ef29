using System.Numerics;

namespace Tolvane.Engine;

/// <summary>The one way materials are made, so every model shades alike.</summary>
public static class Materials
{
    /// <summary>Neutral ramp: recolouring the main colour alone (as themes do) keeps the shading right.</summary>
    public static readonly Color DefaultHighlight = Color.white;
    public static readonly Color DefaultShadow = new(0.6f, 0.6f, 0.65f, 1f);
    public static readonly Color DefaultRim = new(1f, 1f, 1f, 0.35f);

    /// <summary>A toon material; the main colour is made opaque. Ramp colours default to the neutral ones.</summary>
    public static Material Toon(string name, Color main, Color? highlight = null, Color? shadow = null, Color? rim = null)
    {
        main.a = 1f;
        var m = new Material(name, ShaderName.Toon);
        m.SetColor(ShaderProperty.Color, main);
        m.SetColor(ShaderProperty.HColor, highlight ?? DefaultHighlight);
        m.SetColor(ShaderProperty.SColor, shadow ?? DefaultShadow);
        m.SetColor(ShaderProperty.RimColor, rim ?? DefaultRim);
        return m;
    }

    /// <summary>A toon material of the colour 0xRRGGBB with the neutral ramp.</summary>
    public static Material Toon(string name, int rgb) => Toon(name, Color.FromRgb(rgb));

    /// <summary>A toon material on the block sheet, showing <paramref name="sheetPicture"/>.</summary>
    public static Material Blocks(string name, Color main, Vector4 sheetPicture, Color? highlight = null, Color? shadow = null, Color? rim = null)
    {
        var m = Toon(name, main, highlight, shadow, rim);
        m.Shader = ShaderName.Blocks;
        m.SetVector(ShaderProperty.OffsetPB, sheetPicture);
        return m;
    }

    /// <summary>A flat, unlit colour 0xRRGGBB.</summary>
    public static Material Unlit(string name, int rgb) => Unlit(name, Color.FromRgb(rgb));

    /// <summary>A flat, unlit colour (opaque).</summary>
    public static Material Unlit(string name, Color color)
    {
        color.a = 1f;
        var m = new Material(name, ShaderName.Unlit);
        m.SetColor(ShaderProperty.Color, color);
        return m;
    }
}
