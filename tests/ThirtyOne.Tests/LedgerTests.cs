using ThirtyOne.Engine;
using ThirtyOne.Testing;

namespace ThirtyOne.Tests;

/// The ledger reads the rating again only after a write to the store: each write that moves it
/// outside the rules is still reported at the next check, however long the rating stood still.
public class LedgerTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(500, false)]
    [InlineData(7, true)]
    [InlineData(-1, true)]
    public void A_rating_written_to_the_store_is_checked_at_the_next_frame(int moved, bool fault)
    {
        var t = TestGame.WithPrefs((PrefKeys.Points, 1000));
        var ledger = new Ledger(t.Game);
        for (int i = 0; i < 3; i++) Assert.Null(ledger.Check());
        t.Prefs.SetInt(PrefKeys.Points, 1000 + moved);
        Assert.Equal(fault, ledger.Check() is { } error && error.Contains($"moved by {moved}"));
        Assert.Null(ledger.Check());
    }
}
