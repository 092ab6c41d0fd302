/*
 * Checks the texts, stored settings, sounds, adverts and leaderboard by running the real scene on
 * a headless host. A test fills in-memory preferences, builds a TestGame from them, clicks buttons
 * and advances frames with Step, Frame or RunUntil, then reads preferences, labels, the log or the
 * recorded sounds. SvcFixture holds the steps that several classes share. Advert and sign-in
 * answers come on a later frame, so asserts placed before a step check that nothing has happened
 * yet. Translator is reached through static members, and building another scene replaces the
 * labels and language it holds.
 */
using System.Numerics;
using System.Text.Json;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Services;
using ThirtyOne.Ui;

namespace ThirtyOne.Tests;

/// Small shared steps of the texts, settings, sound and online-service tests.
internal static class SvcFixture
{
    /// <summary>
    /// Expected wording is read from the translation table itself, so tests using this prove that
    /// the right text id is shown. The wording is pinned separately, by the tests that spell texts
    /// out.
    /// </summary>
    public static List<string> Words(int language) => Translator._dicTexts[language];

    /// The label bound to a text id somewhere under the object (hidden ones included).
    public static TranslatableText Label(GameObject root)
    {
        // Assert.Single fails on no label as well as on two, so the root must be narrow enough to
        // hold exactly one. Hidden objects are searched because many labels sit on panels that are
        // closed.
        var found = new List<TranslatableText>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return Assert.Single(found);
    }

    /// The row a settings control sits in, whose caption names it.
    public static GameObject Row(Button button) => button.GameObject.Parent!;

    /// <summary>
    /// Builds preferences in which a null value leaves the key missing, so that theory data can say
    /// "never stored" with null. Strings are stored as strings, which lets a test put a value of
    /// the wrong type, such as "2", under a key that is read as a number.
    /// </summary>
    public static MemoryPreferences Prefs(params (string key, object? value)[] values)
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in values)
        {
            if (value is int i) prefs.SetInt(key, i);
            else if (value is string s) prefs.SetString(key, s);
        }
        return prefs;
    }

    /// A game the player wins at once with 31 in hand (ace, king, queen of hearts); the bot holds 21.
    public static void WinAtOnce(TestGame t)
    {
        // The ids are dealt in threes: the player's hand, the flop, then the bot's hand. 11 + 10 +
        // 10 makes 31, which ends the game without a turn, and the restart button coming up is the
        // sign of that end. With one bot the pot is 200, so the rating ends 100 higher than before
        // the stake.
        t.StartWithDeck(17, 16, 15, 20, 29, 4, 0, 1, 2);
        t.RunUntil(() => t.Game.RestartButton.GameObject.ActiveSelf);
    }

    /// The reward of the low-rating panel: 500 points, text 33, a game on the table, panel gone.
    public static void AssertRewardPaid(TestGame t, int pointsBefore)
    {
        // Points, panels and turn are read before any frame is run here, because the reward and
        // the new game's stake are booked at once while the dealing takes time. With 99 points
        // before, the expected rating is 99 + 500 - 100 = 499.
        var g = t.Game;
        // The new game takes its stake of 100 at once.
        Assert.Equal(pointsBefore + 500 - 100, t.Prefs.GetInt("Points"));
        Assert.Contains(Words(0)[33], t.Messages());
        Assert.False(g.LowRatingPanel.ActiveSelf);
        Assert.Same(g.GamePanel, g.GameController.FrontPanel);
        Assert.Equal(2, g.Turn.GetTurn());
        Assert.Contains("FinishAds", t.Host.Log.Lines);
        // The cards arrive over several frames, so the hand can be counted only after the deal is
        // done.
        t.RunUntil(() => t.Dealt);
        Assert.Equal(3, g.Handler._myCard.Count);
    }

    /// <summary>
    /// Runs no frames of its own: a caller that wants to catch a late reward has to step the host
    /// first. It searches the whole log and message list of the game, so it can't be used after a
    /// reward has been paid in the same game.
    /// </summary>
    public static void AssertNotPaid(TestGame t, int pointsBefore)
    {
        var g = t.Game;
        Assert.Equal(pointsBefore, t.Prefs.GetInt("Points"));
        Assert.DoesNotContain(Words(0)[33], t.Messages());
        Assert.True(g.LowRatingPanel.ActiveSelf);
        Assert.NotSame(g.GamePanel, g.GameController.FrontPanel);
        Assert.DoesNotContain("FinishAds", t.Host.Log.Lines);
        Assert.Equal(0, g.Handler._myCard.Count);
    }

    public static void AssertEnlarged(TestGame t, int index)
    {
        // The index is zero-based, so index 2 is the button for three opponents. The other buttons
        // must be back at normal size, which catches a former choice that stays enlarged.
        var buttons = t.Game.CountButtons;
        for (int i = 0; i < buttons.Length; i++)
            Assert.Equal(i == index ? new Vector3(1.2f) : Vector3.One, buttons[i].GameObject.LocalScale);
    }
}

/// <summary>
/// Covers the text table and the registry of labels. A label enters Translator.listId when its
/// object is first shown and leaves it when destroyed. A language change rewrites the registered
/// labels, hidden ones included, while a label that has not woken yet picks up the language when it
/// does.
/// </summary>
public class SvcTranslatorTests
{
    [Fact]
    public void Each_language_holds_the_35_texts_then_the_same_added_ones_in_the_order_of_its_ids()
    {
        // The ids double as the index of the language button and as the number stored under
        // "Language", so their values matter and not just their count.
        Assert.Equal([0, 1, 2], Translator._dicTexts.Keys);
        foreach (var (_, texts) in Translator._dicTexts)
        {
            // A text id is a position in the list: the 35 texts are ids 0 to 34 and added ones
            // follow. A text added to one language alone would make the counts differ, and one
            // inserted in the middle would shift the ids after it.
            Assert.True(texts.Count >= 35);
            Assert.Equal(Translator._dicTexts[0].Count, texts.Count);
            Assert.All(texts, text => Assert.False(string.IsNullOrWhiteSpace(text)));
        }
        // Same id, same role: the texts that carry a number carry it in every language.
        foreach (var id in new[] { 7, 16, 17 })
            Assert.All(Translator._dicTexts.Values, texts => Assert.Contains("31", texts[id]));
        Assert.All(Translator._dicTexts.Values, texts => Assert.Contains("500", texts[33]));
    }

