/*
 * Answers a hint request by giving the hand and flop ids to HintSearch.Best and showing the move
 * it returns. The move holds two bit masks over those id arrays, which Pick turns into ids for the
 * frames and the message. Each frame has its own timer, and _frames lists them so that Update can
 * remove them sooner once they are stale.
 */
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Rules;
using ThirtyOne.Services;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

/// The hint control: frames the exchange that raises the player's score most and names it in a
/// table message. It never plays the move; any selection or the end of the turn takes the frames away.
public sealed class Hint : Component
{
    public const float ShowSeconds = 3;
    private static readonly string[] Ranks = ["6", "7", "8", "9", "10", "J", "Q", "K", "A"];
    private static readonly string[] Suits = ["♦", "♥", "♠", "♣"];

    public Handler _handler = null!;
    public Turn _turn = null!;
    public Statistics _statistics = null!;
    public Template _prefabFrame = null!;
    private readonly List<GameObject> _frames = new();

    /// The hint control and the H key: only while the player may move.
    public void ShowHint()
    {
        if (!_handler.InputOpen) return;
        var hand = _handler._myCard.Keys().ToArray();
        var flop = _handler._flopCard.Keys().ToArray();
        // Anything but a full hand and a full flop ends the request before a hint is counted.
        if (hand.Length != HintSearch.Cards || flop.Length != HintSearch.Cards) return;
        var move = HintSearch.Best(hand, flop);
        _statistics.HintUsed();
        ClearFrames();
        if (move.IsPass)
        {
            _handler.MessageText(string.Format(Translator.GetWord(ExtraTexts.HintPass), move.Score), ShowSeconds);
            return;
        }
        // Bit i of a mask means index i of the array given to the search, so the same arrays must
        // be used here.
        var give = Pick(hand, move.GiveMask);
        var take = Pick(flop, move.TakeMask);
        foreach (var id in give) Frame(_handler._myCard[id]);
        foreach (var id in take) Frame(_handler._flopCard[id]);
        _handler.MessageText(string.Format(Translator.GetWord(ExtraTexts.HintTake), Names(take), Names(give), move.Score), ShowSeconds);
    }

    public override void Update()
    {
        if (_frames.Count == 0) return;
        bool stale = _turn.GetTurn() != TurnState.Player || _handler._isMoving || _handler._selectedCard.Count > 0 || _handler._selectedFlop.Count > 0;
        // Once the timers have destroyed all the frames the list is emptied too, so later updates
        // return at once.
        if (stale || _frames.TrueForAll(f => f.Destroyed)) ClearFrames();
    }

    /// <summary>
    /// Ids run from 0 to 35, nine ranks to a suit: 13 gives 13 % 9 = 4 and 13 / 9 = 1, so 10♥.
    /// </summary>
    public static string Name(int id) => Ranks[id % 9] + Suits[id / 9];

    private static string Names(List<int> ids) => string.Join(" ", ids.Select(Name));

    /// <summary>
    /// Keeps the order of ids: mask 5, binary 101, picks ids[0] and ids[2], and mask 0 gives an
    /// empty list.
    /// </summary>
    private static List<int> Pick(int[] ids, int mask)
    {
        var picked = new List<int>(HintSearch.Cards);
        for (int i = 0; i < ids.Length; i++)
            if ((mask & 1 << i) != 0) picked.Add(ids[i]);
        return picked;
    }

    private void Frame(GameObject card)
    {
        var frame = Scene.Instantiate(_prefabFrame, card);
        frame.LocalPosition = Vector3.Zero;
        _frames.Add(frame);
        Scene.Destroy(frame, ShowSeconds);
    }

    private void ClearFrames()
    {
        foreach (var frame in _frames) Scene.Destroy(frame);
        _frames.Clear();
    }
}
