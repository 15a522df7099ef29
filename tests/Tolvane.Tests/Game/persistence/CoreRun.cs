using Tolvane.Engine;

namespace Tolvane.Tests.Game.Persistence;

/// <summary>A headless scene holding the core services as the game installs them, over a store in memory.</summary>
public sealed class CoreRun : IDisposable
{
    public CoreRun(Action<PreferenceStore>? seedStore = null)
    {
        var rt = new Runtime();
        seedStore?.Invoke(rt.Prefs);
        Host = new HeadlessHost(rt);
        Host.LoadScene(r => r.Scene!);
        CoreServices.Install(Host.Scene!);
        Host.StepFrame();
        Host.Runtime.Log.Clear();
    }

    public HeadlessHost Host { get; }
    public PreferenceStore Prefs => Host.Runtime.Prefs;
    public IReadOnlyList<string> Log => Host.Runtime.Log.Lines;

    public void Dispose() => Host.Dispose();
}
