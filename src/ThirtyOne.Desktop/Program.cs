using ThirtyOne.Desktop;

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
using var log = FileLog.Open(options.Files?.Log);
RaylibTrace.RouteTo(log);
if (options.NoFiles != null) log.Warn(options.NoFiles + "; playing without saving");
log.Log($"thirty-one starting; seed {options.Seed?.ToString() ?? "none"}, preferences {options.Files?.Preferences ?? "none"}");
try
{
    return DesktopApp.Run(options, log);
}
catch (Exception e)
{
    // Every change was saved when it was made, so nothing is lost; the details go to the log.
    log.Log("fatal: " + e);
    log.Warn($"internal error: {e.Message} (details in {options.Files?.Log ?? "no log"})");
    return 70;
}
