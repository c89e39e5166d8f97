/*
 * Covers the start-up and shutdown of scenes: what the bootstrap object builds, in which order,
 * and what outlives a scene change. Each scene is made by a small builder that puts LoadGame
 * (level) or LoadPromo (menu) on an object named "Bootstrap"; Host.Step then lets it start. To
 * watch calls into saving, loading and the registry, tests swap delegates on GameServices. Those
 * are process-wide and the state reset leaves them alone, so each swap is undone in a finally
 * block.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>Records what it hears, so tests can see whether the scene's bus reached it.</summary>
public sealed class Ear : Component
{
    public readonly List<object?> Heard = new();
    public void OnHeard(object? data) => Heard.Add(data);
}

public class StartupTests : GameTest
{
    /// <summary>
    /// Both builders use the name "Bootstrap", which tests rely on to find or destroy the object.
    /// </summary>
    private static void LevelScene(Scene _) => new GameObject("Bootstrap", typeof(LoadGame));
    private static void MenuScene(Scene _) => new GameObject("Bootstrap", typeof(LoadPromo));

    [Fact]
    public void Level_start_builds_the_scene_services_and_the_level_objects()
    {
        LoadScene("Level", LevelScene);
        Host.Step();

        var boot = GameObject.Find("Bootstrap")!;
        Assert.NotNull(boot.GetComponent<Kivamet>());
        // Comparing the singleton with the component on this object shows that the service belongs
        // to this scene's bootstrap and is not left over from elsewhere.
        Assert.True(EventManager.instance == boot.GetComponent<EventManager>());
        Assert.True(PrefabS.instance == boot.GetComponent<PrefabS>());
        Assert.True(DetectModelsSteps.instance == boot.GetComponent<DetectModelsSteps>());
        Assert.True(Kivamet.initialization);
        Assert.NotNull(Kivamet._BackPack);
        Assert.NotNull(Kivamet._BotsOnScene);
        Assert.Single(Kivamet._Achivments!);
        Assert.Single(SetupRecipes.Recipes!);
        Assert.Equal(100, Kivamet._LifesFull);
        Assert.True(Kivamet._Canvas && Kivamet._Canvas!.Name.StartsWith("CanvasMain"));
        Assert.True(CanvasControll.instance);
        Assert.True(Kivamet._FPSController);
        // The player is entered in the same character list as the bots.
        Assert.Contains(Kivamet._FPSController!, Kivamet._BotsOnScene!);
    }

    [Fact]
    public void Start_up_order_is_bus_texts_cache_footsteps_achievements_then_the_once_per_process_part()
    {
        var order = new List<string>();
        var (texts, load) = (GameServices.AttachTextLists, GameServices.LoadSavedGame);
        // The replaced delegates note what already exists at the moment they are called, which
        // turns the start-up order into a list of strings that can be compared. The bus must be
        // there and the prefab cache must not.
        GameServices.AttachTextLists = go =>
        {
            order.Add(EventManager.instance ? "texts after bus" : "texts before bus");
            order.Add(PrefabS.instance ? "cache before texts" : "texts before cache");
        };
        // Loading writes into the achievements, backpack and recipes only if they exist, so they
        // must be filled first. The initialization flag may be set only after loading.
        GameServices.LoadSavedGame = () =>
        {
            order.Add(Kivamet._Achivments != null ? "achievements before load" : "load before achievements");
            order.Add(Kivamet._BackPack != null && SetupRecipes.Recipes != null ? "lists before load" : "load before lists");
            order.Add(Kivamet.initialization ? "flag set too early" : "flag not yet set");
        };
        try
        {
            LoadScene("Menu", MenuScene);
            Host.Step();
            // A second scene in the same process adds only the two service entries; three more
            // would mean the save was read again.
            LoadScene("Menu2", MenuScene);
            Host.Step();
        }
        finally
        {
            GameServices.AttachTextLists = texts;
            GameServices.LoadSavedGame = load;
        }
        Assert.Equal(new[]
        {
            "texts after bus", "texts before cache",
            "achievements before load", "lists before load", "flag not yet set",
            "texts after bus", "texts before cache", // second scene: services again, save not read again
        }, order);
    }

    [Fact]
    public void A_second_level_keeps_process_state_and_resets_the_level_state()
    {
        LoadScene("Level", LevelScene);
        Host.Step();
        var backpack = Kivamet._BackPack;
        // Moves the values off their defaults, so that what is kept and what is reset can be told
        // apart. Money, food, water, volume and the backpack must survive; full health, player
        // state, pause, the level-up flag and open windows must not.
        MoneyManager._SetMoney(250);
        Kivamet._Food = 40;
        Kivamet._Water = 30;
        Kivamet._Volume = 0.25f;
        Kivamet._LifesFull = 12;
        Kivamet._StatePlayer = "dead";
        Kivamet._GamePause = true;
        Kivamet._changeLevelUp = false;
        Kivamet._openedWindows.Add(new GameObject("SomeWindow"));
        backpack!.Add(new BackPacks("apple", 2, 1, 10000));
        // Half a second paused and half a second running: the level clock should show only the
        // second half, hence a limit of 0.4 and not 0.9.
        Host.RunFor(0.5f);
        Kivamet._GamePause = false;
        Host.RunFor(0.5f);
        Assert.True(LoadGame._TimeGame > 0.4f);

        int loads = 0;
        var previous = GameServices.LoadSavedGame;
        // Counts calls instead of loading, so a second read of the save would show as a number
        // above 0.
        GameServices.LoadSavedGame = () => loads++;
        try
        {
            LoadScene("Level2", LevelScene);
            Host.Step();
        }
        finally { GameServices.LoadSavedGame = previous; }

        Assert.Equal(0, loads);
        Assert.Equal(250, Kivamet._Money);
        // The new level takes the money carried over, 250, as its starting amount.
        Assert.Equal(250, LoadGame._StartMoney);
        Assert.Equal(40, Kivamet._Food);
        Assert.Equal(30, Kivamet._Water);
        Assert.Equal(0.25f, Kivamet._Volume);
        Assert.Same(backpack, Kivamet._BackPack);
        Assert.Single(Kivamet._BackPack!);
        Assert.Equal(100, Kivamet._LifesFull);
        Assert.Equal("normal", Kivamet._StatePlayer);
        Assert.False(Kivamet._GamePause);
        Assert.True(Kivamet._changeLevelUp);
        Assert.Empty(Kivamet._openedWindows);
        Assert.True(LoadGame._TimeGame < 0.05f, $"time restarted, got {LoadGame._TimeGame}");
    }

    [Fact]
    public void Level_start_spawns_the_core_objects_in_order_at_their_templates_placement()
    {
        var start = new Vector3(3f, 1f, -7f);
        var facing = Mathx.Euler(0f, 90f, 0f);
        var spawned = new List<string>();
        // The templates registered below replace the real ones for the whole process, so the
        // finally block registers the originals again even when a check fails.
        try
        {
            foreach (var path in new[] { LoadGame.PathCanvasControll, LoadGame.PathCanvasMain, LoadGame.PathFxBlackWhite })
            {
                var name = path;
                // Copies the path for the closure; the factory then records its own path each time
                // it runs.
                Resources.Register(path, () => { spawned.Add(name); return new GameObject(name); });
            }
            Resources.Register(LoadGame.PathMyPlayer, () =>
            {
                spawned.Add(LoadGame.PathMyPlayer);
                var go = new GameObject("MyPlayer", typeof(FPSController), typeof(PlayerUpgrades));
                go.Transform.Position = start;
                go.Transform.Rotation = facing;
                return go;
            });
            // Builds all prototypes up front, so that their factory runs do not mix with the
            // spawns that the level start makes.
            foreach (var path in new[] { LoadGame.PathCanvasControll, LoadGame.PathCanvasMain, LoadGame.PathMyPlayer, LoadGame.PathFxBlackWhite })
                Resources.Load(path);
            spawned.Clear(); // the prototypes are built; from here on only spawns count
            LoadScene("Level", LevelScene);
            Host.Step();
        }
        finally { CoreTemplates.Register(); CharacterTemplates.Register(); }

        Assert.Equal(new[] { LoadGame.PathCanvasControll, LoadGame.PathCanvasMain, LoadGame.PathMyPlayer, LoadGame.PathFxBlackWhite }, spawned);
        var player = Kivamet._FPSController!;
        Assert.True(Vector3.Distance(player.Transform.Position, start) < 1e-4f, $"player at {player.Transform.Position}");
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; close to 1 means the same facing.
        Assert.True(MathF.Abs(Quaternion.Dot(player.Transform.Rotation, facing)) > 0.9999f);
    }

    [Fact]
    public void Level_start_resets_the_object_registry_and_dialog_flag_and_rebuilds_the_connection()
    {
        int registryResets = 0;
        var previous = GameServices.ResetObjectRegistry;
        GameServices.ResetObjectRegistry = () => registryResets++;
        try
        {
            // The server counts sockets and close frames. The first connection is one socket; a
            // rebuild adds one close frame and a second socket, which is what the last wait looks
            // for.
            using var server = new Online.MemoryServer().Install();
            var online = new GameObject("Online", typeof(WebManager), typeof(WebSocketClient));
            // Keeps the connection objects alive through the scene load; otherwise the level start
            // would have no connection to rebuild.
            EngineObject.DontDestroyOnLoad(online);
            Assert.True(Online.RealTime.PumpUntil(Host, () => WebSocketClient.IsConnected));
            // Gives the server time and the dialog flag values that the level start has to clear.
            WebManager.serverTime = new DateTime(2026, 1, 1);
            Dialogs._isShowDialog = true;
            LoadScene("Level", LevelScene);
            Host.Step();

            Assert.Equal(1, registryResets);
            Assert.False(Dialogs._isShowDialog);
            Assert.Equal(DateTime.MinValue, WebManager.serverTime);
            // the connection is closed and made anew a second later
            Assert.True(Online.RealTime.PumpUntil(Host, () => server.CloseFrames == 1 && server.Sockets.Count == 2, 4000));
        }
        finally { GameServices.ResetObjectRegistry = previous; }
    }

    [Fact]
    public void The_engines_own_start_call_after_the_explicit_start_up_changes_nothing()
    {
        LoadScene("Menu", MenuScene);
        Host.Step(); // LoadPromo starts Kivamet explicitly; the engine starts Kivamet afterwards
        Host.Step();
        var boot = GameObject.Find("Bootstrap")!;
        // A start-up that ran twice would have added a second copy of each service to the object.
        Assert.Single(boot.GetComponents<EventManager>());
        Assert.Single(boot.GetComponents<PrefabS>());
        Assert.Single(boot.GetComponents<DetectModelsSteps>());
        Assert.True(boot.GetComponent<Kivamet>()!.initializationLocal);
    }

    [Fact]
    public void Level_clock_stands_still_while_a_window_pauses_the_game_but_engine_time_runs()
    {
        LoadScene("Level", LevelScene);
        Host.RunFor(1f);
        // Remembers both clocks before the pause. The level clock must not move at all during the
        // two paused seconds, while the engine clock must advance by nearly the full two.
        float before = LoadGame._TimeGame;
        float engineBefore = LoadGame._Time;

        Kivamet._GamePause = true;
        Host.RunFor(2f);
        Assert.Equal(before, LoadGame._TimeGame);
        Assert.True(LoadGame._Time >= engineBefore + 1.9f);

        Kivamet._GamePause = false;
        Host.RunFor(1f);
        // After the pause the clock goes on from where it stopped: about one second more, not
        // three.
        Assert.InRange(LoadGame._TimeGame, before + 0.9f, before + 1.1f);
        Assert.Equal(Time.Now, LoadGame._Time);
    }

    [Fact]
    public void A_menu_scene_before_any_level_has_an_empty_open_windows_list()
    {
        LoadScene("Menu", MenuScene);
        Host.Step();
        // The list must be usable without a level having run first, since menu scenes also add
        // windows to it.
        Assert.NotNull(Kivamet._openedWindows);
        Assert.Empty(Kivamet._openedWindows);
        var window = new GameObject("Window");
        Kivamet._openedWindows.Add(window);
        Assert.Single(Kivamet._openedWindows);
        Assert.Null(GameObject.Find("CanvasMain"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_bootstrap_empties_the_characters_list_but_keeps_the_list(bool level)
    {
        LoadScene("S", level ? LevelScene : MenuScene);
        Host.Step();
        var list = Kivamet._BotsOnScene!;
        // Makes sure the list has something to lose in the menu case too.
        new GameObject("Bot", typeof(Bots));
        Host.Step();
        Assert.NotEmpty(list);

        EngineObject.Destroy(GameObject.Find("Bootstrap"));
        Host.Step();
        // The list is emptied in place and not replaced, so code that holds a reference to it sees
        // the change.
        Assert.Same(list, Kivamet._BotsOnScene);
        Assert.Empty(list);
    }

    [Fact]
    public void A_scene_change_drops_the_old_bus_and_cache()
    {
        LoadScene("Level", LevelScene);
        Host.Step();
        var ear = new GameObject("Ear").AddComponent<Ear>();
        EventManager.StartListening("changeMoney", ear.OnHeard);
        var oldBus = EventManager.instance;
        // Puts an entry into the old cache, so that the empty cache found later proves that a new
        // one is in use.
        PrefabS.instance!._Load(LoadGame.PathCanvasMain);

        LoadScene("Menu", MenuScene);
        // Checked before the step: the old bus is already gone and the new bootstrap has not
        // started yet.
        Assert.False(EventManager.instance); // cleared by the old bus's clean-up
        Host.Step();

        Assert.True(EventManager.instance && EventManager.instance != oldBus);
        Assert.Empty(PrefabS.instance!._cachedPrefabs);
        // Raised on the new bus; the listener was registered with the old one and must hear
        // nothing.
        EventManager.TriggerEvent("changeMoney", 1);
        Assert.Empty(ear.Heard);
    }
}

public class QuitSaveTests : GameTest
{
    [Fact]
    public void Quitting_saves_only_after_the_save_was_loaded()
    {
        int saves = 0;
        var previous = GameServices.SaveGame;
        // Counts saves instead of writing any.
        GameServices.SaveGame = () => saves++;
        try
        {
            Application.RaiseQuitting();
            Assert.Equal(0, saves); // nothing loaded yet: saving now would overwrite the store with defaults

            LoadScene("Menu", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
            Host.Step();
            // Goes through a second scene before quitting, so a quit handler attached once per
            // scene would save twice and fail the check for exactly one.
            LoadScene("Menu2", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
            Host.Step();
            Application.RaiseQuitting();
            Assert.Equal(1, saves);
        }
        finally { GameServices.SaveGame = previous; }
    }
}

public class BootstrapOrderTests : GameTest
{
    /// <summary>
    /// Takes note, in its own Start, of which services already exist, as a scene component that
    /// needs them would find them.
    /// </summary>
    private sealed class EarlyUser : Component
    {
        public bool SawBus, SawCache, SawLists;
        protected override void Start()
        {
            SawBus = EventManager.instance;
            SawCache = PrefabS.instance;
            SawLists = Kivamet._BackPack != null;
        }
    }

    [Fact]
    public void The_bootstrap_starts_before_components_made_ahead_of_it_in_the_scene()
    {
        // Assigned inside the scene builder, so it holds the component by the time the checks run.
        EarlyUser user = null!;
        LoadScene("Level", _ =>
        {
            // Made ahead of the bootstrap on purpose: if components simply started in order of
            // creation, this one would find no bus, cache or lists.
            user = new GameObject("User").AddComponent<EarlyUser>();
            new GameObject("Bootstrap", typeof(LoadGame));
        });
        Host.Step();
        Assert.True(user.SawBus && user.SawCache && user.SawLists);
    }
}