    /// <summary>
    /// Compared character by character, uneven spacing included: Russian text 21 ends in a blank
    /// where the English one does not, and the Chinese ones have no blank after the line break.
    /// Trimming or evening out the table would fail here.
    /// </summary>
    [Theory]
    [InlineData(0, 18, "Your points ")]
    [InlineData(0, 19, "\nOpponent points ")]
    [InlineData(0, 20, "\n The opponent wins")]
    [InlineData(0, 21, "\n Congratulations you won")]
    [InlineData(0, 22, "\n Draw")]
    [InlineData(1, 18, "Ваши очки ")]
    [InlineData(1, 19, "\nОчки противника ")]
    [InlineData(1, 20, "\n Противник побеждает")]
    [InlineData(1, 21, "\n Поздравляю вы победили ")]
    [InlineData(1, 22, "\n Ничья ")]
    [InlineData(2, 18, "您的積分")]
    [InlineData(2, 19, "\n對手點")]
    [InlineData(2, 20, "\n對手獲勝")]
    [InlineData(2, 21, "\n恭喜您贏了")]
    [InlineData(2, 22, "\n畫")]
    [InlineData(0, 34, "You have a low rating\nWatch the ad to raise it")]
    [InlineData(1, 34, "У вас низкий рейтинг\nПосмотрите рекламу, чтобы его поднять")]
    [InlineData(2, 34, "你有一个低评级\n观看广告 要养它")]
    [InlineData(2, 33, "您已獲得 500 積分")]
    public void Texts_keep_their_blanks_and_line_breaks_exactly(int language, int id, string expected) =>
        Assert.Equal(expected, SvcFixture.Words(language)[id]);

    /// <summary>
    /// Ids 1 and 6 read the same in two languages but differ in English, so they have to stay two
    /// entries.
    /// </summary>
    [Theory]
    [InlineData(0, "Resume", "Continue")]
    [InlineData(1, "Продолжить", "Продолжить")]
    [InlineData(2, "继续", "继续")]
    public void Resume_and_continue_are_one_word_only_in_russian_and_chinese(int language, string resume, string @continue)
    {
        Assert.Equal(resume, SvcFixture.Words(language)[1]);
        Assert.Equal(@continue, SvcFixture.Words(language)[6]);
    }

    [Fact]
    public void Labels_register_when_they_wake_and_refresh_whenever_shown()
    {
        // A default game opens with the menu showing, so the play button's label has already woken
        // by the time it is looked up.
        var t = new TestGame();
        var play = SvcFixture.Label(t.Game.PlayButton.GameObject);
        Assert.Contains(play, Translator.listId);
        Assert.Equal("Play", play._text.Value);

        // The low-rating panel has never been shown: its notice has not woken yet.
        var notice = SvcFixture.Label(t.Game.LowRatingPanel);
        Assert.DoesNotContain(notice, Translator.listId);
        t.Game.LowRatingPanel.SetActive(true);
        Assert.Contains(notice, Translator.listId);
        Assert.Equal(SvcFixture.Words(0)[34], notice._text.Value);

        // A text set by hand lasts only until the label is shown again.
        play.SetText("stale");
        Assert.Equal("stale", play._text.Value);
        t.Game.PlayButton.GameObject.SetActive(false);
        t.Game.PlayButton.GameObject.SetActive(true);
        Assert.Equal("Play", play._text.Value);
        // A label wakes once but can be shown many times. After the hide and show above it must
        // still be listed only once, so registering belongs to waking and refreshing to showing.
        Assert.Single(Translator.listId, l => l == play);
    }

    [Fact]
    public void Choosing_chinese_rewrites_hidden_labels_at_once_and_is_stored()
    {
        // With 99 points the low-rating panel is open from the start, which wakes its notice and
        // registers it. Closing the panel then gives a label that is registered yet hidden, the
        // case this test needs.
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 99)));
        var g = t.Game;
        var notice = SvcFixture.Label(g.LowRatingPanel);
        Assert.True(g.LowRatingPanel.ActiveSelf);
        t.Click(g.LowRatingCloseButton);
        t.Click(g.SettingsButton);
        Assert.Same(g.SettingsPanel, g.GameController.FrontPanel);

        t.Click(g.LanguageButtons[2]);

        var zh = SvcFixture.Words(2);
        // The stored number equals the index of the button pressed, and the running language
        // changes with it in the same click.
        Assert.Equal(2, t.Prefs.GetInt("Language"));
        Assert.Equal(2, Translator.LanguageId);
        // The menu is behind the settings screen and the notice's panel is closed.
        Assert.Equal(zh[0], SvcFixture.Label(g.PlayButton.GameObject)._text.Value);
        Assert.False(g.LowRatingPanel.ActiveSelf);
        Assert.Equal(zh[34], notice._text.Value);
        Assert.Equal(zh[28], SvcFixture.Label(SvcFixture.Row(g.SoundButton))._text.Value);
        Assert.Equal(zh[23], Translator.GetWord(23));

        // The board has never been shown: its title takes the new language when it first is.
        var title = SvcFixture.Label(g.BoardPanel.GetChild(0).Children.Single(c => c.Name == "BoardTitle"));
        Assert.DoesNotContain(title, Translator.listId);
        g.BoardPanel.SetActive(true);
        Assert.Equal(zh[2], title._text.Value);
    }

    [Fact]
    public void A_scene_built_on_a_worker_follows_a_language_chosen_on_the_playing_thread()
    {
        // The desktop host builds the scene while the window opens and plays it on the main thread.
        TestGame? t = null;
        // Join ends the worker before the scene is touched here, so the two threads don't overlap.
        // The checks then run on the test's own thread: if the language or the label registry were
        // kept per thread, GetWord would not see Russian and the later click would find no labels
        // to rewrite.
        var worker = new Thread(() => t = new TestGame(prefs: SvcFixture.Prefs(("Language", 1))));
        worker.Start();
        worker.Join();
        Assert.NotNull(t);
        Assert.Equal(1, Translator.LanguageId);
        Assert.Equal(SvcFixture.Words(1)[23], Translator.GetWord(23));

        t.Click(t.Game.SettingsButton);
        t.Click(t.Game.LanguageButtons[2]);

        Assert.Equal(SvcFixture.Words(2)[0], SvcFixture.Label(t.Game.PlayButton.GameObject)._text.Value);
        Assert.Equal(SvcFixture.Words(2)[28], SvcFixture.Label(SvcFixture.Row(t.Game.SoundButton))._text.Value);
    }

    [Fact]
    public void A_new_scene_drops_the_labels_of_earlier_scenes_and_starts_from_its_own_language()
    {
        var old = new TestGame(prefs: SvcFixture.Prefs(("Language", 1)));
        var oldPlay = SvcFixture.Label(old.Game.PlayButton.GameObject);
        // Counted before the second scene is built. An equal count afterwards shows that the
        // registry was emptied first, since adding the new labels to the old ones would give about
        // twice as many.
        int labels = Translator.listId.Count;

        // A scene with no stored language derives it from the system, not from the scene before.
        var t = new TestGame(language: SystemLanguage.ChineseSimplified);
        Assert.Equal(2, Translator.LanguageId);
        Assert.Equal(labels, Translator.listId.Count);
        Assert.DoesNotContain(oldPlay, Translator.listId);
        Assert.Equal(SvcFixture.Words(2)[0], SvcFixture.Label(t.Game.PlayButton.GameObject)._text.Value);

        // Changing the language relabels only the scene that changed it.
        t.Click(t.Game.SettingsButton);
        t.Click(t.Game.LanguageButtons[0]);
        Assert.Equal("Play", SvcFixture.Label(t.Game.PlayButton.GameObject)._text.Value);
        // The old label is no longer registered, so it keeps the Russian text it had when its
        // scene was replaced.
        Assert.Equal(SvcFixture.Words(1)[0], oldPlay._text.Value);
    }

    [Fact]
    public void A_destroyed_label_logs_once_leaves_the_registry_and_no_longer_follows_the_language()
    {
        var t = new TestGame();
        var label = SvcFixture.Label(t.Game.SettingsButton.GameObject);
        Assert.Contains(label, Translator.listId);
        // The test compares with this count rather than with zero, so that "destroy" lines logged
        // while the scene started don't matter.
        int before = t.Host.Log.Lines.Count(l => l == "destroy");

        // Destroying the button takes its label with it.
        t.Scene.Destroy(t.Game.SettingsButton.GameObject);

        Assert.Equal(before + 1, t.Host.Log.Lines.Count(l => l == "destroy"));
        Assert.DoesNotContain(label, Translator.listId);
        // Called directly because the settings button, the way to the language buttons, has just
        // been destroyed. The play label changing to Russian proves that the change did run, so
        // the unchanged "Settings" is down to the missing registration.
        t.Game.LanguageControl.LanguageChange(1);
        Assert.Equal("Settings", label._text.Value);
        Assert.Equal("Играть", SvcFixture.Label(t.Game.PlayButton.GameObject)._text.Value);
    }
}

