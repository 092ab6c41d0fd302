/*
 * Opens a raylib window and redraws moving textured quads and a line of text until the user closes
 * it, writing report lines to standard output. Run does all of this on the calling thread, and the
 * pacing value decides what holds the loop back: raylib's frame limit, raylib's wait for events,
 * or the loop's own sleep. Only the measured pacing gets past the middle of the loop, where
 * samples fill one batch, are printed and are then overwritten by the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace ThirtyOne.Bench;

/// The floor: the least a Raylib-cs window showing cards can cost here. One 200 x 290 texture
/// drawn as 40 quads drifting over the window and one line of text, nothing else. It prints the
/// same report lines as the game (first-frame-ms, frames busy ...).
internal static class BareWindow
{
    public const string Title = "bench-floor";
    private const int Quads = 40;

    public enum Pacing
    {
        /// SetTargetFPS(60), the ordinary raylib loop.
        TargetFps,
        /// EnableEventWaiting: a frame only when an event arrives.
        EventWaiting,
        /// Sleeps to the next 1/60 s itself and times BeginDrawing..EndDrawing.
        Measured,
    }

    /// <summary>
    /// Returns 1 when the window could not be opened and 0 after it is closed. With Measured, batch
    /// must be at least 1, since every frame stores a sample in an array of that length.
    /// </summary>
    public static int Run(Pacing pacing, int width, int height, int batch)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return 1;
        var image = Raylib.GenImageChecked(200, 290, 20, 20, Color.White, Color.Red);
        var texture = Raylib.LoadTextureFromImage(image);
        // The pixels are already in the texture by now, so the copy in main memory can go before
        // the loop starts.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (pacing == Pacing.TargetFps) Raylib.SetTargetFPS(60);
        if (pacing == Pacing.EventWaiting) Raylib.EnableEventWaiting();

        var ms = new double[batch];
        int count = 0;
        long bytes = 0;
        bool first = true;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose())
        {
            long startBytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            float t = (float)clock.Elapsed.TotalSeconds;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            // Sizes follow the window height: at 720 the scale is 0.667 and a quad measures about
            // 133 x 193 pixels.
            float scale = h / 1080f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 90, 50, 255));
            for (int i = 0; i < Quads; i++)
            {
                // Ten columns by four rows, using integer division for the row. At 1920x1080, i =
                // 23 gives column 3, row 2 and a base point of (576, 540), from which it drifts up
                // to 40 pixels sideways and 30 up or down.
                float x = (i % 10) * w / 10f + 40 * MathF.Sin(t + i), y = (i / 10) * h / 4f + 30 * MathF.Cos(t * 1.3f + i);
                Raylib.DrawTexturePro(texture, source, new Rectangle(x, y, 200 * scale, 290 * scale), Vector2.Zero, 0, Color.White);
            }
            Raylib.DrawText("Thirty-One floor: 40 quads and a line of text", 20, 20, (int)(40 * scale), Color.RayWhite);
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                Console.Out.WriteLine($"first-frame-ms {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0}");
                Console.Out.Flush();
            }
            if (pacing != Pacing.Measured) continue;
            ms[count++] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            bytes += GC.GetAllocatedBytesForCurrentThread() - startBytes;
            if (count == batch)
            {
                // Sorting in place loses the frame order, so the printed list runs from fastest to
                // slowest. With 300 samples, p50 is index 150 and p99 index 297.
                Array.Sort(ms);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"frames busy n {count} p50 {ms[count / 2]:F3} p99 {ms[(int)(count * 0.99)]:F3} alloc-per-frame {(double)bytes / count:F1} all {string.Join(",", ms.Select(m => m.ToString("F3", CultureInfo.InvariantCulture)))}"));
                Console.Out.Flush();
                count = 0;
                bytes = 0;
            }
            // Counted from the start of the frame, so drawing and reporting both use up the 16.7
            // ms: after 4 ms of work it sleeps about 12.7 ms, and after an overrun not at all.
            double left = 1.0 / 60 - (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}
