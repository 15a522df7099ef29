namespace Tolvane.Engine;

/// <summary>The runtime's sound output; a run that set none gets a silent one, kept in its services so its record can be read.</summary>
public static class AudioOutput
{
    public static IAudioOutput Of(Runtime runtime)
    {
        var output = runtime.Services.Get<IAudioOutput>();
        if (output != null) return output;
        var silent = new SilentAudioOutput();
        runtime.Services.Set<IAudioOutput>(silent);
        return silent;
    }
}
