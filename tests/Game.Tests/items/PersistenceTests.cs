/*
 * Checks that the game state survives the way through the store file, and what happens when that
 * file, its settings or a single record is bad. A test seeds the file through RawStore or fills
 * the game's statics after StartGame, calls LoadSaveClass._SaveData, and then reads the raw keys
 * or starts again. Game state lives in statics, so NewProcess has to stand between two starts;
 * only the files in DataDir carry over. The backpack tests hand their text straight to
 * _LoadData_BackPack, and the sync tests look at the kind 14 message that follows a written save.
 */
using System.Text;
using Engine;

namespace Game.Tests.Items;

public class PersistenceTests : ItemsTest
{
    /// <summary>Ends the process: the next start reads the store from disk again.</summary>
    private void NewProcess()
    {
        // Statics are what a real restart would lose, so they are cleared here while the store
        // file stays. Settings a test has changed, such as SetupMain._AutoShootInMobile, must be
        // set again afterwards.
        GameTestState.ResetAll();
        ItemsBoot.ResetStatics();
    }

    /// <summary>
    /// Writes the entries as name, count, id and wear in list order, for example applex3#2@10000;
    /// an empty backpack gives an empty string.
    /// </summary>
    private static string Dump() =>
        string.Join(" ", Kivamet._BackPack!.Select(e => $"{e._NameItem}x{e._Count}#{e._IdObjects}@{e._Lifes}"));

    /// <summary>
    /// Opens the same file apart from SPlayerPrefs, so a test can seed values before StartGame or
    /// read what a save left on disk. The default password has to be the one the game uses without
    /// a settings file, or the state would be WrongPassword.
    /// </summary>
    private static SecureStore RawStore(string password = "Tupelak902") =>
        SecureStore.Open(SPlayerPrefs.StorePath, password, new SecureStoreOptions { Iterations = 1000 });

    [Fact]
    public void FirstStartHasEveryDefault()
    {
        // Without a device identifier the game has to make up the account id, which is why only
        // its and_ prefix can be checked.
        FFunc.DeviceUniqueIdentifier = () => "";
        StartGame();
        Assert.Equal(StoreOpenState.Missing, SPlayerPrefs.settings!.State);
        Assert.Equal(0, Kivamet._Money);
        Assert.Equal(100, Kivamet._Food);
        Assert.Equal(100, Kivamet._Water);
        Assert.Equal(1f, Kivamet._Setup_Sensitivity);
        Assert.Equal(1f, Kivamet._Volume);
        Assert.Equal(1f, Kivamet._VolumeMusic);
        Assert.Equal("", Kivamet._NickNamePlayer);
        Assert.StartsWith("and_", WebManager.playerIdGlobal);
        Assert.False(Kivamet._AutoShoot);
        Assert.Equal("Skins/Players/0", MySkin._PrefabPlayer);
        Assert.Equal("", MySkin._PrefabPlayerHat + MySkin._PrefabPlayerMask + MySkin._PrefabPlayerHair);
        Assert.True(SetupWeb.SetupShowNickName);
        Assert.True(SetupWeb.SetupShowChat);
        var skin = Assert.Single(Kivamet._SkinDictionary!);
        Assert.Equal(("Skins/Players/0", true), (skin._PrefabMaterialPath, skin.stateUnlock));
        Assert.Empty(Kivamet._HatDictionary!);
        Assert.Empty(Kivamet._BackPack!);
        Assert.Empty(Kivamet._Pets!);
        Assert.Equal(0, Kivamet._Achivments![0]._Stars);
        // A start on its own writes nothing; the file appears with the first save.
        Assert.False(File.Exists(SPlayerPrefs.StorePath));

        // the generated account id reaches the store with the first save
        string id = WebManager.playerIdGlobal;
        LoadSaveClass._SaveData();
        Assert.Equal(id, RawStore().GetString("_playerIdGlobal", ""));
    }

    [Fact]
    public void AutoFireIsPresetOnPhonesAndOnlyZeroOrOneOverrideIt()
    {
        SetupMain._AutoShootInMobile = true;
        var s = RawStore();
        // 2 is neither 0 nor 1, so it counts as no choice and the preset decides.
        s.SetInt("_AutoShoot", 2);
        StartGame();
        Assert.True(Kivamet._AutoShoot);

        NewProcess();
        SetupMain._AutoShootInMobile = true;
        RawStore().SetInt("_AutoShoot", 0);
        StartGame();
        Assert.False(Kivamet._AutoShoot);

        NewProcess();
        // On a desktop the preset has no effect, so the same 2 now ends in false.
        Kivamet._Device = "desktop";
        SetupMain._AutoShootInMobile = true;
        RawStore().SetInt("_AutoShoot", 2);
        StartGame();
        Assert.False(Kivamet._AutoShoot);
    }

