namespace Tolvane.Desktop;

/// <summary>The engine's float colours as the window layer's bytes.</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color From(Engine.Color c, bool opaque = false)
        => new(Byte(c.r), Byte(c.g), Byte(c.b), opaque ? (byte)255 : Byte(c.a));

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
