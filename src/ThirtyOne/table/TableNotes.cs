using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

/// The note line under the table messages: why a selection or an exchange was refused (with the
/// refused cards shaking), or any other text shown there for a while; between those, the
/// standing notice that changes are not being saved.
public sealed class TableNotes : Component
{
    public const float ReasonSeconds = 2.5f;
    public const float ShakeSeconds = 0.6f;
    public const float ShakeWidth = 9;

    public Text _line = null!;
    public Image _backdrop = null!;
    public Handler _handler = null!;
    public SaveNotice? _saveNotice;
    private string? _standing;
    private double _shownAt, _until;
    private Color _lineColor, _backdropColor;
    private readonly List<(GameObject card, GameObject parent, Vector3 home, double start)> _shakes = new();
    private readonly List<RaycastResult> _hits = new();

    public string Shown => _backdrop.GameObject.ActiveSelf ? _line.Value : "";

    /// The cards shaking now.
    public IEnumerable<GameObject> Shaking => _shakes.Select(s => s.card);

    public override void Awake()
    {
        _lineColor = _line.Color;
        _backdropColor = _backdrop.Color;
        _backdrop.GameObject.SetActive(false);
    }

    /// Shows a text on the note line for the given time, fading out at its end.
    public void Show(string text, float seconds)
    {
        _standing = null;
        _line.Value = text;
        _shownAt = Scene.Time.Now;
        _until = _shownAt + seconds;
        _backdrop.GameObject.SetActive(true);
        Fade(1);
    }

    /// A table message appeared; a refusal gets its reason and its cards shake.
    public void MessageShown(string message)
    {
        for (int id = TextId.CannotSelect; id <= TextId.CountsDiffer; id++)
        {
            if (Translator.GetWord(id) != message) continue;
            Show(Translator.GetWord(TableTexts.ReasonFor(id)), ReasonSeconds);
            foreach (var card in RefusedCards(id)) Shake(card);
            return;
        }
    }

    /// Text 11: the hand card under the pointer that could not join; 12: the hand; 13: the flop;
    /// 14: the side's selection that stays where it lies (the other side's flies home).
    private List<GameObject> RefusedCards(int id)
    {
        switch (id)
        {
            case TextId.CannotSelect:
                var pointer = _handler.m_PointerEventData;
                if (pointer == null) return [];
                _handler.m_Raycaster.Raycast(pointer.position, _hits);
                foreach (var hit in _hits)
                {
                    var card = hit.Tag == "Card" ? hit.GameObject.GetComponent<CardPrefab>() : null;
                    if (card != null && card._playerId == Owner.my && !_handler._selectedCard.ContainsKey(card._name)) return [card.GameObject];
                }
                return [];
            case TextId.NoHandCards: return _handler._myCard.Values();
            case TextId.NoFlopCards: return _handler._flopCard.Values();
            default:
                bool flopGrabbed = _handler._selectedCardPrefab?._playerId == Owner.flate;
                return (flopGrabbed ? _handler._selectedCard : _handler._selectedFlop).Values();
        }
    }

    private void Shake(GameObject card)
    {
        _shakes.RemoveAll(s => s.card == card);
        _shakes.Add((card, card.Parent!, card.LocalPosition, Scene.Time.Now));
    }

    public override void Update()
    {
        double now = Scene.Time.Now;
        if (_backdrop.GameObject.ActiveSelf && _standing == null)
        {
            if (now >= _until) _backdrop.GameObject.SetActive(false);
            else Fade((float)Math.Clamp((_until - now) / MessageStrip.FadeSeconds, 0, 1));
            // A quiet window waits for events; the note must still fade and go on time.
            Scene.Touch();
        }
        ShowStanding(_backdrop.GameObject.ActiveSelf && _standing == null ? null : _saveNotice?.Standing);
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            var (card, parent, home, start) = _shakes[i];
            float t = (float)(now - start);
            // A card that was picked up, flown, laid out anew or taken off the table meanwhile is left where it is.
            bool moved = card.Parent != parent || MathF.Abs(card.LocalPosition.Y - home.Y) > 0.01f
                || MathF.Abs(card.LocalPosition.X - home.X) > ShakeWidth + 0.01f;
            if (moved) { _shakes.RemoveAt(i); continue; }
            if (t >= ShakeSeconds)
            {
                card.LocalPosition = home;
                _shakes.RemoveAt(i);
                continue;
            }
            float offset = ShakeWidth * MathF.Sin(t * 45) * (1 - t / ShakeSeconds);
            card.LocalPosition = home + new Vector3(offset, 0, 0);
        }
    }

    // The standing notice fills the line while no other note is up; a note shown replaces it.
    private void ShowStanding(string? text)
    {
        if (text == _standing && (text == null || _line.Value == text)) return;
        _standing = text;
        if (text != null)
        {
            _line.Value = text;
            Fade(1);
        }
        _backdrop.GameObject.SetActive(text != null);
    }

    private void Fade(float share)
    {
        _line.Color = _lineColor with { A = (byte)(_lineColor.A * share) };
        _backdrop.Color = _backdropColor with { A = (byte)(_backdropColor.A * share) };
    }
}