/// <summary>
/// Follows the choice of language at the start: locale variables give a locale name, the name gives
/// a SystemLanguage, and that gives id 0, 1 or 2 for English, Russian or Chinese. What is not
/// recognised ends as 0. A valid stored id wins over all of this.
/// </summary>
public class SvcLanguageTests
{
    /// <summary>
    /// For Chinese the region or script decides: zh_CN and zh-Hant-TW give 2, but a bare zh gives
    /// 0. Both "_" and "-" separate the parts, and an encoding or modifier after "." or "@" changes
    /// nothing, so zh_HK.Big5 is still 2 and zh.UTF-8 still 0.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", 1)]
    [InlineData("ru", 1)]
    [InlineData("zh_CN", 2)]
    [InlineData("zh_CN.UTF-8", 2)]
    [InlineData("zh_SG", 2)]
    [InlineData("zh_TW", 2)]
    [InlineData("zh_HK", 2)]
    [InlineData("zh_HK.Big5", 2)]
    [InlineData("zh-Hant-TW", 2)]
    [InlineData("zh-Hans", 2)]
    [InlineData("zh", 0)]
    [InlineData("zh.UTF-8", 0)]
    [InlineData("de_DE", 0)]
    [InlineData("en_US", 0)]
    [InlineData("en_GB.UTF-8", 0)]
    [InlineData("sr_RS@latin", 0)]
    [InlineData("C", 0)]
    [InlineData("C.UTF-8", 0)]
    [InlineData("POSIX", 0)]
    [InlineData("", 0)]
    public void A_locale_name_gives_its_language_id(string locale, int expected) =>
        Assert.Equal(expected, LanguageControl.FromSystem(LocaleLanguage.Parse(locale)));

    /// <summary>
    /// The order is LC_ALL, LC_MESSAGES, LANG, and the first one that is neither missing nor empty
    /// decides. "C" counts as set, so LC_ALL=C hides a Russian LANG and gives 0, while an empty
    /// LC_ALL lets the LANG below it through.
    /// </summary>
    [Theory]
    [InlineData(null, null, "ru_RU.UTF-8", 1)]
    [InlineData("de_DE.UTF-8", null, "ru_RU.UTF-8", 0)]
    [InlineData("zh_TW.UTF-8", "en_US.UTF-8", "en_US.UTF-8", 2)]
    [InlineData("C", null, "ru_RU.UTF-8", 0)]
    [InlineData("", null, "zh_CN.UTF-8", 2)]
    [InlineData("", "", "ru_RU.UTF-8", 1)]
    [InlineData(null, "ru_RU.UTF-8", "en_US.UTF-8", 1)]
    [InlineData(null, null, null, 0)]
    public void Locale_variables_are_read_as_the_c_library_does(string? lcAll, string? lcMessages, string? lang, int expected)
    {
        // The variables come from a lookup function, so the test can supply its own without
        // changing the environment of the process, which other tests share.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        var language = LocaleLanguage.FromEnvironment(name => env.GetValueOrDefault(name));
        Assert.Equal(expected, LanguageControl.FromSystem(language));
    }

    /// <summary>
    /// The columns are the stored value, the system's language and the expected id. The stored
    /// value is typed as object so that a row can hold nothing, a number or a string. Plain
    /// Chinese, with neither script known, gives 0, in line with the bare zh locale.
    /// </summary>
    public static TheoryData<object?, SystemLanguage, int> StartCases => new()
    {
        { null, SystemLanguage.Russian, 1 },
        { null, SystemLanguage.ChineseSimplified, 2 },
        { null, SystemLanguage.ChineseTraditional, 2 },
        { null, SystemLanguage.Chinese, 0 },
        { null, SystemLanguage.Other, 0 },
        { null, SystemLanguage.English, 0 },
        { 1, SystemLanguage.ChineseSimplified, 1 },
        { 0, SystemLanguage.Russian, 0 },
        { 2, SystemLanguage.English, 2 },
        // Values no language has, or of the wrong type, count as none stored.
        { 7, SystemLanguage.Russian, 1 },
        { -1, SystemLanguage.ChineseTraditional, 2 },
        { "2", SystemLanguage.Russian, 1 },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_start_keeps_a_stored_language_and_derives_one_otherwise(object? stored, SystemLanguage system, int expected)
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Language", stored)), language: system);
        var g = t.Game;
        var words = SvcFixture.Words(expected);

        // TryGetInt has to succeed even where nothing valid was stored: the start writes the
        // derived language back. A stored 7 on a Russian system is therefore replaced by 1.
        Assert.True(t.Prefs.TryGetInt("Language", out var now));
        Assert.Equal(expected, now);
        Assert.Equal(expected, Translator.LanguageId);
        Assert.Equal(words[0], SvcFixture.Label(g.PlayButton.GameObject)._text.Value);
        Assert.Equal(words[28], SvcFixture.Label(SvcFixture.Row(g.SoundButton))._text.Value);

        // Messages of the game speak the same language.
        t.Click(g.PlayButton);
        t.RunUntil(() => t.Dealt);
        // The deck is not fixed in this test, so either of the two messages is accepted; what
        // matters is that it comes from the expected language.
        Assert.Contains(t.Messages(), m => m == words[23] || m == words[24]);
    }
}

/// <summary>
/// Covers the two values the settings screen keeps. "Sound" is 0 for on and 1 for muted.
/// "PlayerCount" is the zero-based index of the count button, so a stored n means n + 1 opponents.
/// </summary>
public class SvcSettingsTests
{
    /// <summary>
    /// A number other than 0 means muted, and the start rewrites it as 1: a stored 5 or -2 reads
    /// back as 1 before any button is pressed.
    /// </summary>
    public static TheoryData<object?, bool> SoundCases => new()
    {
        { null, false },
        { 0, false },
        { 1, true },
        { 5, true },
        { -2, true },
        // Not a number: as good as missing.
        { "1", false },
    };

