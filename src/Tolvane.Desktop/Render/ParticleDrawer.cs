using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>Draws live particles; called inside the 3D pass with the camera set.</summary>
public static class ParticleDrawer
{
    public static void Draw(Scene scene)
    {
    }
}
