using System.Globalization;

namespace ThirtyOne.Sim;

/// Rounds of the same games at 1, 3 and 5 opponents, with and without the table check,
/// interleaved so a drifting machine touches every kind alike; min, median and max of each.
internal static class Figures
{
    private static readonly int[] Opponents = { 1, 3, 5 };

    public static int Print(SimArgs options)
    {
        var kinds = Opponents.SelectMany(b => new[] { (bots: b, check: true), (bots: b, check: false) }).ToArray();
        var results = kinds.ToDictionary(k => k, _ => new List<RoundResult>());
        // A first round of each kind warms the code and is not counted.
        foreach (var kind in kinds) Round.Play(options, kind.bots, kind.check);
        for (int r = 0; r < options.Rounds; r++)
        {
            foreach (var kind in kinds)
            {
                var result = Round.Play(options, kind.bots, kind.check);
                if (result.Fault != null)
                {
                    Console.WriteLine($"sim: {result.Fault}");
                    return 1;
                }
                results[kind].Add(result);
            }
        }
        Console.WriteLine($"sim figures: {options.Rounds} rounds of {options.Games} games (seed {options.Seed}), min / median / max");
        foreach (var kind in kinds)
        {
            var list = results[kind];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {kind.bots} opponents, check {(kind.check ? "on " : "off")}: games/s {Spread(list.Select(x => x.GamesPerSecond))}; bytes/game {Spread(list.Select(x => (double)x.BytesPerGame))}; check bytes {Spread(list.Select(x => (double)x.CheckBytes))}; frames/game {list[0].Frames / (double)list[0].Games:0}"));
        }
        return 0;
    }

    private static string Spread(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{sorted[0]:0} / {sorted[sorted.Length / 2]:0} / {sorted[^1]:0}");
    }
}
