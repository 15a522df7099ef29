namespace Tolvane.Engine;

/// <summary>The frame loop with a fixed time step, scripted input and no backend: tests and benchmarks.</summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(Runtime? runtime = null, float timeStep = 1f / 60f, IInputSource? input = null)
        : base(runtime ?? new Runtime(), input)
    {
        TimeStep = timeStep;
    }

    public float TimeStep { get; set; }

    public void StepFrame() => Step(TimeStep);

    /// <summary>Runs frames until <paramref name="frames"/> have passed or a quit is asked for.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested && !HasQuit; i++) Step(TimeStep);
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / TimeStep - 1e-4f));
}
