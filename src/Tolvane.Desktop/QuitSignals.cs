using System.Runtime.InteropServices;

namespace Tolvane.Desktop;

/// <summary>
/// Turns Ctrl+C, SIGTERM and SIGHUP into a request to quit at the end of the current frame, so the
/// game takes its ordinary quit path (components hear it, preferences are written). A second signal
/// while the first is still pending ends the process the usual way, in case the game is stuck.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile bool _requested;

    public bool QuitRequested => _requested;

    public static QuitSignals Listen()
    {
        var s = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { s._registrations.Add(PosixSignalRegistration.Create(signal, s.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return s;
    }

    public void Request() => _requested = true;

    void Handle(PosixSignalContext context)
    {
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
