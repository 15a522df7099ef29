using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>Draws the interface widgets of a scene over the 3D view.</summary>
public static class UiDrawer
{
    public static void Draw(Scene scene, int screenWidth, int screenHeight, Raylib_cs.Font font)
    {
    }
}
