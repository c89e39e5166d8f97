using Protocol;
using System.Globalization;
using System.Text;
using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// Turns the global game state into store keys and back. The load runs once per process; a save
/// writes every key in one atomic commit and tells the server when the backpack or the money changed.
/// </summary>
public static class LoadSaveClass
{
    // the statics' defaults are written once, in the reset below
    static LoadSaveClass() => _ResetStatics();

    /// <summary>The backpack entry id counter.</summary>
    public static int _IdObjects;

    /// <summary>Backpack text and money of the last save in this process.</summary>
    public static string _saveData_BackPack_Change;
    public static int _saveData_Money_Change;

    /// <summary>Records of the last loaded backpack text that name items this build has no template for; written back at each save.</summary>
    public static List<BackPacks> _keptBackPack;

    /// <summary>Achievement records of ids the table does not hold, by id; written back at each save.</summary>
    public static List<(int id, string record)> _keptAchivments = new();

    public const string DefaultSkin = "Skins/Players/0";
    public const int MaxWear = 10000;

    /// <summary>Loaded entry ids above this are replaced, so the counter can never wrap.</summary>
    public const int MaxEntryId = int.MaxValue / 2;

    /// <summary>The settings window's lowest sensitivity step.</summary>
    public const float MinSensitivity = 0.1f;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---- load ----

    public static void _LoadData()
    {
        if (Kivamet._Device == "mobile" && SetupMain._AutoShootInMobile) Kivamet._AutoShoot = true;

        // a negative stored amount is not money; the server path floors it the same way
        MoneyManager._SetMoney(Math.Max(0, SPlayerPrefs.GetInt("_Money", 0)));
        // read back, or each run would overwrite the stored level with only its own wins
        Kivamet._LevelPlayer = Math.Max(0, SPlayerPrefs.GetInt("_LevelPlayer", 0));

        Kivamet._Setup_Sensitivity = Sensitivity(SPlayerPrefs.GetFloat("_Setup_Sensitivity", 1f));
        Kivamet._Water = SPlayerPrefs.GetInt("_Water", 100);
        Kivamet._Food = SPlayerPrefs.GetInt("_Food", 100);
        Kivamet._Volume = Volume(SPlayerPrefs.GetFloat("_Volume", 1f));
        Kivamet._VolumeMusic = Volume(SPlayerPrefs.GetFloat("_VolumeMusic", 1f));

        Kivamet._NickNamePlayer = FFunc.CleanNickname(SPlayerPrefs.GetString("_NickNamePlayer", ""));

        if (string.IsNullOrEmpty(WebManager.playerIdGlobal))
        {
            WebManager.playerIdGlobal = SPlayerPrefs.GetString("_playerIdGlobal", "");
            if (string.IsNullOrEmpty(WebManager.playerIdGlobal)) WebManager.playerIdGlobal = FFunc.GenerateDeviceId();
        }

        int autoShoot = SPlayerPrefs.GetInt("_AutoShoot", -1);
        if (autoShoot == 1 || autoShoot == 0) Kivamet._AutoShoot = autoShoot == 1;

        MySkin._PrefabPlayer = SPlayerPrefs.GetString("_PrefabPlayer", DefaultSkin);
        MySkin._PrefabPlayerHat = SPlayerPrefs.GetString("_PrefabPlayerHat", "");
        MySkin._PrefabPlayerMask = SPlayerPrefs.GetString("_PrefabPlayerMask", "");
        MySkin._PrefabPlayerHair = SPlayerPrefs.GetString("_PrefabPlayerHair", "");

        SetupWeb.SetupShowNickName = SPlayerPrefs.GetInt("SetupShowNickName", 1) == 1;
        SetupWeb.SetupShowChat = SPlayerPrefs.GetInt("SetupShowChat", 1) == 1;

        LoadSkins(SPlayerPrefs.GetString("_SkinDictionary", ""));
        var hats = Kivamet._HatDictionary ??= new List<HatClasses>();
        foreach (var (path, flag) in ReadLooks("_HatDictionary")) hats.Add(new HatClasses(path, flag));
        var masks = Kivamet._MaskDictionary ??= new List<MaskClasses>();
        foreach (var (path, flag) in ReadLooks("_MaskDictionary")) masks.Add(new MaskClasses(path, flag));
        var hair = Kivamet._HairDictionary ??= new List<HairClasses>();
        foreach (var (path, flag) in ReadLooks("_HairDictionary")) hair.Add(new HairClasses(path, flag));

        _LoadData_BackPack(SPlayerPrefs.GetString("_BackPack", ""));
        LoadPets(SPlayerPrefs.GetString("_Pets", ""));
        LoadAchievements(SPlayerPrefs.GetString("_Achivments", ""));

        AudioListener.Volume = Kivamet._Volume;
    }