    [Theory]
    [MemberData(nameof(SoundCases))]
    public void The_sound_switch_starts_from_the_stored_value_and_two_presses_return_to_it(object? stored, bool muted)
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Sound", stored)));
        // The switch shows in its image, the scene's volume, the host's volume and the stored key,
        // and these must agree. TryGetInt also proves that the key exists, even in the rows where
        // it was missing at the start.
        void AssertSound(bool off)
        {
            Assert.Equal(off ? Sprites.SoundOff : Sprites.SoundOn, t.Game.Settings._image.Sprite);
            Assert.Equal(off ? 0f : 1f, t.Scene.Audio.MasterVolume);
            Assert.Equal(off ? 0f : 1f, t.Host.Audio.MasterVolume);
            Assert.True(t.Prefs.TryGetInt("Sound", out var value));
            Assert.Equal(off ? 1 : 0, value);
        }

        AssertSound(muted);
        t.Click(t.Game.SettingsButton);
        t.Click(t.Game.SoundButton);
        AssertSound(!muted);
        t.Click(t.Game.SoundButton);
        AssertSound(muted);
    }

    /// <summary>
    /// Volume and key are made to disagree on purpose. At volume 1 with the key at 1 a press still
    /// mutes, and at volume 0 with the key at 0 it still turns the sound on. An odd level such as
    /// 0.5 counts as on and is not remembered: turning on goes to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, true)]
    [InlineData(0.5f, 1, true)]
    [InlineData(0f, 0, false)]
    public void The_sound_switch_goes_by_the_master_volume_not_by_the_stored_key(float volume, int stored, bool mutedAfter)
    {
        var t = new TestGame();
        t.Scene.Audio.MasterVolume = volume;
        t.Prefs.SetInt("Sound", stored);

        t.Game.Settings.SwitchSound();

        Assert.Equal(mutedAfter ? 0f : 1f, t.Scene.Audio.MasterVolume);
        Assert.Equal(mutedAfter ? 1 : 0, t.Prefs.GetInt("Sound"));
        Assert.Equal(mutedAfter ? Sprites.SoundOff : Sprites.SoundOn, t.Game.Settings._image.Sprite);
    }

    /// <summary>
    /// Indexes from 0 to 4 are valid. 5, -1 and the string "2" fall back to 0, and the fallback is
    /// written back, so the key is present and valid once the scene has started.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    [InlineData("2", 0)]
    public void The_stored_opponent_choice_is_shown_and_plays_or_falls_back_to_the_first(object? stored, int expected)
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("PlayerCount", stored)));

        Assert.True(t.Prefs.TryGetInt("PlayerCount", out var now));
        Assert.Equal(expected, now);
        SvcFixture.AssertEnlarged(t, expected);

        t.Click(t.Game.PlayButton);
        Assert.Equal(expected + 1, t.Game.EnemyBot.GetCountPlayers());
        Assert.Equal(expected + 1, t.Game.EnemyBot.GetEnemyCards().Count);
        // The list of hands has its full length as soon as the game starts, but the cards are
        // still on their way, so the hands are checked for three cards only after waiting.
        t.RunUntil(() => t.Game.EnemyBot.GetEnemyCards().All(hand => hand.Count == 3));
    }

    [Fact]
    public void The_third_count_button_is_enlarged_and_takes_effect_at_the_next_game()
    {
        var t = new TestGame();
        var g = t.Game;
        t.Click(g.PlayButton);
        t.RunUntil(() => t.Dealt);
        // One opponent is the default, which gives the later choice of three something to differ
        // from.
        Assert.Equal(1, g.EnemyBot.GetCountPlayers());

        t.Click(g.TableMenuButton);
        t.Click(g.SettingsButton);
        t.Click(g.CountButtons[2]);

        Assert.Equal(2, t.Prefs.GetInt("PlayerCount"));
        SvcFixture.AssertEnlarged(t, 2);
        // The game on the table keeps its bot.
        Assert.Equal(1, g.EnemyBot.GetCountPlayers());
        Assert.Single(g.EnemyBot.GetEnemyCards());

        t.Click(g.SettingsBackButton);
        t.Click(g.ResumeButton);
        Assert.Same(g.GamePanel, g.GameController.FrontPanel);
        // Plays the game to its end by passing whenever the player may act. The limit of 30 rounds
        // keeps the test from looping forever if the game never ends.
        for (int i = 0; i < 30 && !g.RestartButton.GameObject.ActiveSelf; i++)
        {
            // Waits for the end of the game or for the player's move, whichever comes first. The
            // player may act when the turn is 0, no card is in flight and the pass button shows; a
            // click before that would not stand for a real move.
            t.RunUntil(() => g.RestartButton.GameObject.ActiveSelf
                || (g.Turn.GetTurn() == 0 && !g.Handler._isMoving && g.PassButton.GameObject.ActiveSelf));
            // The wait may have stopped because the game ended, and then there is no move left to
            // pass.
            if (!g.RestartButton.GameObject.ActiveSelf) t.Click(g.PassButton);
        }
        t.RunUntil(() => g.RestartButton.GameObject.ActiveSelf);
        t.Click(g.RestartButton);

        // The new count is read when a game starts: the choice was stored while one bot was
        // playing, and only this restart brings three.
        Assert.Equal(3, g.EnemyBot.GetCountPlayers());
        Assert.Equal(3, g.EnemyBot.GetEnemyCards().Count);
        t.RunUntil(() => g.EnemyBot.GetEnemyCards().All(hand => hand.Count == 3));
        // The stakes follow: 300 from the bots, 400 in the pot.
        Assert.Equal(300, g.ResultGame._betEnemy);
        Assert.Equal(400, g.ResultGame._flopBet);
    }
}

/// <summary>
/// Checks which clip goes to which audio source. The headless host records each sound as a pair of
/// source and clip, in the order played. Source numbers are found by playing, not written down, so
/// these tests don't depend on how the scene numbers them.
/// </summary>
public class SvcAudioTests
{
    /// <summary>
    /// Names the source by its role, because the actual number is known only at run time.
    /// </summary>
    public enum Src { Main, Coin, Drain }

    /// <summary>
    /// Maps names to calls because attribute arguments must be constants: InlineData can carry a
    /// method's name but not a delegate.
    /// </summary>
    private static readonly Dictionary<string, Action<AudioControl>> Operations = new()
    {
        ["PlayClick"] = a => a.PlayClick(),
        ["PlaySelectCard"] = a => a.PlaySelectCard(),
        ["PlayUnselectCard"] = a => a.PlayUnselectCard(),
        ["PlayChangeCard"] = a => a.PlayChangeCard(),
        ["PlayShuffleCard"] = a => a.PlayShuffleCard(),
        ["PlayWrongCard"] = a => a.PlayWrongCard(),
        ["PlayWin"] = a => a.PlayWin(),
        ["PlayLose"] = a => a.PlayLose(),
        ["PlayCoin"] = a => a.PlayCoin(),
        ["PlayDraw"] = a => a.PlayDraw(),
        ["PlayDrain"] = a => a.PlayDrain(),
    };

