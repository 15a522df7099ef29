using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Runs the game's code once on a worker while the window opens and the scene loads, so that the
/// runtime has compiled it before the game needs it: a game of its own, headless and unseen (its own
/// runtime, in-memory preferences, no sound, nothing written), built and stepped a few frames, then
/// walked into the digging zone to break its first blocks. The real game's first frames then run
/// compiled code instead of compiling it as they go. Pointless where the code is compiled ahead of time.
/// </summary>
public sealed class CodeWarmUp : IDisposable
{
    /// <summary>Frames of the unseen game the first frames wait for: its scene built and started.</summary>
    const int FirstFrames = 3;
    /// <summary>Long enough to ride down and break the first blocks, as the first dig trip does.</summary>
    const int DigFrames = 600;

    readonly GameContent _content;
    readonly Thread _thread;
    readonly ManualResetEventSlim _started = new();
    volatile bool _stop;

    CodeWarmUp(GameContent content)
    {
        _content = content;
        _thread = new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Starts the warm-up, or gives null where the code was compiled ahead of time.</summary>
    public static CodeWarmUp? Start(GameContent content) => RuntimeFeature.IsDynamicCodeCompiled ? new CodeWarmUp(content) : null;

    /// <summary>Waits (at most <paramref name="max"/>) until the unseen game has built and started its scene.</summary>
    public void WaitForStart(TimeSpan max) => _started.Wait(max);

    void Run()
    {
        try
        {
            BindEntryPoints(typeof(Raylib));
            BindEntryPoints(typeof(Rlgl));
            var rt = new Runtime(seed: 1);
            rt.Services.Set<IAudioOutput>(new SilentAudioOutput());
            var keys = new Keys();
            using var host = new HeadlessHost(rt, 1f / 60f, keys);
            host.LoadScene(r => GameScene.Build(r, new GameSceneOptions { Content = _content }));
            for (int i = 0; i < FirstFrames; i++) host.StepFrame();
            _started.Set();
            for (int i = 0; i < DigFrames && !_stop; i++)
            {
                // To the digging zone, then down into the field.
                keys.Right = i is >= 30 and < 69;
                keys.Down = i >= 330;
                host.StepFrame();
            }
        }
        // The unseen game is only a warm-up: whatever goes wrong in it is no concern of the real one.
        catch (Exception) { }
        finally { _started.Set(); }
    }

    /// <summary>
    /// Binds every entry point of the window layer now. Each is bound at its first call, and binding makes a
    /// little garbage: a first call in play (a hint fading in, the first pause) would allocate in its frame.
    /// </summary>
    static void BindEntryPoints([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type calls)
    {
        foreach (var m in calls.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
            // An entry point this build of the library lacks fails at its call, as it always would.
            try { Marshal.Prelink(m); }
            catch (EntryPointNotFoundException) { }
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        _started.Dispose();
    }

    sealed class Keys : IInputSource
    {
        public bool Right, Down;

        public void Sample(InputFrame frame, Clock clock)
        {
            frame.KeysHeld[(int)Key.Right] = Right;
            frame.KeysHeld[(int)Key.Down] = Down;
        }
    }
}
