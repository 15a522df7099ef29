using System.Diagnostics;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Bench;

/// <summary>
/// The game in a window as the benches that draw it open it: a fresh data folder, the shipped scene
/// driven by a scripted hand, frames uncapped unless told. Disposing quits the game, closes the window and
/// removes the folder.
/// </summary>
public sealed class WindowedGame : IDisposable
{
    readonly string _folder;
    public readonly Runtime Runtime;
    public readonly DesktopWindow Window;
    public readonly Hand Hand = new();
    public readonly GameHost Host;
    public Scene Scene => Host.Scene!;

    public WindowedGame(string bench, string content, int seed, bool msaa = false)
    {
        _folder = BenchTools.FreshFolder(bench);
        Runtime = BenchTools.GameRuntime(_folder, seed);
        Window = DesktopWindow.Open(new WindowSettings { Uncapped = true, Msaa = msaa }, Runtime.Log);
        Host = new GameHost(Runtime, Hand);
        Host.LoadScene(r => GameScene.Build(r, new GameSceneOptions { ContentFolder = content }));
    }

    /// <summary>One frame of 1/60 s: paced as the window is, stepped, drawn. Returns the step's milliseconds.</summary>
    public double Frame()
    {
        Window.FollowFrameRate(Runtime.Clock);
        long t = Stopwatch.GetTimestamp();
        Host.Step(1f / 60f);
        double step = BenchTools.MsSince(t);
        Window.DrawFrame(Host.Scene);
        return step;
    }

    public void Dispose()
    {
        Host.Quit();
        Window.Dispose();
        BenchTools.DeleteFolder(_folder);
    }
}
