namespace ThirtyOne.Match;

/// The texts of the ratings within a number of stakes of the one shown, made together: the
/// rating moves by whole stakes every game, and each new rating made its text. A rating off the
/// made ones makes them again around itself.
internal sealed class RatingTexts(int stake, int reach)
{
    private readonly string[] _texts = new string[2 * reach + 1];
    private long _centre;
    private bool _made;

    public string Of(int rating)
    {
        long offset = rating - _centre;
        if (!_made || offset % stake != 0 || Math.Abs(offset / stake) > reach)
        {
            Centre(rating);
            offset = 0;
        }
        return _texts[offset / stake + reach];
    }

    private void Centre(int rating)
    {
        _centre = rating;
        _made = true;
        // Places past the ends of an int are never asked for; they keep the nearest end's text.
        for (int k = -reach; k <= reach; k++) _texts[k + reach] = Math.Clamp(rating + (long)k * stake, int.MinValue, int.MaxValue).ToString();
    }
}
