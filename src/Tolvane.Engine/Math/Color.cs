/*
 * Holds colours as floats for arithmetic and as bytes for storage, and converts between these, hex
 * text and HSV. Hex text is parsed into the byte form, which an implicit conversion then turns
 * into floats. Arithmetic leaves its results unclamped, so sums and products can go outside [0, 1]
 * until the conversion to bytes rounds and clamps them. The HSV conversions drop alpha, so a
 * caller that needs it must carry it across.
 */
using System.Numerics;

namespace Tolvane.Engine;

/// <summary>A working colour: four floats, normally in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>An opaque colour from 0xRRGGBB.</summary>
    public static Color FromRgb(int rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Reads "#RRGGBB" (opaque) or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color32 color)
    {
        // Set before the checks, so a false return leaves transparent black in the out parameter.
        color = default;
        if ((text.Length != 7 && text.Length != 9) || text[0] != '#') return false;
        // Parsing accepts a leading sign or spaces with some styles; only hex digits are a colour.
        foreach (char ch in text[1..]) if (!char.IsAsciiHexDigit(ch)) return false;
        // Cannot throw: the checks above leave exactly six or eight hex digits, which fit in 32
        // bits.
        uint x = uint.Parse(text[1..], System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture);
        // Makes room for an opaque alpha so both lengths unpack alike: 0xFF8000 becomes
        // 0xFF8000FF.
        if (text.Length == 7) x = (x << 8) | 0xFF;
        color = new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
        return true;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" written in code; a malformed one is a programming error.</summary>
    public static Color FromHex(string text)
        => TryParseHex(text, out var c) ? c : throw new FormatException($"\"{text}\" is not a colour written #RRGGBB or #RRGGBBAA");

    public static Color Lerp(Color x, Color y, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is scaled too: white * 0.5f is half transparent.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public Vector4 ToVector4() => new(r, g, b, a);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact comparison without tolerance; a colour with a NaN component is not equal even to
    /// itself.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";

    /// <summary>Hexcone RGB to HSV: h in [0, 1), s and v in [0, 1] for inputs in [0, 1].</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = System.Math.Max(c.r, System.Math.Max(c.g, c.b));
        float min = System.Math.Min(c.r, System.Math.Min(c.g, c.b));
        float delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        // Greys have no hue, and returning here also avoids dividing by zero below.
        if (delta <= 0f) { h = 0f; return; }
        float hh;
        // Hue is counted in sixths of the circle from red. Between magenta and red the quotient is
        // negative, so 6 is added: (1, 0, 0.5) gives -0.5 + 6 = 5.5, and h is about 0.917.
        if (max == c.r) hh = (c.g - c.b) / delta + (c.g < c.b ? 6f : 0f);
        else if (max == c.g) hh = (c.b - c.r) / delta + 2f;
        else hh = (c.r - c.g) / delta + 4f;
        h = hh / 6f;
        // A tiny negative quotient plus 6 can round to 6, which would make h exactly 1.
        if (h >= 1f) h -= 1f;
    }

    /// <summary>HSV to RGB with alpha 1. V is not clamped, so values above 1 give components above 1.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s <= 0f) return new Color(v, v, v, 1f);
        // Wraps any finite hue into one turn, so -0.25 acts as 0.75. That gives hh = 4.5, sector 4
        // and f = 0.5; with s = v = 1 the result is (0.5, 0, 1).
        float hh = (h - MathF.Floor(h)) * 6f;
        int sector = (int)MathF.Floor(hh);
        float f = hh - sector;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }
}

/// <summary>A stored colour: four bytes.</summary>
public struct Color32
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    /// <summary>
    /// Clamping comes before the cast, since a bare cast would wrap 256 to 0. A byte survives the
    /// trip to float and back, but a float does not: 0.5 becomes 128, which reads back as about
    /// 0.502.
    /// </summary>
    static byte ToByte(float f) => (byte)System.Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