    // stored values the settings window could not have made are brought into its ranges;
    // NaN and infinities mean nothing, so they give the default
    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    private static float Sensitivity(float v) => float.IsFinite(v) ? Math.Max(v, MinSensitivity) : 1f;

    private static void LoadSkins(string text)
    {
        var skins = Kivamet._SkinDictionary ??= new List<SkinClasses>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in ReadList(text))
        {
            if (!TryFlag(f[1], out bool flag)) continue;
            string path = f[0];
            if (path.Length == 0 || !seen.Add(path)) continue;
            skins.Add(new SkinClasses(path, flag));
        }
        if (!skins.Exists(s => s._PrefabMaterialPath == DefaultSkin)) skins.Add(new SkinClasses(DefaultSkin, true));
    }

    private static IEnumerable<(string path, bool flag)> ReadLooks(string key)
    {
        foreach (var f in ReadList(SPlayerPrefs.GetString(key, "")))
            if (TryFlag(f[1], out bool flag)) yield return (f[0], flag);
    }

    private static void LoadPets(string text)
    {
        var pets = Kivamet._Pets ??= new List<PetClass>();
        foreach (var f in ReadList(text))
        {
            if (f.Length < 6) continue;
            if (!TryInt(f[1], out int skill) || !TryInt(f[2], out int age) || !TryInt(f[3], out int wash)
                || !TryInt(f[4], out int eat) || !TryInt(f[5], out int happy)) continue;
            pets.Add(new PetClass { _Class = f[0], _Skill = skill, _Age = age, _Wash = wash, _Eat = eat, _Happy = happy });
        }
    }

    private static void LoadAchievements(string text)
    {
        _keptAchivments.Clear();
        var table = Kivamet._Achivments;
        foreach (var f in ReadList(text))
        {
            if (f.Length < 4) continue;
            if (!TryInt(f[0], out int id) || !TryInt(f[1], out int stars) || !TryFlag(f[2], out bool completed) || !TryInt(f[3], out int count)) continue;
            var a = table?.Find(x => x._IDtask == id);
            if (a == null)
            {
                // an achievement of another build: its progress goes back into the next save
                string record = AchievementRecord(id, stars, completed, count);
                int at = _keptAchivments.FindIndex(k => k.id == id);
                if (at >= 0) _keptAchivments[at] = (id, record);
                else _keptAchivments.Add((id, record));
                continue;
            }
            a._Stars = stars;
            a._Completed = completed;
            a._Count = count;
        }
    }

    /// <summary>
    /// Replaces the inventory by the entries of a backpack text (the save, or the server's copy).
    /// Records of items this build has no template for are kept aside and written back; records that
    /// could not have come from a save (not an item id, no units, a field that is no number) are dropped and logged.
    /// </summary>
    public static void _LoadData_BackPack(string loadData)
    {
        BackPackService._DeleteAllItems();
        _keptBackPack.Clear();
        var records = (loadData ?? "").Split(';');
        if (records.Length < 2) return;
        var idsGiven = new HashSet<int>();
        foreach (var recordText in records)
        {
            var f = recordText.Split(':');
            if (f.Length < 2) continue;
            string id = f[0];
            if (!TryInt(f[1], out int count)) { Refuse(recordText, "count is not a number"); continue; }
            int wear = 10000;
            if (f.Length > 2 && !TryInt(f[2], out wear)) { Refuse(recordText, "wear is not a number"); continue; }
            int entryId = -1;
            if (f.Length > 3 && !TryInt(f[3], out entryId)) { Refuse(recordText, "entry id is not a number"); continue; }
            if (!ItemCatalogue.IsItemIdForm(id)) { Refuse(recordText, "not an item id"); continue; }
            if (count < 1) { Refuse(recordText, "count below 1"); continue; }
            wear = Math.Clamp(wear, 0, MaxWear);

            // entry ids must stay distinct: an id met before in this text, or one the counter could
            // never pass, is treated as missing and takes the counter's value
            if (entryId != -1 && (entryId > MaxEntryId || idsGiven.Contains(entryId))) entryId = -1;
            if (entryId == -1) entryId = _IdObjects++;
            if (entryId >= _IdObjects) _IdObjects = entryId + 1;
            idsGiven.Add(entryId);

            if (!ItemCatalogue.IsKnownItem(id))
            {
                // an item of another build: dropping it here would erase it at the next save
                _keptBackPack.Add(new BackPacks(id, count, entryId, wear));
                Debug.Log($"backpack record '{Shorten(recordText)}' kept aside: this build has no such item");
                continue;
            }
            int w = SetupMain._breakWeaponsZeroLifes ? Math.Max(0, wear - 5) : MaxWear;
            BackPackService._AddExactItem(id, count, entryId, w);
        }
    }

    private static void Refuse(string record, string why) =>
        Debug.LogWarning($"backpack record '{Shorten(record)}' skipped: {why}");

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "...";

    // ---- save ----

    public static void _SaveData()
    {
        string backPack = BuildBackPackText(BackPackService._GetAllItems().Concat(_keptBackPack));
        int money = MoneyManager._GetMoney();
        // every text is made before the first set: a failure while making one must not commit half a save
        string skins = BuildLooks(Kivamet._SkinDictionary, s => (s._PrefabMaterialPath, s.stateUnlock));
        string hats = BuildLooks(Kivamet._HatDictionary, s => (s._PrefabPath, s.stateUnlock));
        string masks = BuildLooks(Kivamet._MaskDictionary, s => (s._PrefabPath, s.stateUnlock));
        string hair = BuildLooks(Kivamet._HairDictionary, s => (s._PrefabPath, s.stateUnlock));
        string achievements = BuildAchievements();
        string pets = BuildPets();

        using (SPlayerPrefs.BeginChanges())
        {
            SPlayerPrefs.SetInt("_LevelPlayer", Kivamet._LevelPlayer);
            SPlayerPrefs.SetInt("_Money", money);
            SPlayerPrefs.SetInt("_Water", Kivamet._Water);
            SPlayerPrefs.SetInt("_Food", Kivamet._Food);
            SPlayerPrefs.SetString("_NickNamePlayer", Kivamet._NickNamePlayer ?? "");
            SPlayerPrefs.SetString("_playerIdGlobal", WebManager.playerIdGlobal ?? "");
            SPlayerPrefs.SetString("_PrefabPlayer", MySkin._PrefabPlayer ?? "");
            SPlayerPrefs.SetString("_PrefabPlayerHat", MySkin._PrefabPlayerHat ?? "");
            SPlayerPrefs.SetString("_PrefabPlayerMask", MySkin._PrefabPlayerMask ?? "");
            SPlayerPrefs.SetString("_PrefabPlayerHair", MySkin._PrefabPlayerHair ?? "");
            SPlayerPrefs.SetFloat("_Setup_Sensitivity", Kivamet._Setup_Sensitivity);
            SPlayerPrefs.SetFloat("_Volume", Kivamet._Volume);
            SPlayerPrefs.SetFloat("_VolumeMusic", Kivamet._VolumeMusic);
            SPlayerPrefs.SetInt("SetupShowNickName", SetupWeb.SetupShowNickName ? 1 : 0);
            SPlayerPrefs.SetInt("SetupShowChat", SetupWeb.SetupShowChat ? 1 : 0);
            SPlayerPrefs.SetInt("_AutoShoot", Kivamet._AutoShoot ? 1 : 0);

            SPlayerPrefs.SetString("_BackPack", backPack);

            SPlayerPrefs.SetString("_SkinDictionary", skins);
            SPlayerPrefs.SetString("_HatDictionary", hats);
            SPlayerPrefs.SetString("_MaskDictionary", masks);
            SPlayerPrefs.SetString("_HairDictionary", hair);
            SPlayerPrefs.SetString("_Achivments", achievements);
            SPlayerPrefs.SetString("_Pets", pets);
        }

        // what the server and the cloud hear must be what the device holds: a failed write tells
        // nobody and keeps the marks, so the next save that is written syncs this change too
        if (!SPlayerPrefs.LastWriteSucceeded)
        {
            // with saving off for the run the start has said so once already
            if (SPlayerPrefs.settings!.CanWrite) Debug.LogWarning("save: the store was not written; the sync waits for the next written save");
            return;
        }

        bool changed = backPack != _saveData_BackPack_Change || _saveData_Money_Change != money;
        if (changed)
        {
            if (HtmlPlugin._platform == "vk")
            {
                Debug.Log("HtmlPlugin: VK platform detected, loading VK cloud...");
                if (HtmlPlugin._instance) HtmlPlugin._instance!.SaveToVKCloudAll();
            }
            else if (HtmlPlugin._platform == "yandex")
            {
                Debug.Log("HtmlPlugin: Yandex platform detected, loading Yandex cloud...");
                if (HtmlPlugin._instance) HtmlPlugin._instance!.SaveToCloudFromGame(true);
            }
            if (WebManager.instance) WebManager.instance!._SendData(BuildSaveSync(WebManager.playerIdGlobal ?? "", backPack, money));
        }

        _saveData_BackPack_Change = backPack;
        _saveData_Money_Change = money;
    }

    /// <summary>The save-sync message: kind 14, sub-command 3, {"u","b","m"}.</summary>
    public static byte[] BuildSaveSync(string accountId, string backPackText, int money) =>
        SessionMessages.SaveSync(accountId, backPackText, money.ToString(Inv));

    /// <summary>Records item id ":" count ":" wear ":" entry id ";" for each entry of 1 unit or more; wear is brought into 0..10000.</summary>
    public static string BuildBackPackText(IEnumerable<BackPacks> entries)
    {
        var sb = new StringBuilder();
        foreach (var e in entries)
        {
            if (e._Count < 1) continue;
            if (string.IsNullOrEmpty(e._NameItem) || !IsSafeField(e._NameItem))
            {
                // a separator inside an id would break every later load and sync
                Debug.LogError($"backpack entry '{Shorten(e._NameItem ?? "")}' not saved: its id is not an item id");
                continue;
            }
            sb.Append(e._NameItem).Append(':')
              .Append(e._Count.ToString(Inv)).Append(':')
              .Append(Math.Clamp(e._Lifes, 0, MaxWear).ToString(Inv)).Append(':')
              .Append(e._IdObjects.ToString(Inv)).Append(';');
        }
        return sb.ToString();
    }

    private static string BuildLooks<T>(List<T>? list, Func<T, (string path, bool flag)> get)
    {
        var sb = new StringBuilder();
        if (list == null) return "";
        foreach (var item in list)
        {
            var (path, flag) = get(item);
            if (!IsSafeField(path ?? "")) continue;
            sb.Append(path).Append(':').Append(flag ? "True" : "False").Append(';');
        }
        return sb.ToString();
    }

    private static string BuildAchievements()
    {
        var sb = new StringBuilder();
        foreach (var a in Kivamet._Achivments ?? new List<Achivments>())
            sb.Append(AchievementRecord(a._IDtask, a._Stars, a._Completed, a._Count));
        foreach (var (_, record) in _keptAchivments) sb.Append(record);
        return sb.ToString();
    }

    private static string AchievementRecord(int id, int stars, bool completed, int count) =>
        $"{id.ToString(Inv)}:{stars.ToString(Inv)}:{(completed ? "True" : "False")}:{count.ToString(Inv)};";

    private static string BuildPets()
    {
        var sb = new StringBuilder();
        foreach (var p in Kivamet._Pets ?? new List<PetClass>())
        {
            if (!IsSafeField(p._Class ?? "")) continue;
            sb.Append(p._Class).Append(':').Append(p._Skill.ToString(Inv)).Append(':').Append(p._Age.ToString(Inv)).Append(':')
              .Append(p._Wash.ToString(Inv)).Append(':').Append(p._Eat.ToString(Inv)).Append(':').Append(p._Happy.ToString(Inv)).Append(';');
        }
        return sb.ToString();
    }

    private static bool IsSafeField(string s) => s.IndexOf(':') < 0 && s.IndexOf(';') < 0;

    // ---- list reading ----

    /// <summary>The records of a list text: split at ";", each at ":"; no ";" at all is an empty list; records of one field are skipped.</summary>
    public static List<string[]> ReadList(string? text)
    {
        var result = new List<string[]>();
        var records = (text ?? "").Split(';');
        if (records.Length < 2) return result;
        foreach (var recordText in records)
        {
            var f = recordText.Split(':');
            if (f.Length >= 2) result.Add(f);
        }
        return result;
    }

    private static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, Inv, out value);

    private static bool TryFlag(string s, out bool value)
    {
        if (s == "True") { value = true; return true; }
        if (s == "False") { value = false; return true; }
        value = false;
        return false;
    }

    /// <summary>Forgets the process's save state (tests: a new process).</summary>
    [MemberNotNull(nameof(_saveData_BackPack_Change), nameof(_keptBackPack))]
    public static void _ResetStatics()
    {
        _IdObjects = 1;
        _saveData_BackPack_Change = "";
        _saveData_Money_Change = 0;
        _keptBackPack = new List<BackPacks>();
        _keptAchivments = new List<(int id, string record)>();
    }
}

/// <summary>A whole save for a web host's cloud; nothing on the desktop makes or reads one.</summary>
[Serializable]
public sealed class CloudSaveData
{
    public int _Money;
    public int _Water;
    public int _Food;
    public int _LevelPlayer;
    public float _Volume;
    public float _VolumeMusic;
    public float _Setup_Sensitivity;
    public string _NickNamePlayer = "";
    public string _PrefabPlayer = "";
    public string _PrefabPlayerHat = "";
    public string _PrefabPlayerMask = "";
    public string _PrefabPlayerHair = "";
    public int _AutoShoot;
    public int SetupShowNickName;
    public int SetupShowChat;
    public string _SkinDictionary = "";
    public string _HatDictionary = "";
    public string _MaskDictionary = "";
    public string _HairDictionary = "";
    public string _BackPack = "";
    public string _Pets = "";
    public string _Achivments = "";
    public bool cloudSynced;
}
