using System.Numerics;
using Raylib_cs;

namespace Tolvane.Desktop;

/// <summary>
/// The blocks' 2 × 2 picture sheet, drawn at start: intact (top left), lightly cracked (top right),
/// more cracked (bottom left) and most cracked (bottom right). The pictures are near white so the
/// block's colour tints them; the same cracks grow from one picture to the next.
/// </summary>
public static class BlockSheet
{
    public const int TileSize = 256;

    public static Texture2D Create()
    {
        var sheet = CreateImage();
        var texture = Raylib.LoadTextureFromImage(sheet);
        Raylib.UnloadImage(sheet);
        // No mipmaps: their averages would mix neighbouring pictures.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>The sheet as an image in memory (no window needed).</summary>
    public static Image CreateImage()
    {
        var cracks = Cracks(new Random(7));

        var sheet = Raylib.GenImageColor(TileSize * 2, TileSize * 2, Color.White);
        for (int stage = 0; stage < 4; stage++)
        {
            var tile = Base();
            DrawCracks(ref tile, cracks, stage);
            int x = (stage % 2) * TileSize, y = (stage / 2) * TileSize;
            Raylib.ImageDraw(ref sheet, tile, new Rectangle(0, 0, TileSize, TileSize), new Rectangle(x, y, TileSize, TileSize), Color.White);
            Raylib.UnloadImage(tile);
        }
        return sheet;
    }

    /// <summary>Soft noise with a bevelled rim: light on the top and left, dark on the bottom and right.</summary>
    static unsafe Image Base()
    {
        var img = Raylib.GenImagePerlinNoise(TileSize, TileSize, 17, 31, 3.5f);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        byte* p = (byte*)img.Data;
        const int last = TileSize - 1;
        for (int y = 0; y < TileSize; y++)
            for (int x = 0; x < TileSize; x++)
            {
                byte* px = p + (y * TileSize + x) * 4;
                float v = 0.9f + (px[0] - 128) / 255f * 0.16f;
                int edge = Math.Min(Math.Min(x, y), Math.Min(last - x, last - y));
                if (edge < 4) v *= 0.72f;
                else if (edge < 16)
                {
                    bool nearTopOrLeft = Math.Min(x, y) == edge;
                    v *= nearTopOrLeft ? 1.07f : 0.86f;
                }
                byte b = (byte)Math.Clamp(v * 255f, 0f, 255f);
                px[0] = b;
                px[1] = b;
                px[2] = (byte)Math.Clamp(v * 250f, 0f, 255f);
                px[3] = 255;
            }
        return img;
    }

    /// <summary>
    /// The cracks of a blow a little off the middle: rays running out towards the rim, some with a
    /// side branch, in tile pixels. Later pictures show more of them and let them run further.
    /// </summary>
    static List<List<Vector2>> Cracks(Random rng)
    {
        var impact = new Vector2(TileSize * 0.46f, TileSize * 0.43f);
        var rays = new List<List<Vector2>>();
        var branches = new List<List<Vector2>>();
        for (int i = 0; i < 6; i++)
        {
            float angle = i * 1.05f + 0.3f + (float)(rng.NextDouble() - 0.5) * 0.5f;
            var ray = Walk(rng, impact, new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 8, 0.35f);
            rays.Add(ray);
            if (i % 2 == 0 && ray.Count > 4)
            {
                float turn = (i % 4 == 0 ? 1f : -1f) * 0.8f;
                branches.Add(Walk(rng, ray[2], Rotate(Vector2.Normalize(ray[3] - ray[2]), turn), 3, 0.3f));
            }
        }
        // Opposite rays first, so the lightly cracked picture already reads as one crack across.
        var cracks = new List<List<Vector2>> { rays[0], rays[3], rays[1], rays[4], branches[0], rays[2], rays[5] };
        cracks.AddRange(branches.Skip(1));
        return cracks;
    }

    static List<Vector2> Walk(Random rng, Vector2 from, Vector2 dir, int steps, float wobble)
    {
        var points = new List<Vector2> { from };
        for (int s = 0; s < steps; s++)
        {
            dir = Rotate(dir, (float)(rng.NextDouble() - 0.5) * 2f * wobble);
            var next = points[^1] + dir * (17f + 12f * (float)rng.NextDouble());
            // A crack ends at the bevel rather than running along it.
            if (next.X < 12f || next.Y < 12f || next.X > TileSize - 12f || next.Y > TileSize - 12f) break;
            points.Add(next);
        }
        return points;
    }

    static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    static void DrawCracks(ref Image img, List<List<Vector2>> cracks, int stage)
    {
        if (stage == 0) return;
        // How many cracks show, how far each has run and how wide they are, at this stage.
        int count = stage switch { 1 => 2, 2 => 5, _ => cracks.Count };
        int length = stage switch { 1 => 4, 2 => 5, _ => 8 };
        int thick = stage + 3;
        var halo = new Color(150, 140, 134, 255);
        var core = new Color(52, 44, 42, 255);
        for (int pass = 0; pass < 2; pass++)
            for (int k = 0; k < count; k++)
            {
                var c = cracks[k];
                int n = Math.Min(c.Count - 1, length);
                for (int i = 0; i < n; i++)
                {
                    // Narrower towards the tip, with a soft edge round a dark core.
                    int t = Math.Max(2, thick - i * thick / (n + 2));
                    if (pass == 0) Raylib.ImageDrawLineEx(ref img, c[i], c[i + 1], t + 4, halo);
                    else Raylib.ImageDrawLineEx(ref img, c[i], c[i + 1], t, core);
                }
            }
        var impact = cracks[0][0];
        if (stage >= 2) Raylib.ImageDrawCircleV(ref img, impact, 4 + stage * 2, halo);
        Raylib.ImageDrawCircleV(ref img, impact, 2 + stage * 2, core);
        if (stage == 3)
        {
            // Chipped corners.
            Raylib.ImageDrawTriangle(ref img, new Vector2(4, 4), new Vector2(4, 34), new Vector2(28, 4), core);
            Raylib.ImageDrawTriangle(ref img, new Vector2(TileSize - 4, TileSize - 4), new Vector2(TileSize - 38, TileSize - 4), new Vector2(TileSize - 4, TileSize - 26), core);
        }
    }
}
