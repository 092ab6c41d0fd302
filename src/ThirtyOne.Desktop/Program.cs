using ThirtyOne.Desktop;

NativeMemory.KeepSmall();
var options = DesktopOptions.Parse(args, Environment.GetEnvironmentVariable);
if (options == null)
{
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.Out.Write(options.HelpText());
    return 0;
}
using var log = FileLog.Open(options.LogPath);
RaylibTrace.RouteTo(log);
log.Log($"thirty-one starting; seed {options.Seed?.ToString() ?? "none"}, preferences {options.PrefsPath}");
return DesktopApp.Run(options, log);