    [Fact]
    public void EveryKeySurvivesASaveAndTheNextStart()
    {
        StartGame();
        MoneyManager._SetMoney(1234);
        Kivamet._Setup_Sensitivity = 2.5f;
        Kivamet._Water = 40;
        Kivamet._Food = 55;
        Kivamet._Volume = 0.25f;
        Kivamet._VolumeMusic = 0.75f;
        Kivamet._NickNamePlayer = "Анна \"the\" \\fox";
        WebManager.playerIdGlobal = "and_abc";
        Kivamet._AutoShoot = true;
        Kivamet._LevelPlayer = 3;
        MySkin._PrefabPlayer = "Skins/Players/4";
        MySkin._PrefabPlayerHat = "Hats/Players/1";
        MySkin._PrefabPlayerMask = "Masks/Players/2";
        MySkin._PrefabPlayerHair = "Hair/Players/3";
        SetupWeb.SetupShowNickName = false;
        SetupWeb.SetupShowChat = false;
        Kivamet._SkinDictionary!.Add(new SkinClasses("Skins/Players/4", false));
        Kivamet._HatDictionary!.Add(new HatClasses("Hats/Players/1", true));
        Kivamet._MaskDictionary!.Add(new MaskClasses("Masks/Players/2", false));
        Kivamet._HairDictionary!.Add(new HairClasses("Hair/Players/3", true));
        Kivamet._Pets!.Add(new PetClass { _Class = "dog", _Skill = 1, _Age = 2, _Wash = -3, _Eat = 4, _Happy = 5 });
        Kivamet._Achivments![0]._Stars = 2;
        Kivamet._Achivments[0]._Completed = true;
        Kivamet._Achivments[0]._Count = 1;
        BackPackService._AddItem("apple", 3, true, 10000);
        BackPackService._AddItem("ak47", 1, false, 8000);
        LoadSaveClass._SaveData();

        var raw = RawStore();
        Assert.Equal(3, raw.GetInt("_LevelPlayer", 0));
        // Fields are name, count, wear and id. The counter stood at 1 after the start and is
        // raised before use, so the first two entries get 2 and 3.
        Assert.Equal("apple:3:10000:2;ak47:1:8000:3;", raw.GetString("_BackPack", ""));
        Assert.Equal("Skins/Players/0:True;Skins/Players/4:False;", raw.GetString("_SkinDictionary", ""));
        // Achievement records hold id, stars, completed and count; pet records hold the class and
        // then five numbers in the order of the initializer above.
        Assert.Equal("0:2:True:1;", raw.GetString("_Achivments", ""));
        Assert.Equal("dog:1:2:-3:4:5;", raw.GetString("_Pets", ""));
        Assert.Equal(1, raw.GetInt("_AutoShoot", -1));
        Assert.Equal(0, raw.GetInt("SetupShowChat", -1));

        NewProcess();
        StartGame();
        Assert.Equal(1234, Kivamet._Money);
        Assert.Equal(2.5f, Kivamet._Setup_Sensitivity);
        Assert.Equal(40, Kivamet._Water);
        Assert.Equal(55, Kivamet._Food);
        Assert.Equal(0.25f, Kivamet._Volume);
        Assert.Equal(0.25f, AudioListener.Volume);
        Assert.Equal(0.75f, Kivamet._VolumeMusic);
        Assert.Equal("Анна \"the\" \\fox", Kivamet._NickNamePlayer);
        Assert.Equal("and_abc", WebManager.playerIdGlobal);
        Assert.True(Kivamet._AutoShoot);
        Assert.Equal(3, Kivamet._LevelPlayer);
        Assert.Equal(("Skins/Players/4", "Hats/Players/1", "Masks/Players/2", "Hair/Players/3"),
            (MySkin._PrefabPlayer, MySkin._PrefabPlayerHat, MySkin._PrefabPlayerMask, MySkin._PrefabPlayerHair));
        Assert.False(SetupWeb.SetupShowNickName);
        Assert.False(SetupWeb.SetupShowChat);
        Assert.Equal(new[] { "Skins/Players/0:True", "Skins/Players/4:False" },
            Kivamet._SkinDictionary!.Select(s => s._PrefabMaterialPath + ":" + s.stateUnlock));
        Assert.Equal("Hats/Players/1", Assert.Single(Kivamet._HatDictionary!)._PrefabPath);
        Assert.False(Assert.Single(Kivamet._MaskDictionary!).stateUnlock);
        Assert.True(Assert.Single(Kivamet._HairDictionary!).stateUnlock);
        var pet = Assert.Single(Kivamet._Pets!);
        Assert.Equal(("dog", 1, 2, -3, 4, 5), (pet._Class, pet._Skill, pet._Age, pet._Wash, pet._Eat, pet._Happy));
        var a = Kivamet._Achivments![0];
        Assert.Equal((2, true, 1), (a._Stars, a._Completed, a._Count));
        // The store holds 8000 for the ak47, but with wear switched off a load brings it back as
        // new. The counter ends one above the largest id, 3.
        Assert.Equal("applex3#2@10000 ak47x1#3@10000", Dump());
        Assert.Equal(4, LoadSaveClass._IdObjects);
    }

