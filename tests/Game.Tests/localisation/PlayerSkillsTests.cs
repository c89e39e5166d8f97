/*
 * Checks the player skill store and the translated skill names against the language lists built at
 * start-up. Each test first calls BuildFor, which sets the language and builds the lists, then
 * PlayerSkills.SetLang, directly or through TabLines, to fill the name table for the language of
 * the framework list. ApplyReply feeds skills in as a statistics reply does, and TabLines turns
 * the stored values into the text that is compared. The skills, the names and the language are
 * static state, so the order of these calls decides what a test sees.
 */
using System.Globalization;
using System.Text;

namespace Game.Tests.Localisation;

public class PlayerSkillsTests : LocalisationTest
{
    /// <summary>The skill lines as the player-info tab writes them: name, ": ", value, line break, in first-added order.</summary>
    private static string TabLines()
    {
        // The names are refilled before they are read, so the lines follow the language of the
        // framework list as it stands at this call.
        PlayerSkills.SetLang();
        var sb = new StringBuilder();
        // The collection stays null until the first skill is added, so without this check the tab
        // text could not be built before a reply.
        if (PlayerSkills.skills is not null)
            foreach (var (key, value) in PlayerSkills.skills)
                sb.Append(PlayerSkills.GetTranslate(key)).Append(": ").Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    /// <summary>What the online manager does with a statistics reply.</summary>
    private static void ApplyReply((string Name, int Value)[] skills, int score)
    {
        foreach (var (name, value) in skills) PlayerSkills.AddOrUpdateSkill(name, value);
        // The score is stored as one more skill under its own key, after the others, so on a first
        // reply it becomes the last line.
        PlayerSkills.AddOrUpdateSkill("leaderboard", score);
        PlayerSkills.isGet = true;
    }

    /// <summary>
    /// A key without a name is shown as "!" plus the key, so "fishing" reads "!fishing" and still
    /// keeps its value and its place.
    /// </summary>
    [Fact]
    public void German_tab_lists_named_and_unnamed_keys_in_reply_order_and_a_later_reply_keeps_the_places()
    {
        BuildFor("German");
        ApplyReply([("herbalism", 7), ("fishing", 2)], score: 40);

        Assert.Equal("Kräuterkunde: 7\n!fishing: 2\nSpielerwertung: 40\n", TabLines());
        Assert.True(PlayerSkills.isGet);

        // a new online visit asks again; the reply updates in place and appends new keys
        PlayerSkills.isGet = false;
        // Herbalism goes from 7 to 9 in first place, fishing is not in this reply and stays 2, and
        // the score goes from 40 to 41 in third place. Crafter comes first in the reply but is
        // new, so it lands at the end.
        ApplyReply([("crafter", 3), ("herbalism", 9)], score: 41);
        Assert.Equal("Kräuterkunde: 9\n!fishing: 2\nSpielerwertung: 41\nHandwerk: 3\n", TabLines());
        Assert.Equal(9f, PlayerSkills.GetSkillValue("herbalism"));
    }

    /// <summary>
    /// Building the language lists must not create the skill collection, and reading a value while
    /// it is null gives 0 instead of failing.
    /// </summary>
    [Fact]
    public void No_reply_yet_gives_no_lines_and_zero_values()
    {
        BuildFor("German");
        Assert.Null(PlayerSkills.skills);
        Assert.Equal("", TabLines());
        Assert.Equal(0f, PlayerSkills.GetSkillValue("herbalism"));

        // The first add creates the collection, and a negative value is kept as it is, not raised
        // to zero.
        PlayerSkills.AddOrUpdateSkill("miner", -4);
        Assert.Equal(-4f, PlayerSkills.GetSkillValue("miner"));
        Assert.Equal(0f, PlayerSkills.GetSkillValue("Miner")); // keys are exact
    }

    [Theory]
    [InlineData("Dutch", "")]
    [InlineData("German", "English")]
    public void A_language_without_a_column_gets_the_english_names(string system, string chosen)
    {
        BuildFor(system, chosen);
        PlayerSkills.SetLang();
        Assert.Equal("Herbalism", PlayerSkills.GetTranslate("herbalism"));
        Assert.Equal("Player Score", PlayerSkills.GetTranslate("leaderboard"));
        Assert.Equal("!unknownkey", PlayerSkills.GetTranslate("unknownkey"));
    }

    /// <summary>
    /// SetLang takes its language from the framework list that was last built. Choosing French and
    /// clearing the flags leaves that list German, so the names stay German until StartUp has
    /// rebuilt it.
    /// </summary>
    [Fact]
    public void Names_follow_the_framework_list_not_a_choice_that_is_not_built_yet()
    {
        BuildFor("German");
        Kivamet._Language = "French";
        ClearLists();
        PlayerSkills.SetLang();
        Assert.Equal("Kräuterkunde", PlayerSkills.GetTranslate("herbalism"));

        StartUp();
        PlayerSkills.SetLang();
        Assert.Equal("Herboristerie", PlayerSkills.GetTranslate("herbalism"));
        Assert.Equal(10, PlayerSkills._SkillTranslate.Count); // refilled, not added to
    }

    /// <summary>
    /// Each array follows the order of PlayerSkills.NamedKeys, so the position ties a name to its
    /// key: index 2 is herbalism and index 8 is leaderboard. Moving a key there means moving the
    /// entry in every row here.
    /// </summary>
    public static TheoryData<string, string[]> Names => new()
    {
        { "English", ["Damage Count", "Crafting", "Herbalism", "Driving", "Carjacking", "Mining", "Defense", "Navigation", "Player Score", "Gardening"] },
        { "German", ["Schaden zählen", "Handwerk", "Kräuterkunde", "Fahren", "Autodiebstahl", "Bergbau", "Verteidigung", "Navigation", "Spielerwertung", "Gartenarbeit"] },
        { "Russian", ["Количество ударов", "Создание предметов", "Сбор растений", "Вождение", "Угон автомобилей", "Добыча ресурсов", "Защита", "Навигация на местности", "Очки игрока", "Садоводство"] },
        { "French", ["Nombre de Coups", "Création d'Objets", "Herboristerie", "Conduite", "Vol de Voiture", "Extraction", "Défense", "Navigation", "Score du Joueur", "Jardinage"] },
        { "Chinese", ["伤害次数", "物品制作", "草药学", "驾驶", "劫车", "采矿", "防御", "导航", "玩家分数", "园艺"] },
        // "鉱鉱" stands as given
        { "Japanese", ["ダメージ数", "クラフト", "薬草学", "運転", "車両強奪", "鉱鉱", "防御", "ナビゲーション", "プレイヤースコア", "ガーデニング"] },
        { "Hindi", ["हमले की संख्या", "वस्तु निर्माण", "जड़ी-बूटी विज्ञान", "ड्राइविंग", "कार चुराना", "खनन", "रक्षा", "नेविगेशन", "खिलाड़ी अंक", "बागवानी"] },
        { "Polish", ["Liczba Ciosów", "Tworzenie Przedmiotów", "Ziołolecznictwo", "Jazda", "Porwanie Samochodu", "Górnictwo", "Obrona", "Nawigacja", "Wynik Gracza", "Ogrodnictwo"] },
        { "Korean", ["데미지 횟수", "아이템 제작", "약초학", "운전", "자동차 탈취", "광업", "방어", "항해", "플레이어 점수", "정원 가꾸기"] },
        { "Spanish", ["Cantidad de Golpes", "Creación de Objetos", "Herbolaria", "Conducción", "Robo de Autos", "Minería", "Defensa", "Navegación", "Puntuación del Jugador", "Jardinería"] },
        { "Turkish", ["Hasar Sayısı", "Eşya Yapma", "Bitki Bilgisi", "Sürüş", "Araç Çalma", "Madencilik", "Savunma", "Navigasyon", "Oyuncu Puanı", "Bahçecilik"] },
        { "Indonesian", ["Jumlah Kerusakan", "Pembuatan Barang", "Herbalisme", "Mengemudi", "Pencurian Mobil", "Penambangan", "Pertahanan", "Navigasi", "Poin Pemain", "Berkebun"] },
        { "Arabic", ["عدد الضربات", "صناعة الأشياء", "علم الأعشاب", "القيادة", "سرقة السيارات", "التعدين", "الدفاع", "الملاحة", "نقاط اللاعب", "البستنة"] },
        { "Portuguese", ["Contagem de Danos", "Criação de Itens", "Herbalismo", "Direção", "Roubo de Carros", "Mineração", "Defesa", "Navegação", "Pontuação do Jogador", "Jardinagem"] },
        { "Italian", ["Conteggio Danno", "Creazione Oggetti", "Erboristeria", "Guida", "Furto di Auto", "Estrazione Mineraria", "Difesa", "Navigazione", "Punteggio del Giocatore", "Giardinaggio"] },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_skill_name_reads_as_given(string language, string[] names)
    {
        BuildFor("English", language);
        PlayerSkills.SetLang();
        // The comparison goes element by element, so a swapped pair fails just as a wrong text
        // does.
        Assert.Equal(names, PlayerSkills.NamedKeys.Select(PlayerSkills.GetTranslate));
        Assert.Equal(10, PlayerSkills._SkillTranslate.Count);
    }
}
