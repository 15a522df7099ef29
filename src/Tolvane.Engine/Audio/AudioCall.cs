using System.Globalization;

namespace Tolvane.Engine;

/// <summary>One request an output received: what, on which source, which clip, at what volume, when (unscaled seconds).</summary>
public readonly record struct AudioCall(AudioCallKind Kind, AudioSource Source, AudioClip? Clip, float Volume, bool Loop, float At)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Kind} {Clip?.name ?? "(no clip)"} volume {Volume:0.###}{(Loop ? " loop" : "")} at {At:0.###}");
}
