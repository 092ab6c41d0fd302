namespace ThirtyOne.Rules;

/// The fixed tables of the 36-card deck: card id = suit * 9 + rank (six to ace).
public sealed class Deck
{
    public readonly int _count = 36;
    public readonly int[] _point;
    public readonly List<int> _bubi;
    public readonly List<int> _chervi;
    public readonly List<int> _vini;
    public readonly List<int> _kresti;
    public readonly List<int> _6Tyzkres = new() { CardRules.SixOfClubs, CardRules.AceOfClubs };
    public readonly List<int> _treeTyz = new() { 8, 17, 26, 35 };
    public readonly List<int> _sevens = new() { 1, 10, 19, 28 };

    public Deck()
    {
        _point = new int[_count];
        for (int i = 0; i < _count; i++) _point[i] = CardRules.Value(i);
        _bubi = Enumerable.Range(0, 9).ToList();
        _chervi = Enumerable.Range(9, 9).ToList();
        _vini = Enumerable.Range(18, 9).ToList();
        _kresti = Enumerable.Range(27, 9).ToList();
    }

    /// The four suit lists in the order diamonds, hearts, spades, clubs.
    public IEnumerable<List<int>> Suits()
    {
        yield return _bubi;
        yield return _chervi;
        yield return _vini;
        yield return _kresti;
    }
}
