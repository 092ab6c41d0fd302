using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace ThirtyOne.Bench;

/// A window process under measurement: its report lines, CPU time and peak memory.
internal sealed class Child : IDisposable
{
    // Linux reports CPU time in clock ticks of 1/100 s (sysconf(_SC_CLK_TCK) on every usual build).
    public const double TicksPerSecond = 100;

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();
    private readonly Stopwatch _sinceStart;

    private Child(Process process, Stopwatch sinceStart)
    {
        _process = process;
        _sinceStart = sinceStart;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) _lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => _process.Id;
    public bool Exited => _process.HasExited;

    /// Every line read so far.
    public IReadOnlyList<string> Seen => _seen;

    public static Child Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string> env)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env) info.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {file}");
        return new Child(process, clock);
    }

    /// The next line that matches, or null after the timeout; earlier lines are kept in Seen.
    public string? WaitLine(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            if (!_lines.TryTake(out var line, left)) return null;
            _seen.Add(line);
            if (match(line)) return line;
        }
    }

    public string? WaitPrefix(string prefix, TimeSpan timeout) => WaitLine(l => l.StartsWith(prefix, StringComparison.Ordinal), timeout);

    /// Like WaitLine, and also reports the wall time since the process was started.
    public (string? line, double wallMs) WaitPrefixTimed(string prefix, TimeSpan timeout)
    {
        var line = WaitPrefix(prefix, timeout);
        return (line, _sinceStart.Elapsed.TotalMilliseconds);
    }

    /// Reads lines already waiting, without blocking.
    public void Drain()
    {
        while (_lines.TryTake(out var line)) _seen.Add(line);
    }

    /// utime + stime of all threads, in clock ticks.
    public long CpuTicks()
    {
        var stat = File.ReadAllText($"/proc/{Id}/stat");
        // The command name may hold spaces; the fields after it are plain.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Field 3 is the state; utime and stime are fields 14 and 15 of the whole line.
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// CPU use in per cent of one core over the given time.
    public double CpuPercent(TimeSpan over)
    {
        long before = CpuTicks();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(over);
        long after = CpuTicks();
        return (after - before) / TicksPerSecond / clock.Elapsed.TotalSeconds * 100;
    }

    /// Peak resident memory so far, in kB.
    public long PeakKb() => StatusKb("VmHWM:");

    private long StatusKb(string key)
    {
        foreach (var line in File.ReadLines($"/proc/{Id}/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return -1;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { /* already gone */ }
        _process.Dispose();
    }
}