    [Fact]
    public void ASaveIsOneWriteOfTheStore()
    {
        int writes = 0;
        // The hook runs once for each temporary file, so it counts whole writes; it must be set
        // before StartGame opens the store. A count of 1 covers start and save together.
        SPlayerPrefs.StoreOptions = new SecureStoreOptions { Iterations = 1000, AfterTempWritten = _ => writes++ };
        StartGame();
        LoadSaveClass._SaveData();
        Assert.Equal(1, writes);
    }

    [Fact]
    public void ASaveInterruptedBeforeTheRenameKeepsTheLastWholeSave()
    {
        StartGame();
        MoneyManager._SetMoney(500);
        BackPackService._AddItem("apple", 3, true, 10000);
        LoadSaveClass._SaveData();

        // Dropping the open store makes the next access open it again with the options below,
        // whose hook throws after the temporary file is written and before it replaces the real
        // one.
        SPlayerPrefs._ResetStatics();
        SPlayerPrefs.StoreOptions = new SecureStoreOptions { Iterations = 1000, AfterTempWritten = _ => throw new IOException("power cut") };
        MoneyManager._SetMoney(900);
        BackPackService._DeleteAllItems();
        // The write error stays inside _SaveData, otherwise this call would end the test; the 900
        // and the emptied backpack are lost with the process.
        LoadSaveClass._SaveData();

        SPlayerPrefs.StoreOptions = new SecureStoreOptions { Iterations = 1000 };
        NewProcess();
        StartGame();
        Assert.Equal(500, Kivamet._Money);
        Assert.Equal("applex3#2@10000", Dump());
    }

    [Fact]
    public void ASaveThatFailsHalfWayWritesNothing()
    {
        StartGame();
        MoneyManager._SetMoney(500);
        LoadSaveClass._SaveData();

        // a broken record in a list that is written after the money
        MoneyManager._SetMoney(900);
        Kivamet._HairDictionary!.Add(null!);
        // Unlike a write error, a null record makes _SaveData throw. By then the money has already
        // been set, so 500 on disk shows that the values of a save go out together or not at all.
        Assert.ThrowsAny<Exception>(LoadSaveClass._SaveData);
        Kivamet._HairDictionary.RemoveAt(Kivamet._HairDictionary.Count - 1);

        Assert.Equal(500, RawStore().GetInt("_Money", 0));
        // and nothing of it waits in memory to go out with a later single set
        SPlayerPrefs.SetInt("_Policy", 0);
        Assert.Equal(500, RawStore().GetInt("_Money", 0));
    }