    [Theory]
    [InlineData("PlayClick", "Click", Src.Main)]
    [InlineData("PlaySelectCard", "SelectCard", Src.Main)]
    [InlineData("PlayUnselectCard", "UnselectCard", Src.Main)]
    [InlineData("PlayChangeCard", "ChangeCard", Src.Main)]
    [InlineData("PlayShuffleCard", "ShuffleOneCard", Src.Main)]
    [InlineData("PlayWrongCard", "WrongCard", Src.Main)]
    [InlineData("PlayWin", "Win", Src.Main)]
    [InlineData("PlayLose", "Lose", Src.Main)]
    [InlineData("PlayDraw", "Draw", Src.Main)]
    [InlineData("PlayCoin", "Coin", Src.Coin)]
    [InlineData("PlayDrain", "Drain", Src.Drain)]
    public void Each_effect_plays_its_clip_on_its_source(string operation, string clip, Src source)
    {
        var t = new TestGame();
        var audio = t.Game.AudioControl;
        // Every effect once, so that each source has been used; then the one under test.
        foreach (var op in Operations.Values) op(audio);
        // One known clip identifies each source. Single also demands that the clip was recorded
        // exactly once, so the scene must not have played any of these three by itself while
        // starting.
        var played = t.Host.Audio.Played;
        int main = played.Single(p => p.clip == "Click").source;
        int coin = played.Single(p => p.clip == "Coin").source;
        int drain = played.Single(p => p.clip == "Drain").source;
        Assert.Equal(3, new[] { main, coin, drain }.Distinct().Count());

        // The source numbers have to be read before this, because clearing empties the same list
        // they were taken from. Afterwards the one call under test must leave exactly one record.
        played.Clear();
        Operations[operation](audio);

        var expected = source switch { Src.Main => main, Src.Coin => coin, _ => drain };
        Assert.Equal((expected, clip), Assert.Single(played));
    }

    [Fact]
    public void Card_flights_restart_the_main_source_while_a_flush_drains_on_its_own()
    {
        var t = new TestGame();
        // Drops sounds recorded while the scene started, so that the counts below belong to this
        // deal alone.
        t.Host.Audio.Played.Clear();
        // The flop deals as three diamonds: it is thrown away and renewed at once.
        t.StartWithDeck(9, 20, 30, 0, 1, 2, 10, 21, 31, 3, 12, 22);
        // The ids go out as 9, 20, 30 to the player, 0, 1, 2 as the flop, 10, 21, 31 to the bot,
        // and 3, 12, 22 as the flop that replaces the first one.
        t.RunUntil(() => t.Dealt);

        var played = t.Host.Audio.Played;
        var shuffles = played.Where(p => p.clip == "ShuffleOneCard").ToList();
        var drain = Assert.Single(played, p => p.clip == "Drain");
        // Nine dealt cards, three to the discard pile and three for the new flop.
        Assert.Equal(15, shuffles.Count);
        // The 15 flights share one source, so each new flight restarts it. The drain sound needs
        // another source, or the next card would cut it off.
        Assert.Single(shuffles.Select(p => p.source).Distinct());
        Assert.NotEqual(shuffles[0].source, drain.source);
        // Looks only at what was played from the drain onwards, which proves that cards still fly
        // after it starts; without that the separate source would not be put to the test.
        Assert.Contains(played.Skip(played.IndexOf(drain)), p => p.clip == "ShuffleOneCard");
        Assert.Contains(t.Messages(), m => m == SvcFixture.Words(0)[23] || m == SvcFixture.Words(0)[24]);
    }
}

/// <summary>
/// Covers two adverts. The interstitial "video" is loaded after enough finished games, counted
/// under "CountRestart", and pays nothing. The rewarded one is started from the low-rating panel
/// and pays 500 points. Most tests here start with 99 points, which opens that panel.
/// </summary>
public class SvcAdsTests
{
    /// <summary>
    /// Taken from the scene so that log lines and ids match what it uses, and a constant so that it
    /// can stand in InlineData.
    /// </summary>
    private const string Rewarded = GameScene.RewardedUnit;

