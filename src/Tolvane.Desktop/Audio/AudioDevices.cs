namespace Tolvane.Desktop;

/// <summary>
/// Whether this machine could have a sound device at all. On Linux the sound layer prints a screenful of
/// errors when it finds nothing, so it is only asked when there is a sound server's socket or a sound
/// card; elsewhere it is always asked.
/// </summary>
public static class AudioDevices
{
    public static bool MayExist(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        var runtimeDirs = new List<string>();
        var xdg = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(xdg)) runtimeDirs.Add(xdg);
        runtimeDirs.Add("/run/user/" + UserId());
        foreach (var dir in runtimeDirs)
            if (File.Exists(Path.Combine(dir, "pulse", "native")) || File.Exists(Path.Combine(dir, "pipewire-0"))) return true;
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any(p => Path.GetFileName(p).StartsWith("pcm", StringComparison.Ordinal));
    }

    static string UserId()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("Uid:", StringComparison.Ordinal))
                    return line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[1];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "0";
    }
}
