/*
 * Turns StatisticsData into JSON and back through the JsonStore it is given. Load starts from
 * empty data and overwrites only what it can read, gathering the names of bad values in one list
 * that ends up in a single warning. Save writes the whole data each time, with counter names made
 * by the same Key method that reading uses. Both sides must agree on every property name, since
 * one that is not found is passed over and leaves its value at the default.
 */
using System.Text.Json;
using ThirtyOne.Engine;

namespace ThirtyOne.Services;

/// statistics.json: read value by value, so one bad value costs only itself (the file as it was
/// is copied aside first, with one warning); a file that is no JSON object is set aside.
public sealed class StatisticsFile(JsonStore store)
{
    public StatisticsData Load()
    {
        var data = new StatisticsData();
        var doc = store.Load();
        if (doc == null) return data;
        if (doc.Value.ValueKind != JsonValueKind.Object)
        {
            store.SetAside("it is not a JSON object");
            return data;
        }
        var bad = new List<string>();
        var root = doc.Value;
        if (root.TryGetProperty("overall", out var overall)) ReadCounters(overall, data.Overall, "overall", bad);
        if (root.TryGetProperty("byOpponents", out var by))
        {
            for (int n = 1; n <= StatisticsData.MaxOpponents; n++)
                if (by.ValueKind == JsonValueKind.Object && by.TryGetProperty(n.ToString(), out var one))
                    ReadCounters(one, data.For(n), "byOpponents." + n, bad);
        }
        if (root.TryGetProperty("ratings", out var ratings))
        {
            // Each good rating goes through AddRating, which drops the oldest past ChartGames: of
            // 120 in the file the last 100 stay. A bad one is left out and the others close up.
            if (ratings.ValueKind != JsonValueKind.Array) bad.Add("ratings");
            else
                foreach (var r in ratings.EnumerateArray())
                    if (r.ValueKind == JsonValueKind.Number && r.TryGetInt32(out var v)) data.AddRating(v);
                    else bad.Add("ratings[]");
        }
        if (root.TryGetProperty("pending", out var pending)) data.Pending = ReadPending(pending, bad);
        // Runs before the data is handed back, so the copy is taken before a caller can save over
        // the file. Distinct names "ratings[]" once, however many ratings are bad.
        if (bad.Count > 0) store.KeepCopy("bad value for " + string.Join(", ", bad.Distinct()));
        return data;
    }

    // The names as they are written, made once.
    private static readonly Stat[] Stats = Enum.GetValues<Stat>();
    /// <summary>
    /// Built from Stats, which must stay declared above it: static fields are initialized in the
    /// order they are written. The two arrays share their indexes.
    /// </summary>
    private static readonly JsonEncodedText[] StatNames = Array.ConvertAll(Stats, s => JsonEncodedText.Encode(Key(s)));
    private static readonly JsonEncodedText[] OpponentNames =
        Enumerable.Range(1, StatisticsData.MaxOpponents).Select(n => JsonEncodedText.Encode(n.ToString())).ToArray();

    public void Save(StatisticsData data) => store.Save(data, static (w, data) =>
    {
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WritePropertyName("overall");
        WriteCounters(w, data.Overall);
        w.WriteStartObject("byOpponents");
        for (int n = 1; n <= StatisticsData.MaxOpponents; n++)
        {
            w.WritePropertyName(OpponentNames[n - 1]);
            WriteCounters(w, data.For(n));
        }
        w.WriteEndObject();
        w.WriteStartArray("ratings");
        foreach (var r in data.Ratings) w.WriteNumberValue(r);
        w.WriteEndArray();
        // With no game pending the property is left out, and Load then keeps Pending null.
        if (data.Pending is { } p)
        {
            w.WriteStartObject("pending");
            w.WriteNumber("opponents", p.Opponents);
            w.WriteNumber("ratingBefore", p.RatingBefore);
            w.WriteNumber("stake", p.Stake);
            w.WriteNumber("hints", p.Hints);
            w.WriteNumber("flushes", p.Flushes);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    });

    /// <summary>
    /// Lowers the first letter only: ThirtyOneByPlayer becomes "thirtyOneByPlayer". Renaming a Stat
    /// member therefore renames it in the file, and a count saved under the old name is no longer
    /// found.
    /// </summary>
    private static string Key(Stat stat) => char.ToLowerInvariant(stat.ToString()[0]) + stat.ToString()[1..];

    private static void WriteCounters(Utf8JsonWriter w, StatCounters counters)
    {
        w.WriteStartObject();
        for (int i = 0; i < Stats.Length; i++) w.WriteNumber(StatNames[i], counters[Stats[i]]);
        w.WriteEndObject();
    }

    private static void ReadCounters(JsonElement e, StatCounters counters, string where, List<string> bad)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            bad.Add(where);
            return;
        }
        foreach (var stat in Enum.GetValues<Stat>())
        {
            // A counter the file lacks is not an error and stays 0, so a new Stat can be added
            // without spoiling existing files.
            if (!e.TryGetProperty(Key(stat), out var v)) continue;
            // Counts are never negative; the best rating is any rating.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && (n >= 0 || stat == Stat.BestRating)) counters[stat] = n;
            else bad.Add(where + "." + Key(stat));
        }
    }

    /// <summary>
    /// All or nothing: one missing or bad field drops the whole game, as a loss worked out from a
    /// half-read stake or rating would be wrong in the counters.
    /// </summary>
    private static PendingGame? ReadPending(JsonElement e, List<string> bad)
    {
        int Get(string name, int min)
        {
            if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= min) return n;
            throw new FormatException(name);
        }
        // An explicit null means no game is pending and is not listed as bad.
        if (e.ValueKind == JsonValueKind.Null) return null;
        try
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException();
            int opponents = Get("opponents", 1);
            // StatisticsData.For clamps its argument, so without this check a game against 7 would
            // be counted among those against 5.
            if (opponents > StatisticsData.MaxOpponents) throw new FormatException();
            return new PendingGame(opponents, Get("ratingBefore", int.MinValue), Get("stake", 0), Get("hints", 0), Get("flushes", 0));
        }
        catch (FormatException)
        {
            bad.Add("pending");
            return null;
        }
    }
}
