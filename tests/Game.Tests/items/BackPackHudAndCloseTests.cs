/*
 * Checks, through simulated clicks and keys, how the HUD button opens the backpack window and in
 * which order the window and the picker close. The constructor wraps the game's save callback so
 * that each save adds a line to a shared step log, and Level loads a scene and does the same for
 * the update event. Each line records whether the watched window is still shown and how many click
 * sounds exist at that moment, so comparing the log with the expected list proves the order. A
 * test must call Level before it touches the UI.
 */
using Engine;

namespace Game.Tests.Items;

/// <summary>The backpack window and the picker in a level: the HUD button that opens the window, and the order of their closing steps.</summary>
public class BackPackHudAndCloseTests : ItemsTest
{
    private readonly UITestDriver _ui;
    private readonly Action? _realSave;
    private readonly List<string> _steps = new();
    /// <summary>
    /// Read at the moment a step is logged, so a test can point it at a window it opens later.
    /// </summary>
    private Func<GameObject?> _window = () => null;

    public BackPackHudAndCloseTests()
    {
        ItemCatalogueTemplates.Register();
        _ui = new UITestDriver(Host);
        // Kept before the callback is replaced: the wrapper calls it, and Dispose restores it,
        // since the static callback outlives the test.
        _realSave = GameServices.SaveGame;
        GameServices.SaveGame = () =>
        {
            _steps.Add($"save (window {Shown()}, clicks {Clicks()})");
            _realSave?.Invoke();
        };
    }

    private void Level(string device)
    {
        Kivamet._Device = device;
        LoadScene("ItemsLevel", _ => new GameObject("Bootstrap", typeof(LoadGame)));
        Host.RunFrames(2);
        // a click heard before in this scene: its template is cached and the next one spawns at once
        PrefabS.instance!._Load(RoadServices.ClickPath);
        EventManager.StartListening(BackPackService.EventUpdateBackPack, _ => _steps.Add($"event (window {Shown()}, clicks {Clicks()})"));
    }

    private string Shown()
    {
        // A window that is null, destroyed or inactive reads as hidden.
        var w = _window();
        return w && w!.ActiveSelf ? "shown" : "hidden";
    }

    /// <summary>
    /// Skips templates, since Level loads the click prefab in advance and it must not count as a
    /// played click.
    /// </summary>
    private static int Clicks() =>
        EngineObject.FindObjectsOfType<AudioSource>().Count(a => !a.GameObject.IsTemplate && a.Clip?.Name == "click");

    [Fact]
    public void TheHudButtonOpensTheWindowWithItsSoundAndPulsesWhenTheWindowCloses()
    {
        Level("mobile");
        _ui.UseTouch = true;
        var button = CanvasControll.instance!._buttonBackPack!;
        var once = button.GetComponent<BackPackOnce>();
        Assert.NotNull(once);
        int sounds = SoundsPlayed(Objects.PathItemSound);

        _ui.Click("ButtonBackPack");
        Host.Step();
        Assert.True(BackPack.instance);
        Assert.Same(BackPack.instance!.GameObject, once!._BackPack);
        Assert.Equal(sounds + 1, SoundsPlayed(Objects.PathItemSound));
        Assert.Single(Kivamet._openedWindows);

        // the button keeps its window: pressing it again while that window exists opens none
        once._ShowBackPack();
        Host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<BackPack>(), b => !b.GameObject.IsTemplate && !b.GameObject.IsDestroyed);

        _ui.Click("ButtonClose");
        Host.RunFor(0.3f);
        Assert.False(BackPack.instance);
        Assert.True(once.isAnimating);
        Assert.True(button.Transform.LocalScale.X > 1.05f, $"scale {button.Transform.LocalScale.X}");
        Host.RunFor(1.2f);
        Assert.False(once.isAnimating);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        // once that window is gone the button opens a new one
        _ui.Click("ButtonBackPack");
        Host.Step();
        Assert.True(BackPack.instance);
    }

    [Fact]
    public void TheBackPackWindowClicksIsDestroyedSavesAndThenAnnounces()
    {
        Level("desktop");
        _ui.PressKey(KeyCode.Q);
        Host.Step();
        var w = BackPack.instance!.GameObject;
        _window = () => w;
        // Drops whatever opening the window logged, so only the closing steps are compared.
        _steps.Clear();
        _ui.Click("ButtonClose");
        Assert.Equal(new[] { "save (window hidden, clicks 1)", "event (window hidden, clicks 1)" }, _steps);
    }

    [Fact]
    public void ThePickerClicksSavesIsDestroyedAndThenAnnounces()
    {
        Level("desktop");
        var picker = Resources.Spawn(CanvasBackPackObjectUse.PathTemplate)!;
        Host.Step();
        _window = () => picker;
        _steps.Clear();
        _ui.Click("ButtonClose");
        // Unlike the backpack window, the picker is still shown while the save runs and is gone
        // only by the event.
        Assert.Equal(new[] { "save (window shown, clicks 1)", "event (window hidden, clicks 1)" }, _steps);
    }

    public override void Dispose()
    {
        GameServices.SaveGame = _realSave;
        base.Dispose();
    }
}
