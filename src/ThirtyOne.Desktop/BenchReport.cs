using System.Diagnostics;
using System.Globalization;

namespace ThirtyOne.Desktop;

/// Figures for the benchmark program, printed to stdout only when THIRTYONE_BENCH_REPORT=1.
/// Lines: "first-frame-ms N" once; "scene busy|idle T" when the scene starts or stops having
/// something scheduled; "frames busy|still n N p50 X p99 Y alloc-per-frame A gc G" for every batch
/// of frames of one kind (busy: something scheduled; still: nothing scheduled and nothing changed;
/// G: garbage collections during the batch),
/// ending with "all" and every frame's time, so batches can be pooled. THIRTYONE_BENCH_BATCH sets
/// the busy batch's length in frames. Every 30 s a "memory" line gives the managed heap and the
/// memory the collector holds committed as of the last collection (0 before the first), the bytes
/// allocated so far, the collections of each generation and their total pause; with
/// THIRTYONE_BENCH_FULL_GC=1 a full collection runs first, so the heap is what lives.
/// Costs nothing but one flag test a frame when off.
internal sealed class BenchReport
{
    public const string Variable = "THIRTYONE_BENCH_REPORT";
    private const int StillBatch = 120;
    private static readonly TimeSpan MemoryEvery = TimeSpan.FromSeconds(30);

    private readonly Batch _busy = new("busy", BusyBatch()), _still = new("still", StillBatch);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _wasBusy;
    private long _frameStartTicks, _frameStartBytes;
    private TimeSpan _nextMemory = MemoryEvery;
    private readonly bool _fullGc = Environment.GetEnvironmentVariable("THIRTYONE_BENCH_FULL_GC") == "1";

    private BenchReport() { }

    private static int BusyBatch() =>
        int.TryParse(Environment.GetEnvironmentVariable("THIRTYONE_BENCH_BATCH"), out int n) && n > 0 ? n : 600;

    public static BenchReport? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new BenchReport() : null;

    /// Milliseconds since the process started; the kernel counts in 10 ms steps.
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void FirstFrame() => Print($"first-frame-ms {SinceProcessStart():F0}");

    public void BeginFrame()
    {
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _frameStartTicks = Stopwatch.GetTimestamp();
    }

    /// After EndDrawing: busy = the scene had something scheduled; still = nothing at all changed.
    public void EndFrame(bool busy, bool still)
    {
        long ticks = Stopwatch.GetTimestamp() - _frameStartTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes;
        if (busy != _wasBusy)
        {
            _wasBusy = busy;
            Print($"scene {(busy ? "busy" : "idle")} {_clock.Elapsed.TotalMilliseconds:F0}");
        }
        var batch = busy ? _busy : still ? _still : null;
        if (batch != null && batch.Add(ticks * 1000.0 / Stopwatch.Frequency, bytes)) Print(batch.Summary());
        if (_clock.Elapsed >= _nextMemory)
        {
            _nextMemory += MemoryEvery;
            PrintMemory();
        }
    }

    private void PrintMemory()
    {
        if (_fullGc) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var info = GC.GetGCMemoryInfo();
        Print($"memory heap-kb {info.HeapSizeBytes / 1024} committed-kb {info.TotalCommittedBytes / 1024} fragmented-kb {info.FragmentedBytes / 1024} " +
              $"allocated-kb {GC.GetTotalAllocatedBytes() / 1024} gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)} pause-ms {GC.GetTotalPauseDuration().TotalMilliseconds:F1}");
    }

    private static void Print(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private sealed class Batch(string name, int size)
    {
        private readonly double[] _ms = new double[size];
        private long _bytes;
        private int _count;
        private int _collectionsBefore = GC.CollectionCount(0);

        /// True when the batch is full and ready to print.
        public bool Add(double ms, long bytes)
        {
            _ms[_count++] = ms;
            _bytes += bytes;
            return _count == _ms.Length;
        }

        public string Summary()
        {
            Array.Sort(_ms);
            var line = string.Create(CultureInfo.InvariantCulture,
                $"frames {name} n {_count} p50 {_ms[_count / 2]:F3} p99 {_ms[(int)(_count * 0.99)]:F3} alloc-per-frame {(double)_bytes / _count:F1} gc {GC.CollectionCount(0) - _collectionsBefore} all {string.Join(",", _ms.Select(m => m.ToString("F3", CultureInfo.InvariantCulture)))}");
            _count = 0;
            _bytes = 0;
            _collectionsBefore = GC.CollectionCount(0);
            return line;
        }
    }
}
