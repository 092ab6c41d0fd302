using System.Diagnostics;
using System.Globalization;

namespace ThirtyOne.Desktop;

/// Where a start's time goes, for the benchmark: a mark at the end of each step up to the first
/// frame, printed as one "start-steps" line after it (milliseconds each step took, the worker's
/// steps counted from Main). Only a flag test when the report is off.
internal static class StartSteps
{
    private static readonly bool On = Environment.GetEnvironmentVariable(BenchReport.Variable) == "1";
    private static readonly long Origin = Stopwatch.GetTimestamp();
    private static readonly List<(string Step, long At, bool Worker)> Marks = [];
    private static bool _printed;

    /// The end of a step of the main thread.
    public static void Mark(string step) => Add(step, worker: false);

    /// The end of a step of the start-up worker.
    public static void MarkWorker(string step) => Add(step, worker: true);

    private static void Add(string step, bool worker)
    {
        if (!On || _printed) return;
        long now = Stopwatch.GetTimestamp();
        lock (Marks) Marks.Add((step, now, worker));
    }

    /// After the first frame: "start-steps to-main M step ms ... worker step at-ms ... gc N pause ms".
    public static void Print()
    {
        if (!On || _printed) return;
        _printed = true;
        var line = new System.Text.StringBuilder("start-steps to-main ");
        line.Append(CultureInfo.InvariantCulture, $"{BenchReport.SinceProcessStart() - Stopwatch.GetElapsedTime(Origin).TotalMilliseconds:F1}");
        long last = Origin;
        lock (Marks)
        {
            foreach (var (step, at, worker) in Marks.Where(m => !m.Worker))
            {
                line.Append(CultureInfo.InvariantCulture, $" {step} {Stopwatch.GetElapsedTime(last, at).TotalMilliseconds:F2}");
                last = at;
            }
            line.Append(" worker");
            foreach (var (step, at, _) in Marks.Where(m => m.Worker))
                line.Append(CultureInfo.InvariantCulture, $" {step} {Stopwatch.GetElapsedTime(Origin, at).TotalMilliseconds:F2}");
        }
        line.Append(CultureInfo.InvariantCulture, $" gc {GC.CollectionCount(0)} pause {GC.GetTotalPauseDuration().TotalMilliseconds:F2}");
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
