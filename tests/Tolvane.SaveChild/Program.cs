using Tolvane;
using Tolvane.Engine;
using Tolvane.SaveChild;

// Writes progress through the real persistence manager and preference store as fast as it can, until it
// is killed. Usage: Tolvane.SaveChild DATA_FOLDER. Prints "start N" with the loaded counter, then each
// counter once its frame has finished; the store writes about once a second of the host's clock (every
// sixty frames), on a worker, so the file holds one of the counters printed or the one after the last.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tolvane.SaveChild DATA_FOLDER");
    return 2;
}

var folder = Path.GetFullPath(args[0]);
var log = new Log();
// As the program writes: coalesced, on a worker.
var prefs = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName), log) { BackgroundWrites = true };
var host = new HeadlessHost(new Runtime(log, prefs) { DataFolder = folder });
host.LoadScene(rt => rt.Scene!);
var scene = host.Scene!;
ProgressWriter writer = null!;
DataPersistenceManager manager = null!;
scene.Batch(() =>
{
    writer = scene.CreateObject("ProgressWriter").AddComponent<ProgressWriter>();
    manager = scene.CreateObject("DataPersistenceManager").AddComponent<DataPersistenceManager>();
});

var stdout = Console.Out;
stdout.WriteLine("start " + writer.n);
stdout.Flush();
while (true)
{
    writer.n++;
    manager.SaveGame();
    // A second key in the same frame: the store writes both in one file replacement.
    prefs.SetInt(InventoryManager.strGemsCount, writer.n);
    host.StepFrame();
    stdout.WriteLine(writer.n);
    stdout.Flush();
}
