/*
 * Holds the wording of the game, addressed by two numbers: a language id picks the list and a text
 * id picks the place in it. Build makes new lists at each call; Translator calls it once for its
 * static table, and GetWord then indexes that table directly, with no check and no fallback to
 * another language. The lists therefore have to keep the same length and order: a text missing
 * from one of them shifts the later ones or, at the end, makes the lookup throw in that language
 * only. TextId names positions 0 to 34, so a text inserted among them would break those constants,
 * while one appended to all three lists leaves them valid.
 */
namespace ThirtyOne.Ui;

/// The game's texts: one list per language id (0 English, 1 Russian, 2 Chinese), the 35 texts of
/// the game first, then those added since.
/// Blanks at the ends of texts 18 to 22 are deliberate: the result message is glued from them.
public static class TextTable
{
    /// A fresh table; index in each list = text id.
    public static Dictionary<int, List<string>> Build() => new()
    {
        { 0, English() },
        { 1, Russian() },
        { 2, Chinese() },
    };

    /// <summary>
    /// Also the default wording: Translator starts at and resets to language 0, and
    /// LanguageControl.FromSystem returns 0 for system languages other than Russian and Chinese.
    /// The numbers in the margin are only comments; the order of the strings decides the id. Text
    /// 31 is one element joined with plus signs, so a comma between two of its pieces would push
    /// the later texts down by one, and TextId.Reward (33) would then show "Number of players". The
    /// 500 in text 33 is plain wording, not computed from the reward, so the two have to be changed
    /// together.
    /// </summary>
    private static List<string> English() => new()
    {
        /*  0 */ "Play",
        /*  1 */ "Resume",
        /*  2 */ "Raiting",
        /*  3 */ "Settings",
        /*  4 */ "Swap",
        /*  5 */ "Skip",
        /*  6 */ "Continue",
        /*  7 */ "Stop play 31",
        /*  8 */ "Open up",
        /*  9 */ "Flush",
        /* 10 */ "Shuffle Cards",
        /* 11 */ "You cannot select this card",
        /* 12 */ "Select cards to exchange",
        /* 13 */ "Choose cards to flop",
        /* 14 */ "The number of cards to exchange is not equal",
        /* 15 */ "Opponent exchanges a card",
        /* 16 */ "Stop 31 you have 31 points",
        /* 17 */ "Stop 31 opponents scored 31 points",
        /* 18 */ "Your points ",
        /* 19 */ "\nOpponent points ",
        /* 20 */ "\n The opponent wins",
        /* 21 */ "\n Congratulations you won",
        /* 22 */ "\n Draw",
        /* 23 */ "Your turn",
        /* 24 */ "Opponent's move",
        /* 25 */ "Showdown",
        /* 26 */ "Counting cards",
        /* 27 */ "The enemy does not exchange a card",
        /* 28 */ "Sound",
        /* 29 */ "Language",
        /* 30 */ "Rules",
        /* 31 */ "The goal of the game is to score 31 points. The players take turns changing cards from the flop.\n"
                 + " You can change one card at a time or several of the same suit at once. If the cards are of the same suit on the flop, then the cards on the flop are changed to new ones.\n"
                 + " If one of the players scored 31 points, then the game stops and the players count the points, the player with the most cards wins.\n"
                 + " Ladies, jacks, kings - ten points. Aces are eleven. The rest of the cards are at face value, except for the ace of crosses and six, they stick to all suits and give eleven points.\n"
                 + " If the cards are of the same suit, their face value is added.\n"
                 + " If the player has collected three aces, then his points are 33.\n"
                 + " If a player has collected three sevens, then his points are 777 and give a doubling to the rating.",
        /* 32 */ "Number of players",
        /* 33 */ "You have received 500 points",
        /* 34 */ "You have a low rating\nWatch the ad to raise it",
        /* 35 */ "Could not save. Trying again at the next change.",
        /* 36 */ "Another window of the game is open: this one does not save.",
        /* 37 */ "Nothing is saved in this game.",
    };

