/*
 * Checks the framework and game text lists: their size and gaps, sample texts per language, the
 * choice of language, and when the lists are built or reused. Most tests call BuildFor with a
 * device language and an optional explicit choice, then read through KivametTranslateConts.Get and
 * Translate.Get or look at the lists themselves. Some compare the lists with the rows that
 * TextTables loads from embedded JSON. Both lists are static and guarded by an initialization
 * flag, so a new choice shows only after ClearLists and then a start-up. The later tests walk
 * through that order, also with real scene loads.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Localisation;

public class TextListTests : LocalisationTest
{
    /// <summary>
    /// The rows come from TextTables, so a language added there is run through the tests that use
    /// this data without a change here.
    /// </summary>
    public static TheoryData<string> Languages => new(TextTables.AllLanguages);

    /// <summary>
    /// A list has a slot for every id up to its last one, and slots without a text hold the word
    /// "empty". The framework list has 301 slots for ids 0 to 300, the game list 201 for ids 0 to
    /// 200. Checking the slots directly, not through Get, shows what was built.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_defined_id_has_a_text_and_every_other_slot_reads_empty(string language)
    {
        BuildFor("English", language);

        var fw = KivametTranslateConts._Translate;
        var game = Translate._Translate;
        Assert.Equal(301, fw.Count);
        Assert.Equal(201, game.Count);

        // A text that reads "empty" counts as missing here, because that word marks an unfilled
        // slot. The message names the language and id, since one run covers many ids.
        foreach (var id in FrameworkIds)
            Assert.False(string.IsNullOrWhiteSpace(fw[id]) || fw[id] == "empty", $"{language} framework {id}: '{fw[id]}'");
        foreach (var id in GameIds)
            Assert.False(string.IsNullOrWhiteSpace(game[id]) || game[id] == "empty", $"{language} game {id}: '{game[id]}'");

        // Id 114 is the one gap inside the defined range, which is why FrameworkIds leaves it out.
        // The loops below cover the unused tails, 205 to 300 and 24 to 200.
        Assert.Equal("empty", fw[114]);
        for (int id = 205; id <= 300; id++) Assert.Equal("empty", fw[id]);
        for (int id = 24; id <= 200; id++) Assert.Equal("empty", game[id]);

        // a stray or malformed row in a table is logged by the loader
        Assert.False(Debug.Contains("text table", LogLevel.Error));
    }

    /// <summary>
    /// This looks at the raw table rows, where a missing id is still visible. The built lists could
    /// hide it, for instance behind an English text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_table_covers_exactly_the_english_ids(string language)
    {
        static List<string> Keys(string folder, string lang) => TextTables.Table(folder, lang).Select(r => r.Key).ToList();

        // Keys are text, so both sides are sorted as text, with "10" ahead of "2"; the order of
        // rows in the file does not matter. A duplicate, missing or extra row makes the two
        // sequences differ.
        Assert.Equal(FrameworkIds.Select(i => i.ToString(CultureInfo.InvariantCulture)).Order(), Keys("framework", language).Order());
        Assert.Equal(GameIds.Select(i => i.ToString(CultureInfo.InvariantCulture)).Order(), Keys("game", language).Order());
        // The skill keys are compared without sorting, so each skills table must list its rows in
        // the order of NamedKeys.
        Assert.Equal(PlayerSkills.NamedKeys, Keys("skills", language));
    }

    /// <summary>
    /// Rows hold the language, the id and the exact text, including line breaks, dashes and the {0}
    /// placeholder, which Get returns unformatted. Ids 14, 16, 199 and 203 appear for each language
    /// listed here, so a shifted or swapped table shows up at several points.
    /// </summary>
    public static TheoryData<string, int, string> FrameworkGiven => new()
    {
        { "English", 0, "Price" },
        { "English", 14, "Language" },
        { "English", 16, "Not Enough Coins" },
        { "English", 113, "Send" },
        { "English", 115, "Player Name" },
        { "English", 169, "kg" },
        { "English", 170, "g" },
        { "English", 180, "Roles in the clan:\nowner — owner (can do everything)\nadmin — can promote, demote, and invite\nmoderator — can invite\nmember — regular member\n\n# If the clan is missing or buttons are not working — it’s an internet issue. Exit the menu and re-enter." },
        { "English", 194, "You cannot delete objects at the base — a higher clan role is required for that." },
        { "English", 199, "This feature is unavailable to new players. It will become available in {0} hours." },
        { "English", 203, "Help" },
        { "German", 14, "Sprache" }, { "German", 16, "Nicht genug Münzen" }, { "German", 203, "Hilfe" },
        { "Russian", 14, "Язык" }, { "Russian", 16, "Не хватает монет" }, { "Russian", 203, "Помощь" },
        { "French", 14, "Langue" }, { "French", 16, "Pas assez de pièces" }, { "French", 203, "Aide" },
        { "Chinese", 14, "语言" }, { "Chinese", 16, "金币不足" }, { "Chinese", 203, "帮助" },
        { "Japanese", 14, "言語" }, { "Japanese", 16, "コインが足りません" }, { "Japanese", 203, "ヘルプ" },
        { "Hindi", 14, "भाषा" }, { "Hindi", 16, "सिक्के पर्याप्त नहीं हैं" }, { "Hindi", 203, "सहायता" },
        { "Polish", 14, "Język" }, { "Polish", 16, "Brak wystarczającej liczby monet" }, { "Polish", 203, "Pomoc" },
        { "Korean", 14, "언어" }, { "Korean", 16, "코인이 부족합니다" }, { "Korean", 203, "도움말" },
        { "Spanish", 14, "Idioma" }, { "Spanish", 16, "No Hay Monedas Suficientes" }, { "Spanish", 203, "Ayuda" },
        { "Turkish", 14, "Dil" }, { "Turkish", 16, "Yeterli Madeni Para Yok" }, { "Turkish", 203, "Yardım" },
        { "Indonesian", 14, "Bahasa" }, { "Indonesian", 16, "Koin Tidak Cukup" }, { "Indonesian", 203, "Bantuan" },
        // kept as given, though it names the language rather than the word "language"
        { "Arabic", 14, "العربية" }, { "Arabic", 16, "لا توجد عملات كافية" }, { "Arabic", 203, "مساعدة" },
        { "Portuguese", 14, "Idioma" }, { "Portuguese", 16, "Faltam Moedas" }, { "Portuguese", 203, "Ajuda" },
        { "Italian", 14, "Lingua" }, { "Italian", 16, "Monete insufficienti" }, { "Italian", 203, "Aiuto" },
        { "German", 199, "Diese Funktion ist für neue Spieler nicht verfügbar. Sie wird in {0} Stunden verfügbar sein." },
        { "Russian", 199, "Эта функция недоступна новым игрокам. Она станет доступна через {0} часов." },
        { "French", 199, "Cette fonctionnalité n'est pas disponible pour les nouveaux joueurs. Elle sera disponible dans {0} heures." },
        { "Chinese", 199, "此功能对新玩家不可用。将在{0}小时后开放。" },
        { "Japanese", 199, "この機能は新しいプレイヤーには利用できません。{0}時間後に利用可能になります。" },
        { "Hindi", 199, "यह सुविधा नए खिलाड़ियों के लिए उपलब्ध नहीं है। यह {0} घंटे में उपलब्ध हो जाएगी।" },
        { "Polish", 199, "Ta funkcja jest niedostępna dla nowych graczy. Będzie dostępna za {0} godzin." },
        { "Korean", 199, "이 기능은 신규 플레이어에게 제공되지 않습니다. {0}시간 후에 이용할 수 있습니다." },
        { "Spanish", 199, "Esta función no está disponible para los nuevos jugadores. Estará disponible en {0} horas." },
        { "Turkish", 199, "Bu özellik yeni oyuncular için mevcut değil. {0} saat içinde kullanılabilir olacak." },
        { "Indonesian", 199, "Fitur ini tidak tersedia untuk pemain baru. Akan tersedia dalam {0} jam." },
        { "Arabic", 199, "هذه الميزة غير متاحة للاعبين الجدد. ستصبح متاحة بعد {0} ساعات." },
        { "Portuguese", 199, "Esta função não está disponível para jogadores novos. Estará disponível em {0} horas." },
        { "Italian", 199, "Questa funzione non è disponibile per i nuovi giocatori. Sarà disponibile tra {0} ore." },
        // the pink access card: two columns given, the rest supplied in the manner of the other cards
        { "Russian", 204, "Карта доступа. Розовая." },
        { "Arabic", 204, "بطاقة وصول. وردية." },
        { "English", 204, "Access Card. Pink." },
    };

    [Theory]
    [MemberData(nameof(FrameworkGiven))]
    public void Framework_texts_read_exactly_as_given(string language, int id, string text)
    {
        // The language goes in as the explicit choice over an English device, so a choice that was
        // ignored would give English texts and fail the other rows.
        BuildFor("English", language);
        Assert.Equal(text, KivametTranslateConts.Get(id));
    }

    /// <summary>
    /// Every language has ids 0, 11 and 16, which lie at the start, in the middle and further down
    /// the list; English covers 0 to 16 without a gap. Ids 17 to 23 are checked only for having a
    /// text, in the test over all defined ids.
    /// </summary>
    public static TheoryData<string, int, string> GameGiven => new()
    {
        { "English", 0, "Need an axe" }, { "English", 1, "Box" }, { "English", 2, "Acid" }, { "English", 3, "Battery" },
        { "English", 4, "Broken battery" }, { "English", 5, "Battery required" }, { "English", 6, "Axe required" },
        { "English", 7, "Plank" }, { "English", 8, "Car keys needed" }, { "English", 9, "Need a hammer to break the wall" },
        { "English", 10, "Wall" }, { "English", 11, "Safe code" }, { "English", 12, "Kevin: escape the house" },
        { "English", 13, "The elders have gone somewhere. You're home alone, escape will be easy." },
        { "English", 14, "Looks like Grandpa\u2019s gone, the old Grandma is alone. She\u2019s slow and has poor eyesight." },
        { "English", 15, "Grandpa and Grandma are home. Be careful \u2014 they have plans for you." },
        { "English", 16, "Game mode for the most desperate!" },
        { "German", 0, "Axt benötigt" }, { "German", 11, "Tresorcode" }, { "German", 16, "Spielmodus für die Verzweifelten!" },
        { "Russian", 0, "Нужен топор" }, { "Russian", 11, "Код от сейфа" }, { "Russian", 16, "Режим игры для самых отчаянных!" },
        { "French", 0, "Une hache est nécessaire" }, { "French", 11, "Code du coffre" }, { "French", 16, "Mode de jeu pour les plus désespérés !" },
        { "Chinese", 0, "需要斧头" }, { "Chinese", 11, "保险箱密码" }, { "Chinese", 16, "为最绝望者准备的游戏模式！" },
        { "Japanese", 0, "斧が必要です" }, { "Japanese", 11, "金庫のコード" }, { "Japanese", 16, "最も絶望的な人向けのゲームモード！" },
        { "Hindi", 0, "कुल्हाड़ी चाहिए" }, { "Hindi", 11, "सेफ का कोड" }, { "Hindi", 16, "सबसे हताश लोगों के लिए गेम मोड!" },
        { "Polish", 0, "Potrzebna siekiera" }, { "Polish", 11, "Kod do sejfu" }, { "Polish", 16, "Tryb gry dla najbardziej zdesperowanych!" },
        { "Korean", 0, "도끼가 필요합니다" }, { "Korean", 11, "금고 비밀번호" }, { "Korean", 16, "절망적인 사람들을 위한 게임 모드!" },
        { "Spanish", 0, "Necesitas un hacha" }, { "Spanish", 11, "Código de la caja fuerte" }, { "Spanish", 16, "¡Modo de juego para los más desesperados!" },
        { "Turkish", 0, "Bir balta lazım" }, { "Turkish", 11, "Kasa kodu" }, { "Turkish", 16, "En çaresizler için oyun modu!" },
        { "Indonesian", 0, "Butuh kapak" }, { "Indonesian", 11, "Kode brankas" }, { "Indonesian", 16, "Mode permainan untuk yang paling putus asa!" },
        { "Arabic", 0, "تحتاج إلى فأس" }, { "Arabic", 11, "رمز الخزنة" }, { "Arabic", 16, "وضع اللعبة للأكثر يأسًا!" },
        { "Portuguese", 0, "Precisa de um machado" }, { "Portuguese", 11, "Código do cofre" }, { "Portuguese", 16, "Modo de jogo para os mais desesperados!" },
        { "Italian", 0, "Serve un'ascia" }, { "Italian", 11, "Codice della cassaforte" }, { "Italian", 16, "Modalità di gioco per i più disperati!" },
    };

    [Theory]
    [MemberData(nameof(GameGiven))]
    public void Game_texts_read_exactly_as_given(string language, int id, string text)
    {
        BuildFor("English", language);
        Assert.Equal(text, Translate.Get(id));
    }

    /// <summary>
    /// The text of id 199 is a format string, so a translation that loses or damages {0} would drop
    /// the hours or make string.Format throw.
    /// </summary>
    [Fact]
    public void Row_199_formats_with_a_number_in_every_language()
    {
        BuildFor("English");
        Assert.Equal("This feature is unavailable to new players. It will become available in 5 hours.",
            string.Format(CultureInfo.InvariantCulture, KivametTranslateConts.Get(199), 5));

        foreach (var language in TextTables.OtherLanguages)
        {
            BuildFor("English", language);
            var format = KivametTranslateConts.Get(199);
            // Splitting at "{0}" gives one piece more than there are placeholders, so skipping the
            // first leaves one piece per placeholder. "in {0} hours" leaves one and passes; none
            // or two would fail.
            Assert.Single(format.Split("{0}").Skip(1));
            var text = string.Format(CultureInfo.InvariantCulture, format, 5);
            Assert.Contains("5", text);
            // A brace left after formatting would mean an escaped one, as "{{" comes out as "{".
            Assert.DoesNotContain("{", text);
        }
    }

    /// <summary>
    /// The text of id 180 has a fixed shape of seven lines: a heading, four roles, a blank line and
    /// a hint that starts with "# ". The role keywords stay English in every language, while the
    /// words around them are translated.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Clan_roles_keep_their_english_keywords(string language)
    {
        BuildFor("English", language);
        var lines = KivametTranslateConts.Get(180).Split('\n');
        Assert.Equal(7, lines.Length);
        Assert.Equal(["owner", "admin", "moderator", "member"], lines[1..5].Select(l => l.Split(" — ")[0]));
        Assert.Equal("", lines[5]);
        Assert.StartsWith("# ", lines[6]);
    }

    /// <summary>
    /// Valid ids run from 0 to 300, so 301 is the first one past the end, and the two extreme
    /// values show that the range check does not overflow.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(301)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_framework_id_outside_the_list_reads_empty_and_is_logged_once(int id)
    {
        BuildFor("German");
        Assert.Equal("empty", KivametTranslateConts.Get(id));
        Assert.Equal("empty", KivametTranslateConts.Get(id));
        // Two reads of the same id must leave one warning, so a text read again and again does not
        // flood the log. The space after the id in the searched text keeps a longer number that
        // starts with the same digits from matching.
        Assert.Single(Debug.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains($"text id {id} "));
    }

    /// <summary>
    /// The game list ends at 200, so 201 is the first id past it. Id 300 still exists in the
    /// framework list, which shows that each list applies its own limit.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(201)]
    [InlineData(300)]
    public void A_game_id_outside_the_list_reads_empty(int id)
    {
        BuildFor("German");
        Assert.Equal("empty", Translate.Get(id));
        Assert.True(Debug.Contains($"text id {id} ", LogLevel.Warning));
    }

    /// <summary>
    /// No BuildFor here: the base constructor only registers the start-up hook, so both lists are
    /// still unbuilt. This needs the fresh process per test, because the flags are static.
    /// </summary>
    [Fact]
    public void Before_any_start_up_reads_give_empty_without_failing()
    {
        Assert.False(KivametTranslateConts.initialization);
        Assert.Equal("empty", KivametTranslateConts.Get(16));
        Assert.Equal("empty", Translate.Get(0));
        Assert.True(Debug.Contains("read before the list was built", LogLevel.Warning));
    }

    /// <summary>
    /// The texts fall back to English, but _Language keeps the name that was asked for, so it does
    /// not tell which table the texts came from.
    /// </summary>
    [Theory]
    [InlineData("Dutch", "")]
    [InlineData("Unknown", "")]
    [InlineData("German", "Dutch")]
    [InlineData("German", "german")] // names compare exactly
    [InlineData("German", "ChineseTraditional")] // an explicit choice is not normalised
    public void A_language_without_a_column_reads_english_but_keeps_its_name(string system, string chosen)
    {
        BuildFor(system, chosen);
        // An empty choice means that none was made, and then the device language counts. For
        // German with the choice "Dutch" the expected name is Dutch, and the texts are English,
        // not German.
        var expected = chosen == "" ? system : chosen;
        Assert.Equal(expected, KivametTranslateConts._Language);
        Assert.Equal(expected, Translate._Language);

        // Parsing the keys and building a dictionary also make the test throw if the English table
        // has a key that is no number or appears twice.
        var englishFw = TextTables.Table("framework", "English").ToDictionary(r => int.Parse(r.Key, CultureInfo.InvariantCulture), r => r.Value);
        var englishGame = TextTables.Table("game", "English").ToDictionary(r => int.Parse(r.Key, CultureInfo.InvariantCulture), r => r.Value);
        foreach (var id in FrameworkIds) Assert.Equal(englishFw[id], KivametTranslateConts.Get(id));
        foreach (var id in GameIds) Assert.Equal(englishGame[id], Translate.Get(id));
        // Two fixed texts anchor the comparison, which would otherwise only set the lists against
        // the tables they are built from.
        Assert.Equal("Sensitivity", KivametTranslateConts.Get(15));
        Assert.Equal("Safe code", Translate.Get(11));
    }

    /// <summary>
    /// Both Chinese variants of the device language are turned into "Chinese" before the lists are
    /// built, so _Language holds the short name. The same long name as an explicit choice is left
    /// alone and ends in English texts.
    /// </summary>
    [Theory]
    [InlineData("ChineseTraditional")]
    [InlineData("ChineseSimplified")]
    [InlineData("Chinese")]
    public void Chinese_system_languages_give_the_chinese_lists(string system)
    {
        BuildFor(system);
        Assert.Equal("Chinese", KivametTranslateConts._Language);
        Assert.Equal("Chinese", Translate._Language);
        Assert.Equal("语言", KivametTranslateConts.Get(14));
        Assert.Equal("保险箱密码", Translate.Get(11));
    }

    /// <summary>
    /// English has to count as a real choice too: on a German device it gives English texts, not
    /// the device's language. The second half checks the opposite direction and that a later build
    /// replaces the first.
    /// </summary>
    [Fact]
    public void An_explicit_choice_wins_over_the_system_language()
    {
        BuildFor("German", "English");
        Assert.Equal("English", KivametTranslateConts._Language);
        Assert.Equal("English", Translate._Language);
        Assert.Equal("Language", KivametTranslateConts.Get(14));
        Assert.Equal("Need an axe", Translate.Get(0));

        BuildFor("English", "Japanese");
        Assert.Equal("言語", KivametTranslateConts.Get(14));
        Assert.Equal("斧が必要です", Translate.Get(0));
    }

    /// <summary>
    /// Here the device language comes from the culture of the process, so the test does not use
    /// BuildFor, which would set an override in its place. Dutch is recognised but has no table, so
    /// it keeps its name with English texts, and the invariant culture counts as English.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "German", "Sprache")]
    [InlineData("pt-BR", "Portuguese", "Idioma")]
    [InlineData("zh-TW", "Chinese", "语言")]
    [InlineData("zh-CN", "Chinese", "语言")]
    [InlineData("ar-SA", "Arabic", "العربية")]
    [InlineData("hi-IN", "Hindi", "भाषा")]
    [InlineData("nl-NL", "Dutch", "Language")]
    [InlineData("", "English", "Language")]
    public void The_operating_system_culture_picks_the_lists(string culture, string listLanguage, string text14)
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = culture == "" ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
            ClearLists();
            StartUp();
        }
        finally { CultureInfo.CurrentUICulture = saved; }

        Assert.Equal(listLanguage, KivametTranslateConts._Language);
        Assert.Equal(listLanguage, Translate._Language);
        Assert.Equal(text14, KivametTranslateConts.Get(14));
    }

    /// <summary>
    /// The flags, not the chosen language, decide whether a start-up builds. The test keeps
    /// references to the first lists so that it can tell reuse from a rebuild.
    /// </summary>
    [Fact]
    public void Later_start_ups_reuse_the_lists_until_a_language_change_clears_the_flags()
    {
        BuildFor("German");
        var fw = KivametTranslateConts._Translate;
        var game = Translate._Translate;

        // a second scene with a bootstrap and no language change
        Kivamet._Language = "French";
        // The flags are still set, so this start-up leaves both lists alone although French has
        // been chosen.
        StartUp();
        Assert.Same(fw, KivametTranslateConts._Translate);
        Assert.Same(game, Translate._Translate);
        Assert.Equal("Sprache", KivametTranslateConts.Get(14));

        // the languages window: choose, clear both flags; the next start-up rebuilds both lists
        Kivamet._Language = "French";
        ClearLists();
        Assert.Equal("Sprache", KivametTranslateConts.Get(14)); // nothing reacts before the next start-up
        StartUp();
        Assert.True(KivametTranslateConts.initialization && Translate.initialization);
        // A rebuild puts a new list in place instead of refilling the old one, so code that holds
        // on to a list must fetch it again after a language change.
        Assert.NotSame(fw, KivametTranslateConts._Translate);
        Assert.Equal("French", KivametTranslateConts._Language);
        Assert.Equal("French", Translate._Language);
        Assert.Equal("Langue", KivametTranslateConts.Get(14));
        Assert.Equal("Code du coffre", Translate.Get(11));
        Assert.Equal("Sprache", fw[14]); // an old reference keeps the old texts
        var parses = TextTables.ParseCount;

        // back to German: the tables parsed before are not parsed again
        Kivamet._Language = "German";
        ClearLists();
        StartUp();
        Assert.Equal("Sprache", KivametTranslateConts.Get(14));
        // The count is taken after German and French have been loaded, so an equal count after
        // going back shows that parsed tables stay cached when the flags are cleared.
        Assert.Equal(parses, TextTables.ParseCount);
    }

    /// <summary>
    /// The same life cycle as above, but driven by the LoadPromo component in a loaded scene
    /// instead of a direct StartUp call. Each load is followed by one host step, after which the
    /// lists must be ready.
    /// </summary>
    [Fact]
    public void Scene_start_ups_build_the_lists_once_and_rebuild_them_after_a_language_change()
    {
        Application.SystemLanguageOverride = "German";
        LoadScene("LocMenu", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
        Assert.True(KivametTranslateConts.initialization && Translate.initialization);
        Assert.Equal("German", KivametTranslateConts._Language);
        Assert.Equal("Nicht genug Münzen", GameServices.FrameworkText(16));
        Assert.Equal("Axt benötigt", Translate.Get(0));
        var german = KivametTranslateConts._Translate;

        LoadScene("LocMenu2", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
        // The second scene has its own bootstrap object, yet the list is the same instance,
        // because the flags outlive the scene.
        Assert.Same(german, KivametTranslateConts._Translate);

        // the languages window's handler, then the reload of the menu
        Kivamet._Language = "Korean";
        // The choice and the cleared flags must come before the load, since the start-up of the
        // new scene is what reads them.
        ClearLists();
        LoadScene("LocMenu3", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
        Assert.Equal("Korean", KivametTranslateConts._Language);
        Assert.Equal("Korean", Translate._Language);
        Assert.Equal("코인이 부족합니다", GameServices.FrameworkText(16));
        Assert.Equal("도끼가 필요합니다", Translate.Get(0));
    }

    /// <summary>
    /// Each table is a resource whose name joins folder and language with dots, such as
    /// Game.localisation.data.skills.German.json. A new language therefore needs a file in all
    /// three folders, and the names must match in upper and lower case.
    /// </summary>
    [Fact]
    public void Tables_are_embedded_under_names_without_path_separators()
    {
        var names = typeof(Translate).Assembly.GetManifestResourceNames();
        foreach (var folder in new[] { "framework", "game", "skills" })
            foreach (var language in TextTables.AllLanguages)
                Assert.Contains($"Game.localisation.data.{folder}.{language}.json", names);
        Assert.DoesNotContain(names, n => n.Contains('/') || n.Contains('\\'));
    }
}
