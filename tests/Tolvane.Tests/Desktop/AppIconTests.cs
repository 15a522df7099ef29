/*
 * Compares the icon AppIcon draws with the PNG kept under packaging/linux, and checks the
 * drawing's alpha at four points. The comparison finds the repository from the test binaries,
 * decodes the shipped file into the byte layout of AppIcon.Pixels, and on a mismatch exports the
 * new drawing to out/icon before it fails.
 */
using Raylib_cs;
using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

public class AppIconTests
{
    static string Repository()
    {
        // Climbs from the binaries' folder until the solution file turns up, so the depth of the
        // build output does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tolvane.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Tolvane.slnx above the test binaries");
    }

    [Fact]
    public void The_shipped_icon_file_is_the_icon_the_window_gets()
    {
        var repo = Repository();
        var shipped = Path.Combine(repo, "packaging", "linux", "tolvane.png");
        var drawn = AppIcon.Pixels(AppIcon.FileSize);

        // Stays null when the file is missing or has another size, so both count as a mismatch and
        // still export the drawing.
        byte[]? file = null;
        if (File.Exists(shipped))
        {
            var image = Raylib.LoadImage(shipped);
            try
            {
                if (image.Width == AppIcon.FileSize && image.Height == AppIcon.FileSize)
                {
                    file = new byte[drawn.Length];
                    for (int y = 0, o = 0; y < image.Height; y++)
                        for (int x = 0; x < image.Width; x++, o += 4)
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            (file[o], file[o + 1], file[o + 2], file[o + 3]) = (c.R, c.G, c.B, c.A);
                        }
                }
            }
            finally { Raylib.UnloadImage(image); }
        }
        bool same = file != null && file.AsSpan().SequenceEqual(drawn);
        var fresh = Path.Combine(repo, "out", "icon", "tolvane.png");
        if (!same)
        {
            // Leave the new drawing where it can be looked at and copied over the shipped file.
            Directory.CreateDirectory(Path.GetDirectoryName(fresh)!);
            var image = AppIcon.ToImage(AppIcon.FileSize);
            Raylib.ExportImage(image, fresh);
            Raylib.UnloadImage(image);
        }
        Assert.True(same, $"{shipped} is not the icon drawn in code; the drawing is in {fresh}");
    }

    [Fact]
    public void The_icon_is_round_and_opaque_inside()
    {
        var px = AppIcon.Pixels(64);
        // Four bytes a pixel, row by row, alpha last: (32, 2) reads byte (2 * 64 + 32) * 4 + 3 =
        // 643.
        byte Alpha(int x, int y) => px[(y * 64 + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(63, 63));
        Assert.Equal(255, Alpha(32, 32));
        Assert.Equal(255, Alpha(32, 2));
    }
}
