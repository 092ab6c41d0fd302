/*
 * Starts a child process that saves preferences to one path, kills it after a short delay, then
 * loads the file here to check it. The path is shared by all rounds, so each new writer starts
 * from what the killed one left.
 */
using System.Diagnostics;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Tests;

[Collection(Collections.Processes)]
[Trait("Category", "Slow")]
public class KillTests
{
    /// A writer killed at random moments mid-save leaves the old file or the new one, whole.
    [Fact]
    public void A_process_killed_while_saving_never_leaves_half_a_file()
    {
        var dir = Directory.CreateTempSubdirectory("kill").FullName;
        var path = Path.Combine(dir, "preferences.json");
        var writer = typeof(Sim.SimArgs).Assembly.Location;
        var random = new Random(7);
        int last = -1;
        try
        {
            for (int round = 0; round < 200; round++)
            {
                using var process = Process.Start(new ProcessStartInfo("dotnet", [writer, "--prefs-writer", path])
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!;
                // Blocks until the child prints a line, so the 0 to 14 ms delay doesn't run out
                // while the runtime is still starting.
                process.StandardOutput.ReadLine();
                Thread.Sleep(random.Next(0, 15));
                process.Kill();
                process.WaitForExit();
                var log = new RecordingLog();
                var prefs = new FilePreferences(path, GameScene.PreferenceSchema, log);
                Assert.Empty(log.Warnings);
                var parts = prefs.GetString("NO_ADS").Split(':');
                // A value is a number, a colon and number % 5000 letters x: 12003 needs 2003 of
                // them, so a cut value shows. Anything else gives -1.
                int saved = parts.Length == 2 && int.TryParse(parts[0], out var n) ? n : -1;
                Assert.True(saved >= 0, $"round {round}: the file holds no saved value");
                Assert.Equal(new string('x', saved % 5000), parts[1]);
                last = saved;
            }
            Assert.True(last >= 0);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
