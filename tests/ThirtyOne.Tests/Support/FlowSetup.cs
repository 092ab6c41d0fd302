using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;
using ThirtyOne.Testing;

namespace ThirtyOne.Tests;

/// Decks and seats for the flow tests.
internal static class FlowSetup
{
    // Hands that never gain from the low flop below, so their bots always pass.
    public static readonly int[] Hearts25 = { 14, 12, 9 };
    public static readonly int[] Spades27 = { 26, 21, 19 };
    public static readonly int[] Clubs27 = { 34, 33, 28 };
    public static readonly int[] LowFlop = { 0, 2, 18 };
    public static readonly int[] Ten = { 3, 13, 24 };

    public static int[] Hand(char letter) => letter switch
    {
        'A' => Hearts25,
        'B' => Spades27,
        'C' => Clubs27,
        _ => throw new ArgumentException(letter.ToString()),
    };

    public static int[] Ids(string list) =>
        list.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    public static TestGame Game(int bots, int points = 1000, int seed = 1)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("PlayerCount", bots - 1);
        prefs.SetInt("Points", points);
        return new TestGame(seed, prefs);
    }

    public static int Bots(TestGame t) => t.Prefs.GetInt("PlayerCount") + 1;

    /// Sets the memory of the game before so that the next game begins with the seat
    /// (0 the player, b + 1 bot b).
    public static void BeginWith(TestGame t, int seat)
    {
        var turn = t.Game.Turn;
        if (seat == 0)
        {
            turn._firstTurn = 1;
            turn._enemyTurn = Bots(t) - 1;
        }
        else if (seat == 1) turn._firstTurn = 0;
        else
        {
            turn._firstTurn = 1;
            turn._enemyTurn = seat - 2;
        }
    }

    /// The seat whose turn it is (0 the player, b + 1 bot b).
    public static int Seat(TestGame t) => t.Game.Turn.GetTurn() == 0 ? 0 : t.Game.EnemyBot._turnEnemy + 1;

    public static string Look(GameScene g, GameObject card)
    {
        var p = card.GetComponent<CardPrefab>()!;
        int sprite = card.GetComponent<Image>()!.Sprite;
        string face = sprite == SpritesOfCards.BackIndex ? "down" : sprite == p._name ? "up" : "sprite " + sprite;
        var s = card.LocalScale;
        return $"{p._name} {Place(g, card.Parent)} {face} {s.X:0.##}/{s.Y:0.##}/{s.Z:0.##} {p._playerId}";
    }

    public static string Place(GameScene g, GameObject? parent)
    {
        var mc = g.MoveCard;
        if (parent == mc._ownPosition) return "hand";
        if (parent == mc._flatPositon) return "flop";
        if (parent == mc._deckPosition) return "deck";
        if (parent == mc._oldDeckPosition) return "discard";
        int seat = parent == null ? -1 : mc._enemyPosition.IndexOf(parent);
        return seat >= 0 ? "seat " + seat : parent?.Name ?? "none";
    }

    public static List<string> Looks(GameScene g, IEnumerable<GameObject> cards) => cards.Select(c => Look(g, c)).ToList();

    public static List<string> Expect(IEnumerable<int> ids, string place, string face, string scale, Owner owner) =>
        ids.Select(i => $"{i} {place} {face} {scale} {owner}").ToList();

    public static int[] FlopIds(GameScene g) =>
        g.MoveCard._flatPositon.Children.Select(c => c.GetComponent<CardPrefab>()!._name).ToArray();

    public static string PassLabel(GameScene g) => g.PassButton.GameObject.GetComponentInChildren<Text>()!.Value;

    public static int Rating(TestGame t) => t.Prefs.GetInt("Points");

    /// Live card objects anywhere in the scene, inactive branches included.
    public static List<GameObject> CardObjects(Scene scene)
    {
        var found = new List<GameObject>(TableCheck.CardCount);
        foreach (var root in scene.RootObjects) Collect(root, found);
        return found;
    }

    private static void Collect(GameObject obj, List<GameObject> found)
    {
        if (obj.Destroyed) return;
        if (obj.Tag == "Card") found.Add(obj);
        for (int i = 0; i < obj.ChildCount; i++) Collect(obj.GetChild(i), found);
    }

    /// The ratings a game may end with, from the rating before its stake, with the given bots:
    /// a loss, a draw, a win and a win with 777.
    public static int[] Outcomes(int ratingBefore, int bots) =>
        new[] { ratingBefore - 100, ratingBefore, ratingBefore + 100 * bots, ratingBefore + 100 * (2 * bots + 1) };
}
