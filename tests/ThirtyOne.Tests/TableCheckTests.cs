/*
 * Breaks a correctly dealt table on purpose and expects TableCheck to name the fault. Each test
 * takes a fresh game from DealtAtPlayersTurn, damages it directly without running another frame,
 * then calls Run on the same check that has just found the table clean. Faults are matched by a
 * fragment of their text.
 */
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;
using ThirtyOne.Testing;

namespace ThirtyOne.Tests;

/// The table check finds each way the table can be broken, all of them at once, and also when
/// nothing but a card's owner field changed since it last looked.
public class TableCheckTests
{
    /// <summary>
    /// Deals to two bots with the player first and stops once the player may move and the scene is
    /// idle. The driver checks the table on the way, and the returned check has already run once
    /// without faults, so later faults come from the break alone.
    /// </summary>
    private static (TestGame t, TableCheck check) DealtAtPlayersTurn()
    {
        var t = FlowSetup.Game(2);
        FlowSetup.BeginWith(t, 0);
        // These twelve ids lead the deck; the other 24 follow in id order, which leaves 35 last.
        t.StartWithDeck(FlowSetup.Ten.Concat(FlowSetup.LowFlop).Concat(FlowSetup.Hearts25).Concat(FlowSetup.Spades27).ToArray());
        var d = new FlowDriver(t, checkTable: true);
        d.RunUntil(() => d.PlayersMove && !t.Scene.IsBusy, what: "the player's turn");
        var check = new TableCheck(t.Game);
        Assert.Empty(check.Run());
        return (t, check);
    }

    private static GameObject HandCard(GameScene g) => g.Handler._myCard.FirstValue();
    private static GameObject FlopCard(GameScene g) => g.Handler._flopCard.FirstValue();

    public static TheoryData<string, Action<GameScene>, string> Breaks => new()
    {
        { "owner field", g => HandCard(g).GetComponent<CardPrefab>()!._playerId = Owner.enemy, "lies in hand but says enemy" },
        { "two maps", g => g.Handler._flopCard.Add(g.Handler._myCard.FirstKey(), HandCard(g)), "lies in hand and flop" },
        { "no map", g => g.Handler._flopCard.Remove(g.Handler._flopCard.FirstKey()), "lies in no map" },
        { "wrong place", g => HandCard(g).SetParent(g.MoveCard._deckPosition), "in hand lies under" },
        { "destroyed", g => g.Scene.Destroy(g.MoveCard._deck.FirstValue()), "deck holds destroyed card" },
        { "selection", g => g.Handler._selectedCard.Add(35, g.MoveCard._deck[35]), "neither in the hand nor on the flop" },
        { "input lock", g => g.Handler._isMoving = true, "input lock is set" },
        { "filed under another id", SwapFirstTwoOfHand, "files card" },
    };

    // The hand files its first two cards each under the other's id.
    private static void SwapFirstTwoOfHand(GameScene g)
    {
        var hand = g.Handler._myCard;
        var keys = hand.Keys();
        // Both cards are read before either write, or the second write would file the same card
        // twice.
        var (first, second) = (hand[keys[0]], hand[keys[1]]);
        hand[keys[0]] = second;
        hand[keys[1]] = first;
    }

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_break_is_found_at_the_next_look(string what, Action<GameScene> breakIt, string fault)
    {
        var (t, check) = DealtAtPlayersTurn();
        breakIt(t.Game);
        // Other faults may accompany the expected one, so any match is enough.
        Assert.True(check.Run().Any(f => f.Contains(fault)), $"{what}: {string.Join("; ", check.Run())}");
    }

    [Fact]
    public void Every_fault_of_a_frame_is_reported_not_only_the_first()
    {
        var (t, check) = DealtAtPlayersTurn();
        var g = t.Game;
        HandCard(g).GetComponent<CardPrefab>()!._playerId = Owner.enemy;
        g.Handler._flopCard.Remove(g.Handler._flopCard.FirstKey());
        // Uses the second hand card, because the first already carries the owner fault.
        g.Handler._myCard.Values()[1].SetParent(g.MoveCard._deckPosition);
        var faults = check.Run();
        Assert.Contains(faults, f => f.Contains("lies in hand but says enemy"));
        Assert.Contains(faults, f => f.Contains("lies in no map"));
        Assert.Contains(faults, f => f.Contains("in hand lies under Deck"));
    }
}
