using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Testing;

/// Plays the player's side through the real pointer, as a person at the table would.
public sealed class PointerPlayer(GameScene game, HeadlessHost host, Random random, bool onlyPass, float frame)
{
    private int _passes;

    /// True when the player's turn waits for input.
    private bool MyMove => game.Turn.GetTurn() == 0 && game.Handler.InputOpen && game.PassButton.GameObject.ActiveInHierarchy
        && game.GameController.FrontPanel == game.GamePanel;

    /// One decision or one frame.
    public void Act()
    {
        if (game.AdPanel.ActiveSelf)
        {
            // Watch the advert to its end, then close it.
            if (game.Ads.Showing != null && game.Scene.Sequences.Runs(game.Ads.GameObject)) host.Frame(frame);
            else Tap(game.AdCloseButton.GameObject);
            return;
        }
        if (game.RestartButton.GameObject.ActiveInHierarchy && !game.Scene.Sequences.Runs(game.Turn.GameObject))
        {
            Tap(game.RestartButton.GameObject);
            return;
        }
        if (!MyMove)
        {
            host.Frame(frame);
            return;
        }
        if (onlyPass || random.NextDouble() < 0.3 || !TryExchange()) Tap(game.PassButton.GameObject);
        _passes++;
    }

    public int Decisions => _passes;

    private void Tap(GameObject obj) => host.Tap(obj.Position.X, obj.Position.Y);

    /// Finds a swap that raises the hand's score and plays it with one of the gestures.
    private bool TryExchange()
    {
        var hand = game.Handler._myCard.Values();
        var flop = game.Handler._flopCard.Values();
        if (hand.Count != 3 || flop.Count != 3) return false;
        int now = game.CalculatePoints.GetPoints(game.Handler._myCard);
        var options = new List<(GameObject h, GameObject f)>();
        foreach (var h in hand)
            foreach (var f in flop)
            {
                var candidate = new CardMap(game.Handler._myCard);
                candidate.Remove(Id(h));
                candidate.Add(Id(f), f);
                if (game.CalculatePoints.GetPoints(candidate) > now) options.Add((h, f));
            }
        if (options.Count == 0) return false;
        var (hc, fc) = options[random.Next(options.Count)];
        switch (random.Next(3))
        {
            case 0: Drag(hc, fc); break;
            case 1: Drag(fc, hc); break;
            default:
                Tap(hc);
                Tap(fc);
                Tap(game.SwapButton.GameObject);
                break;
        }
        return true;
    }

    private static int Id(GameObject card) => card.GetComponent<CardPrefab>()!._name;

    /// Press on one card, move in a few steps, release over the other.
    private void Drag(GameObject from, GameObject to)
    {
        var a = new Vector2(from.Position.X, from.Position.Y);
        var b = new Vector2(to.Position.X, to.Position.Y);
        host.Press(a.X, a.Y);
        int steps = 2 + random.Next(5);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            host.Move(p.X, p.Y);
        }
        host.Release(b.X, b.Y);
    }
}