    /// <summary>
    /// Reached as language 1, from a stored preference, a Russian system language or the settings
    /// buttons. Texts 1 and 6 are the same word here but stay separate entries, because the ids
    /// differ and other languages word them differently; merging them would shift what follows.
    /// Texts 19 to 22 open with a line break, as in the other lists, so that each starts its own
    /// line in the result message.
    /// </summary>
    private static List<string> Russian() => new()
    {
        /*  0 */ "Играть",
        /*  1 */ "Продолжить",
        /*  2 */ "Рейтинг",
        /*  3 */ "Настройки",
        /*  4 */ "Обменять",
        /*  5 */ "Пропустить",
        /*  6 */ "Продолжить",
        /*  7 */ "Стоп игра 31",
        /*  8 */ "Открыться",
        /*  9 */ "Слив",
        /* 10 */ "Перемешивание карт",
        /* 11 */ "Вы не можете выбрать эту карту",
        /* 12 */ "Выберите карты для обмена",
        /* 13 */ "Выберите карты для на флопе",
        /* 14 */ "Количество карт для обмена не равное",
        /* 15 */ "Противник обменивает карту",
        /* 16 */ "Стоп 31 вы набрали 31 очко",
        /* 17 */ "Стоп 31 противник набрал 31 очко",
        /* 18 */ "Ваши очки ",
        /* 19 */ "\nОчки противника ",
        /* 20 */ "\n Противник побеждает",
        /* 21 */ "\n Поздравляю вы победили ",
        /* 22 */ "\n Ничья ",
        /* 23 */ "Ваш ход",
        /* 24 */ "Ход соперника",
        /* 25 */ "Раскрытие карт",
        /* 26 */ "Подсчет карт",
        /* 27 */ "Противник не обменивает карту",
        /* 28 */ "Звук",
        /* 29 */ "Язык",
        /* 30 */ "Правила",
        /* 31 */ " Цель игры набрать 31 очко. Игроки по очереди меняют карты с флопа.\n"
                 + " Можно менять по одной карте или сразу несколько одной масти. Если на флопе карты одной масти, то карты на флопе меняются на новые.\n"
                 + " Если один из игроков набрал 31 очко то игра останавливается и игроки подсчитывают очки, выигрывает игрок набравший наибольшее количество карт.\n"
                 + " Дамы, вальты, короли - десять очков. Тузы - одиннадцать. Остальные карты по номиналу, кроме туза крестей и шестерки, они липнут ко всем мастям и дают одиннадцать очков.\n"
                 + " Если карты одной масти их номинал складываеться.\n"
                 + " Если игрок собрал три туза то его очки -  33.\n"
                 + " Если игрок собрал три семерки то его очки - 777 и дают удвоение к рейтингу.",
        /* 32 */ "Количество игроков",
        /* 33 */ "Вы получили 500 очков",
        /* 34 */ "У вас низкий рейтинг\nПосмотрите рекламу, чтобы его поднять",
        /* 35 */ "Не удалось сохранить. Повторим при следующем изменении.",
        /* 36 */ "Открыто другое окно игры: это окно не сохраняет.",
        /* 37 */ "В этой игре ничего не сохраняется.",
    };

    /// <summary>
    /// FromSystem maps both simplified and traditional Chinese to language 2, so this one list
    /// serves both. Its strings contain characters of both scripts, and a font used for them has to
    /// cover both. Text 18 ends without a blank, unlike the other two languages, so whatever is
    /// joined to it follows directly. A fourth language would need its own list and entry in Build,
    /// a higher LanguageControl.Languages, since Awake replaces stored ids at or above that count,
    /// and a case in FromSystem if it is to be chosen from the system.
    /// </summary>
    private static List<string> Chinese() => new()
    {
        /*  0 */ "玩",
        /*  1 */ "继续",
        /*  2 */ "评分",
        /*  3 */ "设置",
        /*  4 */ "交换",
        /*  5 */ "跳过",
        /*  6 */ "继续",
        /*  7 */ "停止播放31",
        /*  8 */ "打開",
        /*  9 */ "排水",
        /* 10 */ "隨機卡",
        /* 11 */ "您無法選擇此卡",
        /* 12 */ "選擇要交換的卡",
        /* 13 */ "選擇要翻牌的牌",
        /* 14 */ "要交換的卡數不相等",
        /* 15 */ "對手交換卡",
        /* 16 */ "停31，您得31分",
        /* 17 */ "停止31個對手拿下31分",
        /* 18 */ "您的積分",
        /* 19 */ "\n對手點",
        /* 20 */ "\n對手獲勝",
        /* 21 */ "\n恭喜您贏了",
        /* 22 */ "\n畫",
        /* 23 */ "輪到你",
        /* 24 */ "對手的舉動",
        /* 25 */ "攤牌",
        /* 26 */ "计数卡",
        /* 27 */ "敌人不换卡",
        /* 28 */ "聲音",
        /* 29 */ "語言",
        /* 30 */ "規則",
        /* 31 */ "遊戲的目標是獲得31分。玩家輪流從翻牌圈換牌。\n"
                 + " 您可以一次更改一張卡，也可以一次更改幾張相同的卡。如果翻牌上的牌相同，則翻牌上的牌會更改為新牌。\n"
                 + " 如果其中一名玩家獲得31分，則遊戲停止，並且玩家計數分數，獲勝最多的玩家獲勝。\n"
                 + " 女士，千斤頂，國王-十分。王牌是十一。其餘牌面值不變，除了十字架王牌和六張王牌外，他們堅持所有西服並給出11分。\n"
                 + " 如果卡牌相同，則將其面值相加。\n"
                 + " 如果玩家收集了三個A，那麼他的點數就是33。\n"
                 + " 如果一个球员已经收集了三个七人榄球赛，那么他的积分是777，并给予加倍的评级。",
        /* 32 */ "玩家数量",
        /* 33 */ "您已獲得 500 積分",
        /* 34 */ "你有一个低评级\n观看广告 要养它",
        /* 35 */ "无法保存。将在下次更改时重试。",
        /* 36 */ "游戏的另一个窗口已打开：此窗口不保存。",
        /* 37 */ "本局游戏不会保存任何内容。",
    };
}