    /// <summary>
    /// The stored count is compared before it is raised: 9 becomes 10 without an advert, while 10
    /// or more loads one and goes back to 0. A missing count is taken as 0. The last row shows that
    /// "yes" under NO_ADS does not hold back this advert.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false, "")]
    [InlineData(0, 1, false, "")]
    [InlineData(9, 10, false, "")]
    [InlineData(10, 0, true, "")]
    [InlineData(25, 0, true, "")]
    [InlineData(10, 0, true, "yes")]
    public void A_finished_game_counts_towards_the_interstitial(object? stored, int after, bool advert, string noAds)
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("CountRestart", stored), ("NO_ADS", noAds)));
        var lines = t.Host.Log.Lines;

        t.Game.AdsController.SetFinishGame();

        // The counter has already changed here, before any frame has run: it is reset when the
        // advert is asked for, not when it appears.
        Assert.Equal(after, t.Prefs.GetInt("CountRestart"));
        Assert.Equal(advert, lines.Contains("Loading Ad: video"));
        // The answer of the service comes on the frame loop.
        Assert.DoesNotContain("Showing Ad: video", lines);
        Assert.False(t.Game.AdPanel.ActiveSelf);
        // Gives the load time to be answered; the answer is what makes the advert show.
        t.Host.Step(0.5f);
        Assert.Equal(advert, lines.Contains("Showing Ad: video"));
        Assert.Equal(advert, t.Game.AdPanel.ActiveSelf);
        Assert.Equal(advert ? "video" : null, t.Game.Ads.Showing);
        Assert.Equal(1000, t.Prefs.GetInt("Points"));
    }

    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(10, 0, true)]
    public void The_end_of_a_real_game_counts_and_the_eleventh_shows_an_interstitial_without_stopping_play(object? stored, int after, bool advert)
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("CountRestart", stored)));
        var g = t.Game;
        var lines = t.Host.Log.Lines;

        SvcFixture.WinAtOnce(t);

        Assert.Equal(after, t.Prefs.GetInt("CountRestart"));
        // 1000 less the stake of 100 plus the pot of 200 gives 1100.
        Assert.Equal(1100, t.Prefs.GetInt("Points"));
        t.Host.Step(0.5f);
        Assert.Equal(advert, g.AdPanel.ActiveSelf);
        if (advert)
        {
            int loading = lines.IndexOf("Loading Ad: video");
            // IndexOf returns -1 for a missing line, which would pass as earlier than the show
            // line, so the load line has to be found first.
            Assert.True(loading >= 0 && loading < lines.IndexOf("Showing Ad: video"));
            t.Host.Step(3.1f);
            t.Click(g.AdCloseButton);
            // The close is reported on the next frame, so anything the advert might pay would have
            // come by the time the points are checked below.
            t.Host.Frame();
            Assert.False(g.AdPanel.ActiveSelf);
        }
        else Assert.DoesNotContain(lines, l => l.StartsWith("Loading Ad", StringComparison.Ordinal));
        // An interstitial pays nothing, and the table is still there to play on.
        Assert.Equal(1100, t.Prefs.GetInt("Points"));
        Assert.True(g.RestartButton.GameObject.ActiveSelf);
        t.Click(g.RestartButton);
        t.RunUntil(() => t.Dealt);
        Assert.Equal(3, g.Handler._myCard.Count);
    }

    [Fact]
    public void An_interstitial_that_cannot_load_is_logged_and_nothing_shows()
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("CountRestart", 10)), options: new GameOptions(AdsOffline: true));
        t.Game.AdsController.SetFinishGame();
        t.Host.Step(0.5f);

        // A failed load still uses up the count: starting again from 0, it takes eleven more
        // finished games to ask for the next advert.
        Assert.Equal(0, t.Prefs.GetInt("CountRestart"));
        Assert.Contains(t.Host.Log.Lines, l => l.StartsWith("Error loading Ad Unit: video - NETWORK_ERROR - ", StringComparison.Ordinal));
        Assert.DoesNotContain("Showing Ad: video", t.Host.Log.Lines);
        Assert.False(t.Game.AdPanel.ActiveSelf);
        Assert.Equal(1000, t.Prefs.GetInt("Points"));
    }

    /// <summary>
    /// Only the exact text "yes" counts. Other case, a trailing blank or a missing key leads to the
    /// normal advert.
    /// </summary>
    [Theory]
    [InlineData("yes", true)]
    [InlineData("YES", false)]
    [InlineData("yes ", false)]
    [InlineData("no", false)]
    [InlineData(null, false)]
    public void No_ads_yes_pays_the_reward_at_once_and_anything_else_loads_the_advert(string? noAds, bool paidAtOnce)
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 99), ("NO_ADS", noAds)));
        Assert.True(t.Game.LowRatingPanel.ActiveSelf);

        t.Click(t.Game.WatchAdButton);

        // When paid at once the reward comes inside the click, with no advert loaded or shown.
        // Otherwise the click only asks for the load, and neither that nor the advert appearing on
        // screen may pay.
        if (paidAtOnce)
        {
            SvcFixture.AssertRewardPaid(t, 99);
            Assert.DoesNotContain("Loading Ad: " + Rewarded, t.Host.Log.Lines);
            Assert.False(t.Game.AdPanel.ActiveSelf);
        }
        else
        {
            Assert.Contains("Loading Ad: " + Rewarded, t.Host.Log.Lines);
            SvcFixture.AssertNotPaid(t, 99);
            t.RunUntil(() => t.Game.AdPanel.ActiveSelf, 2);
            Assert.Equal(Rewarded, t.Game.Ads.Showing);
            SvcFixture.AssertNotPaid(t, 99);
        }
    }

    /// <summary>
    /// The rows lie on both sides of the advert's five-second countdown: 5.2 is past its end, while
    /// 4.5 has come close but still counts as skipped.
    /// </summary>
    [Theory]
    [InlineData(5.2f, true)]
    [InlineData(2f, false)]
    [InlineData(4.5f, false)]
    public void The_rewarded_advert_pays_only_when_watched_to_the_end(float watched, bool paid)
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 99)));
        var g = t.Game;
        t.Click(g.WatchAdButton);
        t.RunUntil(() => g.AdPanel.ActiveSelf, 2);
        t.Host.Step(watched);
        // Even an advert watched to the end has paid nothing while it is still open; the reward
        // depends on the answer that follows the close.
        SvcFixture.AssertNotPaid(t, 99);

        t.Click(g.AdCloseButton);
        Assert.False(g.AdPanel.ActiveSelf);
        // The panel closes inside the click, but the service reports the result on the next frame,
        // and that report is what pays.
        t.Host.Frame();

        if (paid) SvcFixture.AssertRewardPaid(t, 99);
        else
        {
            // Runs more frames so that a reward that came late would be caught.
            t.Host.Step(1);
            SvcFixture.AssertNotPaid(t, 99);
        }
    }

    [Fact]
    public void A_rewarded_advert_that_cannot_load_logs_the_failure_and_still_pays()
    {
        // For the rewarded unit a failed load pays as if the advert had been watched, taking 99 to
        // 499 after the new stake. A failure to show, tested next, pays nothing.
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 99)), options: new GameOptions(AdsOffline: true));
        t.Click(t.Game.WatchAdButton);
        // The failure comes on the next frame, not inside the click.
        Assert.Equal(99, t.Prefs.GetInt("Points"));
        t.Host.Frame();

        Assert.Contains(t.Host.Log.Lines, l => l.StartsWith("Error loading Ad Unit " + Rewarded + ": NETWORK_ERROR - ", StringComparison.Ordinal));
        Assert.False(t.Game.AdPanel.ActiveSelf);
        SvcFixture.AssertRewardPaid(t, 99);
    }

    [Fact]
    public void A_rewarded_advert_that_fails_to_show_pays_nothing()
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 99)));
        var unit = t.Game.AdsRevwarded;

        // Nothing has been loaded.
        unit.ShowAd();
        // The NOT_READY answer to the show request comes with this frame. The second failure,
        // INTERNAL_ERROR, is then handed straight to the listener method, so a different kind and
        // message are covered too.
        t.Host.Frame();
        unit.OnAdsShowFailure(Rewarded, AdsShowError.INTERNAL_ERROR, "broken");
        t.Host.Step(1);

        Assert.Contains(t.Host.Log.Lines, l => l.StartsWith("Error showing Ad Unit " + Rewarded + ": NOT_READY - ", StringComparison.Ordinal));
        Assert.Contains("Error showing Ad Unit " + Rewarded + ": INTERNAL_ERROR - broken", t.Host.Log.Lines);
        Assert.False(t.Game.AdPanel.ActiveSelf);
        SvcFixture.AssertNotPaid(t, 99);
    }

    /// <summary>
    /// Both conditions have to hold: the id must be the rewarded unit and the state COMPLETED. A
    /// completed "video" pays nothing, although it ends in the same state.
    /// </summary>
    [Theory]
    [InlineData(Rewarded, AdsShowCompletionState.COMPLETED, true)]
    [InlineData(Rewarded, AdsShowCompletionState.SKIPPED, false)]
    [InlineData(Rewarded, AdsShowCompletionState.UNKNOWN, false)]
    [InlineData("video", AdsShowCompletionState.COMPLETED, false)]
    public void Only_a_completed_rewarded_unit_pays(string unit, AdsShowCompletionState state, bool paid)
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 99)));
        // Calls the listener directly, without the service or a frame in between, so the reward
        // has to be paid inside this call.
        t.Game.AdsRevwarded.OnAdsShowComplete(unit, state);
        if (paid) SvcFixture.AssertRewardPaid(t, 99);
        else SvcFixture.AssertNotPaid(t, 99);
    }

    /// <summary>
    /// Writes down each answer as one line. Loading and showing share one list, so a test can check
    /// the order across both and see from its length that no answer has come yet.
    /// </summary>
    private sealed class SvcAdsListener : IAdsLoadListener, IAdsShowListener
    {
        public List<string> Calls { get; } = new();
        public void OnAdsAdLoaded(string adUnitId) => Calls.Add("loaded " + adUnitId);
        public void OnAdsFailedToLoad(string adUnitId, AdsLoadError kind, string message) => Calls.Add($"load failed {adUnitId} {kind}");
        public void OnAdsShowFailure(string adUnitId, AdsShowError kind, string message) => Calls.Add($"show failed {adUnitId} {kind}");
        public void OnAdsShowStart(string adUnitId) => Calls.Add("start " + adUnitId);
        public void OnAdsShowClick(string adUnitId) => Calls.Add("click " + adUnitId);
        public void OnAdsShowComplete(string adUnitId, AdsShowCompletionState state) => Calls.Add($"complete {adUnitId} {state}");
    }

    [Fact]
    public void The_advertising_service_answers_on_the_frame_loop_never_inside_a_call()
    {
        // Built without TestGame so that the test holds the scene before its first frame, when
        // initialisation is still pending.
        var game = GameScene.Build(HeadlessHost.MemoryServices(1));
        var host = new HeadlessHost(game.Scene);
        var ads = game.Ads;
        // Initialisation was asked for when the scene woke; it completes on the first frame.
        Assert.False(ads.IsInitialized);
        Assert.DoesNotContain("Ads initialization complete.", host.Log.Lines);
        host.Frame();
        Assert.True(ads.IsInitialized);
        Assert.Single(host.Log.Lines, l => l == "Ads initialization complete.");

        var listener = new SvcAdsListener();
        ads.Load(Rewarded, listener);
        ads.Load("no-such-unit", listener);
        Assert.Empty(listener.Calls);
        host.Frame();
        // Both requests are answered on the same frame and in the order they were made. An unknown
        // unit id is answered as a failed load and does not throw.
        Assert.Equal(new[] { "loaded " + Rewarded, "load failed no-such-unit INVALID_ARGUMENT" }, listener.Calls);

        // The panel opens inside the call while the start report waits for the next frame: the
        // screen changes at once, the listener hears of it later.
        ads.Show(Rewarded, listener);
        Assert.True(game.AdPanel.ActiveSelf);
        Assert.Equal(2, listener.Calls.Count);
        host.Frame();
        Assert.Equal("start " + Rewarded, listener.Calls[^1]);

        // A second show while one is on screen fails, later.
        ads.Show(Rewarded, listener);
        Assert.Equal(3, listener.Calls.Count);
        host.Frame();
        Assert.Equal("show failed " + Rewarded + " ALREADY_SHOWING", listener.Calls[^1]);

        // 5.1 seconds outlasts the countdown, so the close below counts as COMPLETED. Up to the
        // next frame the listener still has four answers: two for the loads, one start and one
        // failed show.
        host.Step(5.1f);
        ads.Close();
        Assert.False(game.AdPanel.ActiveSelf);
        Assert.Equal(4, listener.Calls.Count);
        host.Frame();
        Assert.Equal("complete " + Rewarded + " COMPLETED", listener.Calls[^1]);
    }

    [Fact]
    public void Advert_after_advert_counts_down_by_whole_seconds_and_answers_its_own_close()
    {
        var game = GameScene.Build(HeadlessHost.MemoryServices(1));
        var host = new HeadlessHost(game.Scene);
        var ads = game.Ads;
        var listener = new SvcAdsListener();
        host.Frame();

        // The skipped advert's countdown is still waiting when the next one starts.
        foreach (var (watched, texts, state) in new[] { (2.5f, "5 4 3", "SKIPPED"), (5.1f, "5 4 3 2 1 ", "COMPLETED"), (5.1f, "5 4 3 2 1 ", "COMPLETED") })
        {
            ads.Load(Rewarded, listener);
            host.Frame();
            ads.Show(Rewarded, listener);
            // The first text is taken before any frame runs, since Show sets it at once. After
            // that a text is added only when it differs from the last one seen, so 2.5 seconds
            // give 5, 4, 3.
            var seen = new List<string> { ads._countdown.Value };
            // Steps frame by frame rather than in one go, because the countdown must be read after
            // each frame or a text could be missed.
            for (float t = 0; t < watched; t += HeadlessHost.DefaultFrame)
            {
                host.Frame();
                if (seen[^1] != ads._countdown.Value) seen.Add(ads._countdown.Value);
            }
            ads.Close();
            host.Frame();

            // The blank at the end of the full countdown comes from joining a last, empty text
            // after the 1. A countdown left over from the skipped advert would put extra or early
            // texts into the later rows.
            Assert.Equal(texts, string.Join(" ", seen));
            Assert.Equal($"complete {Rewarded} {state}", listener.Calls[^1]);
        }
    }
}

