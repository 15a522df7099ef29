using Tolvane.Engine;

namespace Tolvane;

/// <summary>The interface's way out of the program: the host's own quit, so progress is saved on the way.</summary>
public static class GameQuit
{
    public static void Request(Scene scene)
    {
        scene.Runtime.Log.Write("The player quit from the interface");
        scene.Runtime.Services.Get<GameHost>()?.RequestQuit();
    }
}
