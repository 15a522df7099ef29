namespace Tolvane.Engine;

/// <summary>
/// A named stretch of animation time that carries timed events. It plays while a bool parameter is true
/// (<see cref="WhileBool"/>), or once each time a trigger is set (<see cref="OnTrigger"/>), or when
/// <see cref="Animator.Play"/> starts it. A looping clip repeats every <see cref="Length"/> seconds, and its
/// events fire once per repeat: a 1.2 s loop with an event at 0.5 fires 0.6 s after it starts and every
/// 1.2 s after that, for as long as it plays.
/// </summary>
public sealed class AnimatorClip
{
    internal readonly List<(float at, Action callback)> Events = new();
    internal bool Done, StartPending;

    internal AnimatorClip(string name, float length, bool loop, string? whileBool, string? onTrigger)
    {
        Name = name;
        Length = length > 0f ? length : 1e-3f;
        Loop = loop;
        WhileBool = whileBool;
        OnTrigger = onTrigger;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public string? WhileBool { get; }
    public string? OnTrigger { get; }

    public bool IsPlaying { get; internal set; }
    /// <summary>Animation seconds since the clip last started.</summary>
    public float Elapsed { get; internal set; }
    /// <summary>Position within the current pass, 0 to 1.</summary>
    public float NormalizedTime => Loop ? Elapsed % Length / Length : MathX.Clamp01(Elapsed / Length);
}
