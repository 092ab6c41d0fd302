using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Testing;

namespace ThirtyOne.Tests;

/// The keyboard layer: focus order, Enter as a click, Escape as a panel's close, and a whole
/// game with keys alone.
public class KeyboardTests
{
    private static List<string> Order(GameScene g) => g.Focus.Controls().Select(f => f.GameObject.Name).ToList();

    [Fact]
    public void Tab_goes_through_every_control_of_the_screen_in_front_in_reading_order()
    {
        var t = new InputTable();
        var g = t.G;
        // Hand cards, flop cards (named by their ids), hint, pass, Swap, the move log's switch, the menu button and the rules.
        Assert.Equal(["0", "1", "19", "9", "20", "29", "Hint", "Pass", "Swap", "LogToggle", "TableMenu", "RulesOpen"], Order(g));

        g.OnKey(GameKey.Back);
        Assert.Equal(["Resume", "Rating", "Settings", "StatisticsOpen", "Exit"], Order(g));

        g.GameController.ShowSettingsPanel();
        Assert.Equal(["SoundButton", "Language0", "Language1", "Language2", "Count0", "Count1", "Count2", "Count3", "Count4", "Speed", "RulesText", "Back"], Order(g));

        // Round and round, both ways; the first key shows the ring on the first control.
        Assert.False(g.Focus.Visible);
        g.OnKey(GameKey.Next);
        Assert.True(g.Focus.Visible);
        Assert.Equal("SoundButton", g.Focus.Focused!.GameObject.Name);
        g.OnKey(GameKey.Previous);
        Assert.Equal("Back", g.Focus.Focused!.GameObject.Name);
        g.OnKey(GameKey.Next);
        Assert.Equal("SoundButton", g.Focus.Focused!.GameObject.Name);
    }

    [Fact]
    public void Enter_on_a_card_is_a_tap_and_a_click_moves_the_focus_and_hides_the_ring()
    {
        var t = new InputTable();
        var g = t.G;
        g.OnKey(GameKey.Next);
        Assert.Same(t.Card(0), g.Focus.Focused!.GameObject);
        t.Mark();
        g.OnKey(GameKey.Activate);
        Assert.Equal([0], t.SelectedHand);
        Assert.Equal(["SelectCard"], t.Sounds);
        // A card of another suit is refused as a tap on it would be.
        g.OnKey(GameKey.Next);
        g.OnKey(GameKey.Next);
        g.OnKey(GameKey.Activate);
        Assert.Equal([0], t.SelectedHand);
        Assert.Contains(InputTable.Refused, t.T.Messages());

        // The pointer takes the focus where it clicks; the ring hides until the next key.
        t.Tap(1);
        Assert.Same(t.Card(1), g.Focus.Focused!.GameObject);
        Assert.False(g.Focus.Visible);
        // With the ring hidden Enter passes, as it always has.
        g.OnKey(GameKey.Activate);
        Assert.True(g.Turn._missTurn);
    }

    [Fact]
    public void Enter_on_the_pass_button_does_what_its_click_does()
    {
        var t = new InputTable();
        var g = t.G;
        t.Run("tap 0; tap 9");
        while (g.Focus.Focused?.GameObject != g.PassButton.GameObject) g.OnKey(GameKey.Next);
        t.Mark();
        g.OnKey(GameKey.Activate);
        Assert.True(g.Turn._missTurn);
        t.AssertNothingSelected();
        Assert.Equal("Click", t.Sounds[0]);
    }

    /// Escape closes the panel in front as its close control would.
    [Theory]
    [InlineData("board")]
    [InlineData("low rating")]
    [InlineData("result")]
    [InlineData("advert")]
    [InlineData("statistics")]
    public void Escape_closes_the_panel_in_front(string panel)
    {
        var game = panel is "low rating" or "advert" ? TestGame.WithPrefs(("Points", 50)) : new TestGame(InputTable.PlayerFirstSeed);
        var g = game.Game;
        GameObject shown;
        switch (panel)
        {
            case "advert":
                game.Click(g.WatchAdButton);
                game.RunUntil(() => g.AdPanel.ActiveInHierarchy, 10);
                shown = g.AdPanel;
                break;
            case "statistics":
                game.Click(g.StatisticsButton);
                Assert.Same(g.StatisticsPanel, g.GameController.FrontPanel);
                g.OnKey(GameKey.Back);
                Assert.Same(g.MenuPanel, g.GameController.FrontPanel);
                return;
            case "board":
                game.Click(g.RatingButton);
                shown = g.BoardPanel;
                break;
            case "low rating":
                shown = g.LowRatingPanel;
                break;
            default:
                PlayByKeysUntilOver(game);
                shown = g.ResultGame._paneResult;
                break;
        }
        Assert.True(shown.ActiveInHierarchy);
        g.OnKey(GameKey.Back);
        Assert.False(shown.ActiveInHierarchy);
    }

    /// From the menu onwards, keys alone: Tab to Play, Enter; on each turn of the player Tab to
    /// the pass button and Enter (the first turn exchanges a card by keys first); at the end Tab
    /// to Continue and Enter starts the next game.
    [Fact]
    public void A_whole_game_and_the_start_of_the_next_are_played_with_keys_alone()
    {
        var game = new TestGame(InputTable.PlayerFirstSeed);
        var g = game.Game;
        int before = g.ResultGame.GetPoints();
        PlayByKeysUntilOver(game);
        Assert.Contains(g.ResultGame.GetPoints(), FlowSetup.Outcomes(before, bots: 1));
        Assert.True(g.RestartButton.GameObject.ActiveSelf);

        g.OnKey(GameKey.Next);
        Assert.Same(g.RestartButton.GameObject, g.Focus.Focused!.GameObject);
        g.OnKey(GameKey.Activate);
        Assert.False(g.RestartButton.GameObject.ActiveSelf);
        game.RunUntil(() => game.Dealt);
        Assert.Equal(36, FlowSetup.CardObjects(game.Scene).Count);
        Assert.Empty(new TableCheck(g).Run());
    }

