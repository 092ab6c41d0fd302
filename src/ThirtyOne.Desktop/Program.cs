using ThirtyOne.Desktop;
using ThirtyOne.Engine;

if (args is [SoundProbe.Option]) return SoundProbe.Run();
StartSteps.Mark("main");
NativeMemory.KeepSmall();
ParentConsole.Attach();
var options = DesktopOptions.Parse(args, Environment.GetEnvironmentVariable, DesktopOptions.AccountHome, out var error);
if (options == null)
{
    Console.Error.WriteLine("thirty-one: " + error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Version)
{
    Console.Out.WriteLine("thirty-one " + ThirtyOne.Engine.GameVersion.Text);
    return 0;
}
if (options.Help)
{
    Console.Out.Write(options.HelpText());
    return 0;
}
StartSteps.Mark("options");
var saving = new SaveStatus();
using var instance = DesktopApp.TakeLock(options, saving, out var busy);
// A second window keeps a log of its own rather than moving aside the one the first is writing.
var logPath = busy == null ? options.Files?.Log : Path.ChangeExtension(options.Files!.Log, ".second-window.log");
using var log = FileLog.Open(logPath);
RaylibTrace.RouteTo(log);
if (options.NoFiles != null) log.Warn(options.NoFiles + "; playing without saving");
if (busy != null) log.Warn(busy);
log.Log($"thirty-one starting; seed {options.Seed?.ToString() ?? "none"}, preferences {options.Files?.Preferences ?? "none"}");
StartSteps.Mark("lock-log");
try
{
    return DesktopApp.Run(options, saving, log);
}
catch (Exception e)
{
    // Every change was saved when it was made, so nothing is lost; the details go to the log.
    log.Log("fatal: " + e);
    log.Warn($"internal error: {e.Message} (details in {logPath ?? "no log"})");
    return 70;
}
