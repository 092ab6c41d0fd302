using ThirtyOne.Bots;
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.Services;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.Match;

/// Who moves: the turn state, the first side of each game, the pass, the stop and the showdown.
public sealed class Turn : Component
{
    public Handler _handler = null!;
    public Button _buttonFinish = null!;
    public EnemyBot _enemyBot = null!;
    public CalculatePoints _calculatePoints = null!;
    public Button _buttonRestart = null!;
    public MoveCard _moveCard = null!;
    public AdsController _adsController = null!;

    public int _turn = TurnState.Dealing;
    public bool _missTurn;
    public int _firstTurn = FirstTurn.NoGameYet;
    public int _enemyTurn;
    public readonly List<string> _playerList = new() { "Player", "Enemy" };

    /// Set from the first step of the showdown until the next game starts; the player's
    /// input stays closed meanwhile.
    public bool ShowdownStarted { get; private set; }

    public int GetTurn() => _turn;

    public void SetTurn(int i)
    {
        _turn = i;
        if (i == TurnState.Dealing) ShowdownStarted = false;
    }

    public void SetMissTurn(bool bl) => _missTurn = bl;

    public void AddPlayer(string player) => _playerList.Add(player);

    public void CheckAndGoingTurn()
    {
        switch (_turn)
        {
            case TurnState.Player:
                _handler.MessageText(Translator.GetWord(TextId.YourTurn), 1);
                CheckMissTurn();
                _buttonFinish.GameObject.SetActive(true);
                break;
            case TurnState.Bots:
                _handler.MessageText(Translator.GetWord(TextId.OpponentsMove), 1);
                _buttonFinish.GameObject.SetActive(false);
                _enemyBot.ChangeTurn();
                break;
            case TurnState.Dealing:
                RandomTurn();
                break;
            case TurnState.Stopped31:
                _handler.MessageText(Translator.GetWord(TextId.StopPlay31), 1);
                StartShowdown();
                break;
        }
    }

    public void ChangeTurn()
    {
        switch (_turn)
        {
            case TurnState.Bots:
                _enemyBot.CheckTurnEnemyPlayer();
                break;
            case TurnState.Stopped31:
                break;
            case TurnState.Dealing:
                CheckAndGoingTurn();
                break;
            default:
                _turn++;
                if (_turn >= _playerList.Count) _turn = TurnState.Player;
                _handler.UnselectAllCards();
                CheckAndGoingTurn();
                break;
        }
    }

    public void RandomTurn()
    {
        int n = _enemyBot._enemyCount;
        if (_firstTurn == FirstTurn.Player)
        {
            _firstTurn = FirstTurn.Bot;
            _turn = TurnState.Bots;
            _enemyBot._turnEnemy = _enemyTurn;
        }
        else if (_firstTurn == FirstTurn.NoGameYet)
        {
            int a = Scene.Random.Range(0, n + 1);
            if (a == 0)
            {
                _turn = TurnState.Player;
                _firstTurn = FirstTurn.Player;
            }
            else
            {
                _enemyTurn = a - 1;
                _enemyBot._turnEnemy = a - 1;
                _turn = TurnState.Bots;
                _firstTurn = FirstTurn.Bot;
            }
        }
        else
        {
            int a = _enemyTurn + 1;
            if (a < n)
            {
                _enemyTurn = a;
                _enemyBot._turnEnemy = a;
                _turn = TurnState.Bots;
                _firstTurn = FirstTurn.Bot;
            }
            else
            {
                _enemyTurn = 0;
                _enemyBot._turnEnemy = 0;
                _turn = TurnState.Player;
                _firstTurn = FirstTurn.Player;
            }
        }
        CheckAndGoingTurn();
    }

    /// The pass button. Out of reach while cards move or once the showdown has begun.
    public void FinishTurn()
    {
        if (_handler._isMoving || ShowdownStarted) return;
        if (_missTurn)
        {
            StartShowdown();
            return;
        }
        _missTurn = true;
        ChangeTurn();
    }

    public void CheckMissTurn()
    {
        _buttonFinish.GameObject.GetComponentInChildren<Text>()!.Value = Translator.GetWord(_missTurn ? TextId.OpenUp : TextId.Skip);
        _labelLanguage = Translator.LanguageId;
    }

    // The pass button's label is written when the player's turn begins: a language chosen while
    // it shows writes it again.
    private int _labelLanguage = -1;

    public override void Update()
    {
        if (_labelLanguage != Translator.LanguageId && _buttonFinish.GameObject.ActiveSelf) CheckMissTurn();
    }

    /// Stops play at 31; the reason is shown beside the stop message so the player learns who.
    public void StopGame(string message)
    {
        _turn = TurnState.Stopped31;
        _handler.MessageText(message, 1);
        CheckAndGoingTurn();
    }

    public void ShowRestartBtn() => _buttonRestart.GameObject.SetActive(true);
    public void HideRestartBtn() => _buttonRestart.GameObject.SetActive(false);

    private void StartShowdown()
    {
        ShowdownStarted = true;
        StartCoroutine(_showdowns.TryPop(out var showdown) ? showdown : new Showdown(this, _showdowns));
    }

    // Made with the turn: made on first use, it came in the middle of the first showdown.
    private readonly WaitForSeconds _showdownPause = new(0.5f);

    // A routine written out as steps, kept and used again at the next showdown; the first is made
    // with the turn, so the first showdown makes nothing.
    private readonly Stack<Showdown> _showdowns = new();

    public Turn() => _showdowns.Push(new Showdown(this, _showdowns));

    private sealed class Showdown(Turn turn, Stack<Showdown> home) : SteppedRoutine<Showdown>(home)
    {
        protected override bool Run(int step)
        {
            var t = turn;
            switch (step)
            {
                case 0:
                    t._buttonFinish.GameObject.SetActive(false);
                    Current = t._showdownPause;
                    return true;
                case 1:
                    t._handler.MessageText(Translator.GetWord(TextId.Showdown), 0.5f);
                    Current = t._showdownPause;
                    return true;
                case 2:
                    t._moveCard._hadler.ClearFlopCards();
                    Current = t._enemyBot.MoveToFlopEndTurn();
                    return true;
                case 3:
                    t._handler.MessageText(Translator.GetWord(TextId.CountingCards), 0.5f);
                    Current = t._showdownPause;
                    return true;
                case 4:
                    t._calculatePoints.CompilingWhoWin();
                    t.ShowRestartBtn();
                    t._adsController.SetFinishGame();
                    return false;
                default:
                    return false;
            }
        }
    }
}