    /// The pointer resting 0.6 s on an icon control names it in the current language, beside
    /// the control; the focus ring on it names it at once.
    [Theory]
    [InlineData(SystemLanguage.English, "Exit")]
    [InlineData(SystemLanguage.Russian, "Выход")]
    [InlineData(SystemLanguage.ChineseSimplified, "退出")]
    public void A_tooltip_names_an_icon_control_after_a_rest_or_under_the_focus(SystemLanguage language, string name)
    {
        var game = new TestGame(language: language);
        var g = game.Game;
        var exit = g.ExitButton.GameObject;
        g.Scene.Input.SetMouse(new(exit.Position.X, exit.Position.Y), false, false, false);
        game.Host.Step(0.5f);
        Assert.Null(g.Tooltips.Shown);
        Assert.True(g.Tooltips.Pending);
        game.Host.Step(0.2f);
        Assert.Same(exit, g.Tooltips.Shown!.GameObject);
        Assert.False(g.Tooltips.Pending);
        var tip = g.Tooltips._panel;
        Assert.Equal(name, g.Tooltips._text.Value);
        // Beside the control, inside the canvas.
        Assert.True(MathF.Abs(tip.Position.Y - exit.Position.Y) >= (tip.Size.Y + exit.Size.Y) / 2, "the tooltip covers the control");
        Assert.InRange(tip.Position.X + tip.Size.X / 2, 0, GameScene.CanvasWidth);
        Assert.InRange(tip.Position.Y - tip.Size.Y / 2, 0, GameScene.CanvasHeight);

        // A button with words has none; the ring on an icon control shows its tooltip at once.
        var play = g.PlayButton.GameObject;
        g.Scene.Input.SetMouse(new(play.Position.X, play.Position.Y), false, false, false);
        game.Host.Step(1f);
        Assert.Null(g.Tooltips.Shown);
        Assert.False(g.Tooltips.Pending);
        while (g.Focus.Focused?.GameObject != exit) g.OnKey(GameKey.Next);
        game.Host.Frame();
        Assert.Same(exit, g.Tooltips.Shown!.GameObject);
    }

    /// Under a pointer that stays still, a control switched off takes its tooltip along, one
    /// switched on gets it after a rest, and an element built over it hides it.
    [Fact]
    public void A_tooltip_follows_what_comes_and_goes_under_a_still_pointer()
    {
        var game = new TestGame();
        var g = game.Game;
        var exit = g.ExitButton.GameObject;
        g.Scene.Input.SetMouse(new(exit.Position.X, exit.Position.Y), false, false, false);
        game.Host.Step(0.7f);
        Assert.Same(exit, g.Tooltips.Shown!.GameObject);
        exit.SetActive(false);
        game.Host.Frame();
        Assert.Null(g.Tooltips.Shown);
        Assert.False(g.Tooltips.Pending);
        exit.SetActive(true);
        game.Host.Frame();
        Assert.True(g.Tooltips.Pending);
        game.Host.Step(0.7f);
        Assert.Same(exit, g.Tooltips.Shown!.GameObject);
        var cover = g.Scene.CreateObject("Cover");
        cover.Position = exit.Position;
        cover.Size = exit.Size;
        cover.AddComponent<Image>();
        game.Host.Frame();
        Assert.Null(g.Tooltips.Shown);
    }

    private static void PlayByKeysUntilOver(TestGame game)
    {
        var g = game.Game;
        g.OnKey(GameKey.Next);
        Assert.Same(g.PlayButton.GameObject, g.Focus.Focused!.GameObject);
        g.OnKey(GameKey.Activate);
        bool exchanged = false;
        for (int turn = 0; turn < 50 && !g.RestartButton.GameObject.ActiveSelf; turn++)
        {
            game.RunUntil(() => g.RestartButton.GameObject.ActiveSelf || (g.Handler.InputOpen && g.PassButton.GameObject.ActiveInHierarchy && !g.Scene.IsBusy), 120);
            if (g.RestartButton.GameObject.ActiveSelf) break;
            if (!exchanged)
            {
                // The first hand card for the first flop card: Enter on each, then S.
                exchanged = true;
                g.OnKey(GameKey.Next);
                if (g.Focus.Focused!.GameObject != g.Handler._parentOwnCard.GetChild(0)) MoveTo(g, g.Handler._parentOwnCard.GetChild(0));
                g.OnKey(GameKey.Activate);
                MoveTo(g, g.Handler._parentFlop.GetChild(0));
                g.OnKey(GameKey.Activate);
                Assert.Single(g.Handler._selectedCard);
                Assert.Single(g.Handler._selectedFlop);
                g.OnKey(GameKey.Swap);
                continue;
            }
            MoveTo(g, g.PassButton.GameObject);
            g.OnKey(GameKey.Activate);
        }
        game.RunUntil(() => g.RestartButton.GameObject.ActiveSelf && !g.Scene.IsBusy, 120);
    }

    private static void MoveTo(GameScene g, GameObject control)
    {
        for (int i = 0; i < 20 && g.Focus.Focused?.GameObject != control; i++) g.OnKey(GameKey.Next);
        Assert.Same(control, g.Focus.Focused!.GameObject);
    }
}
