using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine;
using Color = Tolvane.Engine.Color;

namespace Tolvane.Desktop;

/// <summary>
/// The program's icon: the entry scene's badge (gold rim, sky and sun, layered ground with blocks, the
/// digger in its shaft, gems), drawn in code so that no image file is needed to open the window. The Linux
/// release folder ships the same picture as tolvane.png for its desktop entry; a test keeps the two equal.
/// </summary>
public static class AppIcon
{
    public const int FileSize = 256;
    const int WindowSize = 128;
    // The badge's own units: 344 across, y down, centred.
    const float Across = 344f;
    const int Samples = 4;

    static readonly Color Ink = Color.FromRgb(0x0C121A);

    abstract record Shape(Color Colour)
    {
        public abstract bool Covers(Vector2 p);
    }

    // A disc, or only its part below the line that leaves the given fraction of its height filled.
    sealed record Disc(Vector2 Centre, float Diameter, Color Colour, float Fill = 1f) : Shape(Colour)
    {
        public override bool Covers(Vector2 p)
        {
            float r = Diameter * 0.5f;
            return Vector2.DistanceSquared(p, Centre) <= r * r && p.Y >= Centre.Y + r - Diameter * Fill;
        }
    }

    sealed record Box(Vector2 Centre, Vector2 Size, Color Colour, float Corner) : Shape(Colour)
    {
        public override bool Covers(Vector2 p)
        {
            var q = Vector2.Abs(p - Centre) - Size * 0.5f + new Vector2(Corner);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) <= Corner;
        }
    }

    sealed record Gem(Vector2 Centre, float Size, Color Colour) : Shape(Colour)
    {
        public override bool Covers(Vector2 p)
        {
            var d = Vector2.Abs(p - Centre) / (Size * 0.5f);
            return d.X + d.Y * 0.8f <= 1f;
        }
    }

    // The drill: a point downwards.
    sealed record Point(Vector2 Tip, float Width, float Height, Color Colour) : Shape(Colour)
    {
        public override bool Covers(Vector2 p)
        {
            float t = (Tip.Y - p.Y) / Height;
            return t >= 0f && t <= 1f && MathF.Abs(p.X - Tip.X) <= t * Width * 0.5f;
        }
    }

    static readonly Shape[] Badge = Build();

    static Shape[] Build()
    {
        var shapes = new List<Shape>
        {
            new Disc(Vector2.Zero, 344f, Ink),
            new Disc(Vector2.Zero, 330f, Color.FromRgb(0xF2B33D)),
            new Disc(Vector2.Zero, 312f, Color.FromRgb(0xC98A24)),
            new Disc(Vector2.Zero, 300f, Color.FromRgb(0x7CC8E8)),
            new Disc(Vector2.Zero, 300f, Color.FromRgb(0xB4E3F2), 0.62f),
            new Disc(new Vector2(62f, -66f), 58f, Color.FromRgb(0xFFE27A)),
            new Disc(new Vector2(62f, -66f), 40f, Color.FromRgb(0xFFF3B8)),
            new Disc(new Vector2(-66f, -58f), 34f, Color.FromRgb(0xF4FBFF)),
            new Disc(new Vector2(-40f, -62f), 44f, Color.FromRgb(0xF4FBFF)),
            new Disc(new Vector2(-16f, -56f), 30f, Color.FromRgb(0xF4FBFF)),
            new Disc(Vector2.Zero, 300f, Color.FromRgb(0x5DBB4E), 0.5f),
            new Disc(Vector2.Zero, 300f, Color.FromRgb(0x9A6238), 0.465f),
            new Disc(Vector2.Zero, 300f, Color.FromRgb(0x7A4B2A), 0.3f),
            new Disc(Vector2.Zero, 300f, Color.FromRgb(0x5B3820), 0.14f),
        };
        var blockColours = new[] { Color.FromRgb(0xD89B52), Color.FromRgb(0xC9853F), Color.FromRgb(0xB06A33) };
        int n = 0;
        foreach (var (y, half) in new[] { (30f, 3), (66f, 3), (102f, 2) })
            for (int i = -half; i <= half; i++)
            {
                if (i == 0) continue;
                var c = Color.Lerp(blockColours[(n++ + i + 3) % 3], Ink, y / 400f);
                shapes.Add(new Box(new Vector2(36f * i, y), new Vector2(32f, 30f), c, 7f));
            }
        shapes.Add(new Box(new Vector2(0f, 48f), new Vector2(30f, 86f), Color.FromRgb(0x3A2416), 8f));
        shapes.Add(new Box(new Vector2(0f, 62f), new Vector2(34f, 24f), Color.FromRgb(0xF2B33D), 8f));
        shapes.Add(new Box(new Vector2(0f, 56f), new Vector2(16f, 10f), Color.FromRgb(0x2A3A4A), 3f));
        shapes.Add(new Point(new Vector2(0f, 90f), 18f, 16f, Color.FromRgb(0xD7DEE4)));
        shapes.Add(new Gem(new Vector2(-72f, 102f), 30f, Color.FromRgb(0x4FE3F0)));
        shapes.Add(new Gem(new Vector2(74f, 100f), 26f, Color.FromRgb(0xF05BD3)));
        shapes.Add(new Gem(new Vector2(-30f, 128f), 22f, Color.FromRgb(0x7CF07C)));
        return shapes.ToArray();
    }

    /// <summary>The icon as RGBA bytes, row by row from the top, each pixel the mean of a few samples.</summary>
    public static byte[] Pixels(int size)
    {
        var rgba = new byte[size * size * 4];
        float unit = Across / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) * unit - Across * 0.5f, (y + (sy + 0.5f) / Samples) * unit - Across * 0.5f);
                        for (int s = Badge.Length - 1; s >= 0; s--)
                        {
                            if (!Badge[s].Covers(p)) continue;
                            var c = Badge[s].Colour;
                            r += c.r; g += c.g; b += c.b; a += 1f;
                            break;
                        }
                    }
                int o = (y * size + x) * 4;
                // Colour is the mean over the covered samples, so the edge fades out instead of darkening.
                float k = a > 0f ? 1f / a : 0f;
                rgba[o] = ToByte(r * k);
                rgba[o + 1] = ToByte(g * k);
                rgba[o + 2] = ToByte(b * k);
                rgba[o + 3] = ToByte(a / (Samples * Samples));
            }
        return rgba;
    }

    static byte ToByte(float f) => (byte)System.Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>
    /// Starts drawing the window's icon on a worker (about a tenth of a second of arithmetic, as long as
    /// opening the window takes), for <see cref="SetOnWindow"/> once the window is open.
    /// </summary>
    public static Task<byte[]> StartDrawing() => Task.Run(() => Pixels(WindowSize));

    /// <summary>Gives the open window its icon, as <paramref name="drawing"/> draws it.</summary>
    public static void SetOnWindow(Task<byte[]> drawing)
    {
        var image = ToImage(drawing.GetAwaiter().GetResult(), WindowSize);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>A raylib image of the icon (CPU memory only: no window needed); the caller unloads it.</summary>
    public static Image ToImage(int size) => ToImage(Pixels(size), size);

    static unsafe Image ToImage(byte[] pixels, int size)
    {
        var data = Raylib.MemAlloc((uint)pixels.Length);
        Marshal.Copy(pixels, 0, (nint)data, pixels.Length);
        return new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
