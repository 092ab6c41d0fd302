using ThirtyOne.Engine;

namespace ThirtyOne.Rules;

/// Where a card lies.
public enum Owner { deck = 0, my = 1, flate = 2, enemy = 3, oldDeck = 4 }

/// The plain record of one card of a game.
public sealed class Card
{
    public Owner playerId;
    public int name;
    public int point;
}

/// Carried by every card object: the card it shows and where it lies now.
public sealed class CardPrefab : Component
{
    public int _name;
    public int _point;
    public Owner _playerId;

    public void CardCombine(Card card)
    {
        _name = card.name;
        _point = card.point;
        _playerId = card.playerId;
    }
}

/// The 37 card images: faces by card id, the back at 36.
public sealed class SpritesOfCards
{
    public const int BackIndex = 36;
    public readonly List<int> _sprites = new();

    /// The images the host draws: sprite index i shows face i, 36 the back.
    public static SpritesOfCards Standard()
    {
        var sprites = new SpritesOfCards();
        for (int i = 0; i <= BackIndex; i++) sprites._sprites.Add(i);
        return sprites;
    }
}
