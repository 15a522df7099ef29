using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The first exception a recorded session logs puts the log and the session's recording into a folder
/// of their own under reports/ in the data folder, and the log says where; at quit both are copied
/// there again, whole. A player sends that folder with a bug report.
/// </summary>
public sealed class BugReport
{
    readonly Runtime _rt;
    readonly RecordingInput _recording;
    readonly string _recordingPath;
    bool _tried;

    BugReport(Runtime rt, RecordingInput recording, string recordingPath)
    {
        _rt = rt;
        _recording = recording;
        _recordingPath = recordingPath;
    }

    /// <summary>The report's folder once one was written.</summary>
    public string? Folder { get; private set; }

    public static BugReport Watch(Runtime rt, RecordingInput recording, string recordingPath)
    {
        var report = new BugReport(rt, recording, recordingPath);
        rt.Log.ExceptionLogged += report.OnException;
        return report;
    }

    void OnException()
    {
        // Once a session: a fault that repeats every frame must not fill the disk.
        if (_tried) return;
        _tried = true;
        try
        {
            var reports = Path.Combine(_rt.DataFolder!, SessionRecordings.ReportsFolderName);
            var folder = Path.Combine(reports, "report-" + SessionRecordings.Stamp());
            Directory.CreateDirectory(folder);
            SessionRecordings.Prune(reports, "report-*", SessionRecordings.KeptReports, _rt.Log, directories: true);
            _recording.Flush();
            Copy(folder);
            Folder = folder;
            // A warning, so that the terminal shows it by default, beside the exception.
            _rt.Log.Warning($"Bug report: the log and this session's recording were copied to {folder}; please send that folder with a description of what happened");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _rt.Log.Warning($"Bug report: could not be written: {e.Message}");
        }
    }

    /// <summary>At quit, with the recording closed: the report gets the whole log and recording.</summary>
    public void Finish()
    {
        _rt.Log.ExceptionLogged -= OnException;
        if (Folder == null) return;
        try { Copy(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _rt.Log.Warning($"Bug report: could not be completed: {e.Message}");
        }
    }

    void Copy(string folder)
    {
        if (File.Exists(_recordingPath))
        {
            // The session is still writing it.
            using var from = new FileStream(_recordingPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var to = File.Create(Path.Combine(folder, Path.GetFileName(_recordingPath)));
            from.CopyTo(to);
        }
        var lines = _rt.Log.Lines.Select(Log.StripTags);
        File.WriteAllLines(Path.Combine(folder, "log.txt"), lines);
    }
}
