using ThirtyOne.Desktop;

NativeMemory.KeepSmall();
var options = DesktopOptions.Parse(args, Environment.GetEnvironmentVariable);
if (options == null)
{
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
using var log = FileLog.Open(options.LogPath);
RaylibTrace.RouteTo(log);
log.Log($"thirty-one starting; seed {options.Seed?.ToString() ?? "none"}, preferences {options.PrefsPath}");
try
{
    return DesktopApp.Run(options, log);
}
catch (Exception e)
{
    // Every change was saved when it was made, so nothing is lost; the details go to the log.
    log.Log("fatal: " + e);
    log.Warn($"internal error: {e.Message} (details in {options.LogPath})");
    return 70;
}
