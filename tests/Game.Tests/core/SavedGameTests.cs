/*
 * Writes a backpack, money and level straight into the store, boots the game on them, raises the
 * quit event and compares what a newly opened store holds. Reading and writing past SPlayerPrefs
 * shows what the game itself loaded and saved.
 */
using Engine;

namespace Game.Tests.Road;

/// <summary>The save as the real game starts, loads and writes it, with only the templates the game ships.</summary>
public class SavedGameTests : RoadGameTest
{
    private static SecureStore RawStore() =>
        SecureStore.Open(SPlayerPrefs.StorePath, SetupMain._StorePassword, new SecureStoreOptions { Iterations = 1000 });

    [Fact]
    public void A_saved_backpack_survives_the_start_a_load_and_the_next_save()
    {
        const string backPack = "apple:3:10000:4;key_blue:1:10000:7;";
        var raw = RawStore();
        // The changes are closed before the game starts, so it finds all three values together.
        using (raw.BeginChanges())
        {
            raw.SetString("_BackPack", backPack);
            raw.SetInt("_Money", 120);
            raw.SetInt("_LevelPlayer", 5);
        }

        Host.LoadScene(GameBoot.FirstScene);
        Shown("ButtonYes");
        Assert.True(Kivamet.initialization);
        Assert.Equal(5, Kivamet._LevelPlayer);
        Application.RaiseQuitting();

        // A new store is opened, since the earlier one could still answer from its own state.
        var after = RawStore();
        Assert.Equal(backPack, after.GetString("_BackPack", ""));
        Assert.Equal(120, after.GetInt("_Money", 0));
        Assert.Equal(5, after.GetInt("_LevelPlayer", 0));
    }
}