    public static TheoryData<string, byte[]> UnreadableStores()
    {
        var rng = new Random(3);
        var junk = new byte[300];
        rng.NextBytes(junk);
        return new TheoryData<string, byte[]>
        {
            { "random bytes", junk },
            { "empty file", Array.Empty<byte>() },
            { "bad magic", Encoding.ASCII.GetBytes("NOPE-this-is-not-a-store-at-all-0123456789") },
            { "text", Encoding.UTF8.GetBytes("_Money=1000000\n") },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableStores))]
    public void AnUnreadableStoreNeverStopsTheStartAndIsKeptAside(string kind, byte[] content)
    {
        _ = kind;
        File.WriteAllBytes(SPlayerPrefs.StorePath, content);
        StartGame();
        AssertStartedFromDefaultsWithTheFileAside(content);
    }

    [Fact]
    public void TruncatedStoresAreKeptAside()
    {
        StartGame();
        MoneyManager._SetMoney(700);
        LoadSaveClass._SaveData();
        var full = File.ReadAllBytes(SPlayerPrefs.StorePath);
        foreach (int cut in new[] { 1, 8, 40, full.Length / 2, full.Length - 1 })
        {
            NewProcess();
            // The helper expects exactly one file put aside, so those of earlier rounds must go;
            // it also saves a new store, which the next line overwrites with the cut one.
            foreach (var f in Directory.GetFiles(DataDir, "save.dat.corrupt-*")) File.Delete(f);
            File.WriteAllBytes(SPlayerPrefs.StorePath, full[..cut]);
            StartGame();
            AssertStartedFromDefaultsWithTheFileAside(full[..cut]);
        }
    }

    [Fact]
    public void AStoreUnderAnotherPasswordIsLeftWhereItIsAndNothingIsWritten()
    {
        var other = RawStore("an older password");
        other.SetInt("_Money", 4000);
        var content = File.ReadAllBytes(SPlayerPrefs.StorePath);
        StartGame();
        Assert.True(Kivamet.initialization);
        // Another password is told apart from damage: the file stays in place, since it can still
        // be read with its own password, as the last line does.
        Assert.Equal(StoreOpenState.WrongPassword, SPlayerPrefs.settings!.State);
        Assert.Equal(0, Kivamet._Money);
        LoadSaveClass._SaveData();
        Assert.Equal(content, File.ReadAllBytes(SPlayerPrefs.StorePath));
        Assert.Empty(Directory.GetFiles(DataDir, "save.dat.corrupt-*"));
        Assert.Equal(4000, RawStore("an older password").GetInt("_Money", 0));
    }

    /// <summary>
    /// Each text fails in a different way, from broken syntax to a wrong type and excess size. For
    /// the folder case the text is not used, and the padding of MaxFileBytes spaces lifts the last
    /// one over the limit whatever its value.
    /// </summary>
    public static TheoryData<string, string> UnreadableSettings() => new()
    {
        { "trailing comma", "{\"storePassword\":\"operator secret\",}" },
        { "comment", "{\"storePassword\":\"operator secret\" // the new one\n}" },
        { "password not a text", "{\"storePassword\":12345}" },
        { "nested too deep", "{\"storePassword\":\"operator secret\",\"x\":" + new string('[', 100) + new string(']', 100) + "}" },
        { "not UTF-8", "{\"storePassword\":\"\uFFFF\"}" },
        { "a folder", "" },
        { "over 1 MB", "{\"storePassword\":\"operator secret\"" + new string(' ', GameSettings.MaxFileBytes) + "}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableSettings))]
    public void AnUnreadableSettingsFileNeverOpensTheStoreWithAGuessedPassword(string kind, string text)
    {
        // a save under the operator's password, then the settings file breaks
        var settingsFile = Path.Combine(DataDir, GameSettings.FileName);
        var saved = RawStore("operator secret");
        saved.SetInt("_Money", 4000);
        var content = File.ReadAllBytes(SPlayerPrefs.StorePath);
        // U+FFFF is EF BF BF in UTF-8; turning EF into FF leaves a byte that UTF-8 does not allow
        // anywhere. The folder case puts a directory where the file would be read.
        if (kind == "a folder") Directory.CreateDirectory(settingsFile);
        else if (kind == "not UTF-8") File.WriteAllBytes(settingsFile, Encoding.UTF8.GetBytes(text).Select(b => b == 0xEF ? (byte)0xFF : b).ToArray());
        else File.WriteAllText(settingsFile, text);
        NewProcess();

        StartGame();
        Assert.True(Kivamet.initialization);
        Assert.Equal(StoreOpenState.Refused, SPlayerPrefs.settings!.State);
        var said = Assert.Single(Debug.Recent, l => l.Level == LogLevel.Error);
        Assert.Contains("settings file", said.Text);
        Assert.Contains("saving is off for this run", said.Text);
        if (kind == "over 1 MB") Assert.Contains("larger than 1 MB", said.Text);
        LoadSaveClass._SaveData();
        Assert.Equal(content, File.ReadAllBytes(SPlayerPrefs.StorePath));
        Assert.Empty(Directory.GetFiles(DataDir, "save.dat.corrupt-*"));

        // mended, the next start finds the save as it was
        if (Directory.Exists(settingsFile)) Directory.Delete(settingsFile);
        File.WriteAllText(settingsFile, "{\"storePassword\":\"operator secret\"}");
        NewProcess();
        StartGame();
        Assert.Equal(4000, Kivamet._Money);
    }

    [Fact]
    public void ThePasswordIsASetting()
    {
        File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName), "{\"storePassword\":\"operator secret\"}");
        // The settings file is written after the test's constructor has run, so it must be read
        // again and SetupMain reset before StartGame opens the store with the password.
        GameSettings.Reload();
        SetupMain._ResetDefaults();
        StartGame();
        MoneyManager._SetMoney(77);
        LoadSaveClass._SaveData();
        Assert.Equal(77, RawStore("operator secret").GetInt("_Money", 0));
    }

    /// <summary>
    /// Shared end of the damaged-store tests: the game runs on defaults, the log names the move,
    /// and a single copy holds the very bytes that were found. It saves at the end, so it must be
    /// called after StartGame.
    /// </summary>
    private void AssertStartedFromDefaultsWithTheFileAside(byte[] content)
    {
        Assert.True(Kivamet.initialization);
        Assert.Equal(StoreOpenState.Quarantined, SPlayerPrefs.settings!.State);
        Assert.Equal(0, Kivamet._Money);
        Assert.Equal(100, Kivamet._Food);
        Assert.Empty(Kivamet._BackPack!);
        Assert.True(Debug.Contains("moved aside", LogLevel.Error));
        var aside = Assert.Single(Directory.GetFiles(DataDir, "save.dat.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));

        // the next save writes a new store and leaves the kept one as it was
        LoadSaveClass._SaveData();
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(StoreOpenState.Loaded, RawStore().State);
    }

    [Fact]
    public void NegativeStoredMoneyLoadsAsZero()
    {
        RawStore().SetInt("_Money", -50);
        StartGame();
        Assert.Equal(0, Kivamet._Money);
    }

    [Fact]
    public void TheNicknameIsCleanedOnLoad()
    {
        RawStore().SetString("_NickNamePlayer", "[TAG]Bob<b>!</b>");
        StartGame();
        // The expected name comes from the same CleanNickname call, so this pins that the load
        // cleans the name and leaves the exact rules to that method.
        Assert.Equal(FFunc.CleanNickname("[TAG]Bob<b>!</b>"), Kivamet._NickNamePlayer);
    }

    [Fact]
    public void AStoredAccountIdIsKeptAndAKnownOneIsNotReplaced()
    {
        RawStore().SetString("_playerIdGlobal", "and_stored");
        StartGame();
        Assert.Equal("and_stored", WebManager.playerIdGlobal);

        NewProcess();
        // No save has replaced and_stored on disk, so the store and the memory now disagree and
        // the value already in memory must win.
        WebManager.playerIdGlobal = "and_from_server";
        StartGame();
        Assert.Equal("and_from_server", WebManager.playerIdGlobal);
    }

    [Fact]
    public void ASkinListWithARepeatedPathLoadsItOnceAndAddsTheDefault()
    {
        // Of the two records for skin 2 the first wins, so it stays unlocked; the record with an
        // empty path is dropped, and the missing default skin is added at the end.
        RawStore().SetString("_SkinDictionary", "Skins/Players/2:True;Skins/Players/2:False;:True;");
        StartGame();
        Assert.Equal(new[] { "Skins/Players/2:True", "Skins/Players/0:True" },
            Kivamet._SkinDictionary!.Select(s => s._PrefabMaterialPath + ":" + s.stateUnlock));
    }

    [Theory]
    [InlineData("Hats/1:True", 0)]           // no ";" at all is an empty list
    [InlineData("Hats/1:True;Hats/1:True;", 2)] // no duplicate test for hats
    [InlineData("Hats/1;Hats/2:False;", 1)]  // a record of one field is skipped
    [InlineData("Hats/1:maybe;Hats/2:False;", 1)] // a flag that is no flag skips the record
    public void HatListReading(string text, int entries)
    {
        RawStore().SetString("_HatDictionary", text);
        StartGame();
        Assert.Equal(entries, Kivamet._HatDictionary!.Count);
    }

    [Fact]
    public void AchievementsThisBuildDoesNotKnowAreWrittenBack()
    {
        // Id 900 is unknown but well formed, so its last record is kept through the load and
        // written after the known ones; x is no number, which drops 901.
        RawStore().SetString("_Achivments", "0:2:True:1;900:3:True:5;901:x:True:1;900:4:False:6;");
        StartGame();
        LoadSaveClass._SaveData();
        string saved = RawStore().GetString("_Achivments", "");
        Assert.StartsWith("0:2:True:1;", saved);
        // the last record of an id wins, as for the known ones; a malformed one is not kept
        Assert.EndsWith(";900:4:False:6;", saved);
        Assert.DoesNotContain("901", saved);
    }

    /// <summary>
    /// Volumes are held between 0 and 1 and sensitivity at 0.1 or more. Values that are not finite
    /// are replaced by the default 1 and not clamped: negative infinity gives volume 1, not 0.
    /// </summary>
    public static TheoryData<float, float, float, float> StoredSettings() => new()
    {
        // stored volume, stored sensitivity, loaded volume, loaded sensitivity
        { 0.3f, 2.5f, 0.3f, 2.5f },
        { 0f, 0.1f, 0f, 0.1f },
        { -0.5f, 0f, 0f, 0.1f },
        { 7f, -3f, 1f, 0.1f },
        { float.NaN, float.NaN, 1f, 1f },
        { float.PositiveInfinity, float.PositiveInfinity, 1f, 1f },
        { float.NegativeInfinity, float.NegativeInfinity, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(StoredSettings))]
    public void VolumesAndSensitivityLoadInsideTheSettingsRanges(float volume, float sensitivity, float loadedVolume, float loadedSensitivity)
    {
        var raw = RawStore();
        using (raw.BeginChanges())
        {
            raw.SetFloat("_Volume", volume);
            raw.SetFloat("_VolumeMusic", volume);
            raw.SetFloat("_Setup_Sensitivity", sensitivity);
        }
        StartGame();
        Assert.Equal((loadedVolume, loadedVolume, loadedSensitivity), (Kivamet._Volume, Kivamet._VolumeMusic, Kivamet._Setup_Sensitivity));
        Assert.Equal(loadedVolume, AudioListener.Volume);
    }

    /// <summary>
    /// One bad field rejects the whole record: 0:x:True:1 leaves completed false and the count 0,
    /// although those two could be read.
    /// </summary>
    [Theory]
    [InlineData("0:2:True:1;", 2, true, 1)]
    [InlineData("0:2:True;", 0, false, 0)]      // short record
    [InlineData("9:3:True:1;", 0, false, 0)]    // unknown achievement
    [InlineData("0:x:True:1;", 0, false, 0)]    // not a number
    public void AchievementRecords(string text, int stars, bool completed, int count)
    {
        RawStore().SetString("_Achivments", text);
        StartGame();
        var a = Kivamet._Achivments![0];
        Assert.Equal((stars, completed, count), (a._Stars, a._Completed, a._Count));
    }

    [Fact]
    public void PetRecordsNeedSixFields()
    {
        // dog is too short, and fish has six fields but a last one that is no number, so only cat
        // loads.
        RawStore().SetString("_Pets", "cat:1:2:3:4:5;dog:1:2;fish:1:2:3:4:x;");
        StartGame();
        Assert.Equal("cat", Assert.Single(Kivamet._Pets!)._Class);
    }

    /// <summary>
    /// Records are read left to right with the counter starting at 1. A given free id is kept and
    /// lifts the counter above it; a missing, negative or taken one is replaced by the counter's
    /// value. So 5, 5 and -1 become 5, 6 and 7 and the counter ends at 8, while apple:3:9000:-1
    /// ahead of an id of 5 gets 1. Wear is off, which is why its 9000 shows as 10000.
    /// </summary>
    [Theory]
    // the example of the save form
    [InlineData("apple:3:10000:4;key_blue:1:10000:7;", "applex3#4@10000 key_bluex1#7@10000", 8)]
    [InlineData("", "", 1)]
    [InlineData("apple:3:10000:4", "", 1)]                       // no ";" at all
    // missing wear and id: as new, with the counter's value as the id
    [InlineData("apple:3;", "applex3#1@10000", 2)]
    [InlineData("apple:3:9000:-1;key_blue:1:10000:5;", "applex3#1@10000 key_bluex1#5@10000", 6)]
    [InlineData("apple:1:10000:40;", "applex1#40@10000", 41)]
    // bad records are skipped, the rest of the text still loads
    [InlineData("apple;apple:x;apple:1:y;apple:1:1:z;key_blue:2:10000:3;", "key_bluex2#3@10000", 4)]
    // unknown items and ones that could not come from a save are refused
    [InlineData("cheat:99:10000:2;../x:1;key_blue:1:10000:3;", "key_bluex1#3@10000", 4)]
    [InlineData("apple:0:10000:2;apple:-4:10000:3;", "", 1)]
    // wear out of range, as older saves wrote it, is brought into range
    [InlineData("apple:1:20000:4;key_blue:1:-1:5;", "applex1#4@10000 key_bluex1#5@10000", 6)]
    // every entry keeps a distinct id: records with and without ids, and ids given twice
    [InlineData("apple:1;key_blue:1:10000:1;", "applex1#1@10000 key_bluex1#2@10000", 3)]
    [InlineData("apple:1:10000:5;key_blue:1:10000:5;ak47:1:10000:-1;", "applex1#5@10000 key_bluex1#6@10000 ak47x1#7@10000", 8)]
    // an id the counter could never pass is replaced
    [InlineData("apple:1:10000:2147483647;", "applex1#1@10000", 2)]
    public void BackpackReader(string text, string entries, int counterAfter)
    {
        StartGame();
        LoadSaveClass._LoadData_BackPack(text);
        Assert.Equal(entries, Dump());
        Assert.Equal(counterAfter, LoadSaveClass._IdObjects);
    }

    [Fact]
    public void AfterAnIdAtTheTopOfTheRangeNewEntriesStillGetPositiveDistinctIds()
    {
        StartGame();
        // One above 2147483646 is the top of int, so raising the counter once more would wrap to a
        // negative number. The test leaves open which ids are chosen and asks only that they are
        // positive and distinct.
        LoadSaveClass._LoadData_BackPack("apple:1:10000:2147483647;key_blue:1:10000:2147483646;");
        BackPackService._AddItem("ak47", 1, false, 10000);
        var ids = Kivamet._BackPack!.Select(e => e._IdObjects).ToArray();
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    [Fact]
    public void ItemsThisBuildHasNoTemplateForAreKeptAndWrittenBack()
    {
        StartGame();
        using var web = Online.OnlineCapture.Start(Host);
        // rocket_boots keeps 6, apple 3, and hoverboard without an id takes the counter's 7, which
        // makes it 8. The refused ../x with its 9 does not count, so key_blue below gets 9.
        LoadSaveClass._LoadData_BackPack("rocket_boots:2:9000:6;apple:1:10000:3;hoverboard:1;../x:1:10000:9;");
        // only what this build knows is in the backpack; the others keep their ids out of its way
        Assert.Equal("applex1#3@10000", Dump());
        BackPackService._AddItem("key_blue", 1, true, 10000);
        LoadSaveClass._SaveData();
        const string saved = "apple:1:10000:3;key_blue:1:10000:9;rocket_boots:2:9000:6;hoverboard:1:10000:7;";
        Assert.Equal(saved, RawStore().GetString("_BackPack", ""));
        // The sync message carries the same text as the store, the unknown items included.
        Assert.Contains(saved, Encoding.UTF8.GetString(Assert.Single(web.Sent(14))));

        // a new copy from the server replaces them as it replaces the backpack
        LoadSaveClass._LoadData_BackPack("apple:2:10000:3;");
        LoadSaveClass._SaveData();
        Assert.Equal("apple:2:10000:3;", RawStore().GetString("_BackPack", ""));
    }

    [Fact]
    public void WearOutsideItsRangeIsClampedWhenSaved()
    {
        StartGame();
        // _AddExactItem takes name, count, id and wear, so wear is the last argument here but
        // comes before the id in the saved text. -20 is saved as 0 and 12000 as 10000.
        BackPackService._AddExactItem("ak47", 1, 4, -20);
        BackPackService._AddExactItem("apple", 1, 5, 12000);
        LoadSaveClass._SaveData();
        Assert.Equal("ak47:1:0:4;apple:1:10000:5;", RawStore().GetString("_BackPack", ""));
    }

    [Fact]
    public void WithWearOnEachLoadLowersWearByFive()
    {
        StartGame();
        // The switch must be on before the load, since the 5 come off while reading: a missing
        // wear counts as 10000 and gives 9995, and 3 gives 0, not -2.
        SetupMain._breakWeaponsZeroLifes = true;
        LoadSaveClass._LoadData_BackPack("apple:3;ak47:1:8000:9;key_blue:1:3:4;");
        // never below 0
        Assert.Equal("applex3#1@9995 ak47x1#9@7995 key_bluex1#4@0", Dump());
    }

    [Theory]
    // with wear off every loaded entry is as new
    [InlineData(false, "apple:3:10000:4;ak47:1:8000:9;key_blue:2:10000:12;", "apple:3:10000:4;ak47:1:10000:9;key_blue:2:10000:12;")]
    [InlineData(true, "apple:3:10000:4;ak47:1:8000:9;key_blue:2:10000:12;", "apple:3:9995:4;ak47:1:7995:9;key_blue:2:9995:12;")]
    public void TheBackpackTextRoundTrips(bool wearOn, string text, string saved)
    {
        StartGame();
        SetupMain._breakWeaponsZeroLifes = wearOn;
        LoadSaveClass._LoadData_BackPack(text);
        LoadSaveClass._SaveData();
        Assert.Equal(saved, RawStore().GetString("_BackPack", ""));
    }

    [Fact]
    public void EntriesWithoutUnitsOrWithSeparatorsInTheIdAreNotSaved()
    {
        StartGame();
        BackPackService._AddExactItem("apple", 0, 3, 10000);
        BackPackService._AddExactItem("bad:id;x", 1, 4, 10000);
        BackPackService._AddExactItem("key_blue", 1, 5, 10000);
        LoadSaveClass._SaveData();
        // The fallback ? would show if the key had not been written at all. A colon or semicolon
        // in an id would break the record format, so that entry is left out and an error logged.
        Assert.Equal("key_blue:1:10000:5;", RawStore().GetString("_BackPack", "?"));
        Assert.True(Debug.Contains("not saved", LogLevel.Error));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnEntryWithoutAnItemIdIsLeftOutAndTheSaveStillHappens(string? id)
    {
        StartGame();
        BackPackService._AddExactItem(id!, 1, 4, 10000);
        BackPackService._AddExactItem("key_blue", 1, 5, 10000);
        MoneyManager._SetMoney(30);
        LoadSaveClass._SaveData();
        // The money is checked too, because an entry without an id must not stop the rest of the
        // save.
        var raw = RawStore();
        Assert.Equal("key_blue:1:10000:5;", raw.GetString("_BackPack", "?"));
        Assert.Equal(30, raw.GetInt("_Money", 0));
    }

    [Fact]
    public void TheSaveSyncIsSentOncePerChangeWithTheExactBytes()
    {
        StartGame();
        using var server = new Online.MemoryServer().Install();
        new GameObject("Web", typeof(WebManager));
        Assert.True(Online.RealTime.PumpUntil(Host, () => WebSocketClient.IsConnected));
        WebManager.playerId = 1;
        WebManager.playerIdGlobal = "and_\"x\"";
        static bool IsSync(byte[] m) => m.Length > 1 && m[0] == 14 && m[1] == 3;

        // the first save compares with "" and 0: nothing held, no money, nothing sent
        LoadSaveClass._SaveData();

        BackPackService._AddItem("apple", 3, true, 10000);
        LoadSaveClass._SaveData();
        LoadSaveClass._SaveData();
        var sent = server.Next(IsSync);
        // Two header bytes, then JSON with the quotes in the account id escaped and the money as a
        // string.
        var expected = new byte[] { 14, 3 }.Concat(Encoding.UTF8.GetBytes("{\"u\":\"and_\\\"x\\\"\",\"b\":\"apple:3:10000:2;\",\"m\":\"0\"}")).ToArray();
        Assert.Equal(expected, sent);

        MoneyManager._SetMoney(-0 + 25);
        LoadSaveClass._SaveData();
        // the next sync is the money one: neither the empty first save nor the repeated one sent anything
        Assert.EndsWith("\"m\":\"25\"}", Encoding.UTF8.GetString(server.Next(IsSync)!));
        Assert.Null(server.Next(IsSync, 200));
    }

    [Fact]
    public void ASaveTheStoreCouldNotWriteSendsNoSyncAndTheNextWrittenSaveDoes()
    {
        StartGame();
        using var web = Online.OnlineCapture.Start(Host);
        // The hook reads this variable at each write, so clearing it later lets writes through
        // without opening the store again.
        bool diskFull = true;
        SPlayerPrefs._ResetStatics();
        SPlayerPrefs.StoreOptions = new SecureStoreOptions
        {
            Iterations = 1000,
            AfterTempWritten = _ => { if (diskFull) throw new IOException("no space left on device"); },
        };

        BackPackService._AddItem("apple", 3, true, 10000);
        MoneyManager._SetMoney(40);
        LoadSaveClass._SaveData();
        Assert.Empty(web.Sent(14));
        // These two fields hold what the next save is compared with. They stay at their start
        // values after a failed write, so that save still sees a difference and sends.
        Assert.Equal(("", 0), (LoadSaveClass._saveData_BackPack_Change, LoadSaveClass._saveData_Money_Change));

        diskFull = false;
        LoadSaveClass._SaveData();
        var sent = Assert.Single(web.Sent(14));
        Assert.EndsWith("\"b\":\"apple:3:10000:2;\",\"m\":\"40\"}", Encoding.UTF8.GetString(sent));
        Assert.Equal("apple:3:10000:2;", RawStore().GetString("_BackPack", ""));
    }

    [Fact]
    public void WithoutAnOnlineManagerNothingIsSentAndTheSaveStillHappens()
    {
        StartGame();
        BackPackService._AddItem("apple", 1, true, 10000);
        LoadSaveClass._SaveData();
        Assert.Equal("apple:1:10000:2;", RawStore().GetString("_BackPack", ""));
    }

    [Fact]
    public void ClosingTheWindowSaves()
    {
        StartGame();
        BackPackService._AddItem("key_blue", 1, true, 10000);
        MoneyManager._SetMoney(60);
        // There is no _SaveData call here: quitting alone must write the state.
        Application.RaiseQuitting();
        var raw = RawStore();
        Assert.Equal(60, raw.GetInt("_Money", 0));
        Assert.Equal("key_blue:1:10000:2;", raw.GetString("_BackPack", ""));
    }

    [Fact]
    public void QuittingBeforeTheLoadWritesNothing()
    {
        RawStore().SetInt("_Money", 10);
        // Nothing has been loaded, so a save now would replace the 10 with the money of a game
        // that never started; the single key shows that no other value was written either.
        Application.RaiseQuitting();
        Assert.Equal(10, RawStore().GetInt("_Money", 0));
        Assert.Single(RawStore().Keys);
    }

    [Fact]
    public void TheCoreStartUpLoadsTheSaveOncePerProcess()
    {
        RawStore().SetInt("_Money", 10);
        StartGame();
        Assert.Equal(10, Kivamet._Money);
        // 99 is never saved, so the store still has 10 and a second load in the next scene would
        // bring that back.
        MoneyManager._SetMoney(99);
        LoadScene("Another", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
        Assert.Equal(99, Kivamet._Money);
    }
}
