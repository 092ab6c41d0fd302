using System.Diagnostics;

namespace ThirtyOne.Tests;

/// An Xvfb server of the collection's own, so window tests of different collections run side by
/// side without sharing a pointer, a focus or a stacking order. The server picks a free display
/// number itself (-displayfd) and writes it to its standard output. It never resets (-noreset):
/// a reset after one test's last window closed could refuse the next test's game as it starts.
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay()
    {
        var info = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            _server = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("the window tests need Xvfb: tests/run.sh installs it", e);
        }
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Name = ":" + number.Result.Trim();
    }

    /// The value for DISPLAY.
    public string Name { get; }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}

/// Window tests on displays of their own; the collections run beside each other and the scenes'.
[CollectionDefinition(Collections.WindowInput)]
public sealed class WindowInputTests : ICollectionFixture<VirtualDisplay>;

[CollectionDefinition(Collections.WindowStart)]
public sealed class WindowStartTests : ICollectionFixture<VirtualDisplay>;

[CollectionDefinition(Collections.WindowProcesses)]
public sealed class WindowProcessTests : ICollectionFixture<VirtualDisplay>;