/// <summary>
/// Covers sign-in, reporting the rating, and the leaderboard file. Sign-in has to be answered
/// before the rating button does anything, so tests step the host before clicking it. The test
/// framework makes a new instance for each test and disposes it afterwards, so the folder list
/// belongs to one test.
/// </summary>
public sealed class SvcLeaderboardTests : IDisposable
{
    /// <summary>
    /// The JSON samples below spell this id out, so a change has to be made there as well.
    /// </summary>
    private const string Board = "thirty-one-rating";
    private readonly List<string> _dirs = new();

    /// A folder of its own for this test's files, removed afterwards.
    private string TempDir()
    {
        var dir = Directory.CreateTempSubdirectory("thirty-one-svc-").FullName;
        _dirs.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        // Deleting a folder that is gone would throw, so its presence is checked first.
        foreach (var dir in _dirs)
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Signed_out_the_rating_button_does_nothing()
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 1500)), options: new GameOptions(SignInFails: true));
        // Gives the refusal time to arrive, so the click is tested against a failed sign-in and
        // not merely a pending one.
        t.Host.Step(0.2f);
        Assert.False(t.Game.RaintingGoogle._successeful);
        Assert.False(t.Game.GameServices.Authenticated);

        t.Click(t.Game.RatingButton);
        t.Host.Step(0.2f);

        Assert.Empty(t.Game.GameServices.Entries);
        Assert.False(t.Game.BoardPanel.ActiveSelf);
        Assert.Same(t.Game.MenuPanel, t.Game.GameController.FrontPanel);
        Assert.Empty(t.Messages());
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Contains("reported", StringComparison.Ordinal));
    }

    [Fact]
    public void Signed_in_the_rating_button_reports_the_rating_then_opens_the_board()
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 1500)));
        // Sign-in was asked for on the first frame; its answer comes on a later one.
        Assert.False(t.Game.RaintingGoogle._successeful);
        t.Host.Step(0.2f);
        Assert.True(t.Game.RaintingGoogle._successeful);
        Assert.True(t.Game.GameServices.DebugLogEnabled);

        t.Click(t.Game.RatingButton);

        // The rating is reported inside the click, and the board that opens already contains it.
        var entry = Assert.Single(t.Game.GameServices.Entries);
        Assert.Equal((Board, 1500L), (entry.Board, entry.Score));
        Assert.True(t.Game.BoardPanel.ActiveSelf);
        Assert.Contains("1500", t.Game.GameServices.BoardText);
    }

    [Fact]
    public void A_rating_won_later_reaches_the_board_only_when_it_is_opened_again()
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 1500)));
        var g = t.Game;
        t.Host.Step(0.2f);
        t.Click(g.RatingButton);
        t.Click(g.BoardCloseButton);
        Assert.False(g.BoardPanel.ActiveSelf);

        SvcFixture.WinAtOnce(t);
        Assert.Equal(1600, t.Prefs.GetInt("Points"));
        // The win alone reports nothing: the entry is still the 1500 sent by the first click.
        Assert.Equal([1500L], g.GameServices.Entries.Select(e => e.Score));

        t.Click(g.TableMenuButton);
        t.Click(g.RatingButton);
        // The second opening adds an entry and leaves the older one in place. Entries stay in the
        // order reported, while the board text lists the highest score first, one row for each.
        Assert.Equal([1500L, 1600L], g.GameServices.Entries.Select(e => e.Score));
        var rows = g.GameServices.BoardText.Split('\n');
        Assert.Equal(2, rows.Length);
        Assert.Contains("1600", rows[0]);
        Assert.Contains("1500", rows[1]);
    }

    [Fact]
    public void The_leaderboard_file_is_written_whole_and_read_by_the_next_run()
    {
        var dir = TempDir();
        // The folder does not exist yet: the first save makes it.
        var path = Path.Combine(dir, "profile", "board.json");
        var first = new TestGame(prefs: SvcFixture.Prefs(("Points", 1500)), options: new GameOptions(LeaderboardPath: path));
        first.Host.Step(0.2f);
        first.Click(first.Game.RatingButton);

        Assert.True(File.Exists(path));
        // The board must be the only file in the folder: a save may not leave a temporary file
        // behind.
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
        using (var doc = JsonDocument.Parse(File.ReadAllText(path)))
        {
            var entry = Assert.Single(doc.RootElement.GetProperty("entries").EnumerateArray());
            Assert.Equal(Board, entry.GetProperty("board").GetString());
            Assert.Equal(1500, entry.GetProperty("score").GetInt64());
        }

        var second = new TestGame(prefs: SvcFixture.Prefs(("Points", 700)), options: new GameOptions(LeaderboardPath: path));
        // The entries are there right after the scene is built, before any frame or sign-in, so
        // the file is read at construction.
        Assert.Equal([1500L], second.Game.GameServices.Entries.Select(e => e.Score));
        second.Host.Step(0.2f);
        second.Click(second.Game.RatingButton);
        // 700 was reported last but comes second, as rows go by score and not by time.
        var rows = second.Game.GameServices.BoardText.Split('\n');
        Assert.Contains("1500", rows[0]);
        Assert.Contains("700", rows[1]);
        Assert.Empty(first.Host.Log.Warnings);
        Assert.Empty(second.Host.Log.Warnings);
        // Saving over an existing file must leave no extra file either, neither a temporary one
        // nor a copy marked as damaged.
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// The samples are text that is not JSON, a file cut off in the middle, an empty file, a list
    /// in place of the object, entries that are not a list, and an object without entries. All are
    /// handled alike.
    /// </summary>
    [Theory]
    [InlineData("this is not JSON")]
    [InlineData("{\"entries\": [{\"board\": \"thirty-one-rating\", \"score\": 12")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"entries\": 5}")]
    [InlineData("{\"scores\": []}")]
    public void A_damaged_leaderboard_file_is_kept_aside_with_one_warning_and_the_game_plays_on(string content)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "board.json");
        File.WriteAllText(path, content);

        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 1500)), options: new GameOptions(LeaderboardPath: path));
        var g = t.Game;

        // The damaged file gets a new name with its content unchanged, so a player's data can
        // still be looked at by hand.
        var aside = Assert.Single(Directory.GetFiles(dir, "board.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(t.Host.Log.Warnings);
        Assert.Empty(g.GameServices.Entries);

        t.Host.Step(0.2f);
        t.Click(g.RatingButton);
        Assert.True(g.BoardPanel.ActiveSelf);
        Assert.Contains("1500", g.GameServices.BoardText);
        // Reporting the rating writes a new file under the usual name. Its single entry shows that
        // nothing from the damaged text was carried over.
        using (var doc = JsonDocument.Parse(File.ReadAllText(path)))
            Assert.Single(doc.RootElement.GetProperty("entries").EnumerateArray());

        t.Click(g.BoardCloseButton);
        t.Click(g.PlayButton);
        t.RunUntil(() => t.Dealt);
        Assert.Equal(3, g.Handler._myCard.Count);
        // Checked again after saving and playing: the damage is reported once, not at each later
        // use of the board.
        Assert.Single(t.Host.Log.Warnings);
    }

    [Fact]
    public void A_damaged_leaderboard_file_never_overwrites_a_copy_kept_earlier()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "board.json");
        // Copies kept by earlier runs, under every name this run could pick.
        var now = DateTime.UtcNow;
        // Maps each path to its content so that the copies can be compared later. Names carry the
        // UTC time to the second; the five made here run from one second before now to three
        // after, so a slow start still meets a name that is taken.
        var earlier = new Dictionary<string, string>();
        for (int s = -1; s <= 3; s++)
        {
            var name = $"{path}.damaged-{now.AddSeconds(s):yyyyMMddHHmmss}";
            earlier[name] = $"kept copy {s}";
            File.WriteAllText(name, earlier[name]);
        }
        File.WriteAllText(path, "damaged now");

        var t = new TestGame(options: new GameOptions(LeaderboardPath: path));

        Assert.Single(t.Host.Log.Warnings);
        Assert.All(earlier, kept => Assert.Equal(kept.Value, File.ReadAllText(kept.Key)));
        var all = Directory.GetFiles(dir, "board.json.damaged-*");
        // Five earlier copies plus the new one make six, so the new copy must have found a name of
        // its own.
        Assert.Equal(earlier.Count + 1, all.Length);
        Assert.Contains(all, f => File.ReadAllText(f) == "damaged now");
    }

    /// <summary>
    /// In each sample one field has the wrong kind: a score that is text, a date that is a number,
    /// a score with a fraction, or an entry that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"board\": \"thirty-one-rating\", \"score\": \"lots\", \"date\": \"2024-01-02T03:04:05\"}")]
    [InlineData("{\"board\": \"thirty-one-rating\", \"score\": 800, \"date\": 20240102}")]
    [InlineData("{\"board\": \"thirty-one-rating\", \"score\": 1.5, \"date\": \"2024-01-02T03:04:05\"}")]
    [InlineData("7")]
    public void A_leaderboard_file_with_a_broken_entry_is_kept_aside_with_one_warning_and_the_game_plays_on(string broken)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "board.json");
        // A valid entry comes before the broken one, so reading gets partway before it fails. The
        // whole file is then put aside as it was, valid entry included.
        var content = "{\"entries\": [{\"board\": \"thirty-one-rating\", \"score\": 900, \"date\": \"2024-01-02T03:04:05\"}, " + broken + "]}";
        File.WriteAllText(path, content);

        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 1500)), options: new GameOptions(LeaderboardPath: path));
        t.Host.Step(0.2f);
        t.Click(t.Game.RatingButton);

        // Checked after the rating was reported and saved, so writing the new file must not add a
        // second warning.
        Assert.Single(t.Host.Log.Warnings);
        var aside = Assert.Single(Directory.GetFiles(dir, "board.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains("1500", t.Game.GameServices.BoardText);
    }
}
