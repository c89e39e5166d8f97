/*
 * Tests the static event bus: order of calls, exact names, nested raises, removal of listeners,
 * and what happens when owners, scenes or the bus itself go away. The bus comes to life when a
 * scene holding a LoadPromo component is loaded, which the constructor does before each test.
 * Listener components write what they hear into one shared journal, and the tests compare that
 * journal with the expected sequence. Tests that destroy an object or load a scene step the host
 * before they raise the next event.
 */
using Engine;

namespace Game.Tests.Core;

public class EventManagerTests : GameTest
{
    private sealed class Listener : Component
    {
        /// <summary>
        /// Static, so entries of different listeners stand in one list in the order they were made.
        /// It outlives a test, which is why the constructor clears it.
        /// </summary>
        public static readonly List<string> Journal = new();
        public string Label = "";
        public void Hear(object? data) => Journal.Add($"{Label}:{data}");
        /// <summary>
        /// Writes before and after raising the inner event, so the journal shows whether the nested
        /// raise finished before control came back here.
        /// </summary>
        public void HearAndRaise(object? data)
        {
            Journal.Add($"{Label}:{data}");
            EventManager.TriggerEvent("inner", "x");
            Journal.Add($"{Label}:after-inner");
        }
        /// <summary>
        /// Adds another listener to the event "e" while that event is still being delivered.
        /// </summary>
        public void HearAndSubscribe(object? data)
        {
            Journal.Add($"{Label}:{data}");
            EventManager.StartListening("e", Hear);
        }

        /// <summary>Listens with lambdas: one capturing a local (its target is a closure, not this component) and one capturing nothing.</summary>
        public void ListenWithLambdas(string eventName)
        {
            string tag = Label + "-closure";
            // The owner is passed explicitly because the delegate's target is a closure, from
            // which the bus could not tell that this component was destroyed.
            EventManager.StartListening(eventName, d => Journal.Add($"{tag}:{d}"), this);
            EventManager.StartListening(eventName, static d => Journal.Add($"static:{d}"), this);
        }
    }

    public EventManagerTests()
    {
        Listener.Journal.Clear();
        // Without the LoadPromo object there would be no bus and the calls below would do nothing.
        LoadScene("Menu", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
    }

    private static Listener Make(string label)
    {
        var l = new GameObject(label).AddComponent<Listener>();
        l.Label = label;
        return l;
    }

    [Fact]
    public void Listeners_are_called_in_registration_order_with_the_same_argument_before_the_raise_returns()
    {
        var seen = new List<object?>();
        var arg = new object();
        EventManager.StartListening("changeMoney", d => seen.Add(d));
        EventManager.StartListening("changeMoney", d => seen.Add(d));
        var a = Make("a");
        EventManager.StartListening("changeMoney", a.Hear);
        EventManager.StartListening("changeMoney", a.Hear); // the same listener twice is called twice

        EventManager.TriggerEvent("changeMoney", arg);

        // No step lies between the raise and these checks, so the calls must have happened inside
        // TriggerEvent.
        Assert.Equal(2, seen.Count);
        Assert.All(seen, d => Assert.Same(arg, d));
        Assert.Equal(new[] { $"a:{arg}", $"a:{arg}" }, Listener.Journal);
    }

    [Fact]
    public void Names_are_exact_and_case_sensitive_and_unknown_names_do_nothing()
    {
        var a = Make("a");
        EventManager.StartListening("changeMoney", a.Hear);
        EventManager.TriggerEvent("changemoney", 1);
        EventManager.TriggerEvent("ChangeMoney", 2);
        EventManager.TriggerEvent("nobodyListens", 3);
        EventManager.TriggerEvent("changeMoney", 4);
        Assert.Equal(new[] { "a:4" }, Listener.Journal);
    }

    [Fact]
    public void A_destroyed_listener_is_skipped_and_the_others_are_still_called()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        EventManager.StartListening("updateBackPack", a.Hear);
        EventManager.StartListening("updateBackPack", b.Hear);
        EventManager.StartListening("updateBackPack", c.Hear);
        EngineObject.Destroy(b.GameObject);
        // Lets the destruction take effect before the event is raised.
        Host.Step();

        EventManager.TriggerEvent("updateBackPack", "apple");
        Assert.Equal(new[] { "a:apple", "c:apple" }, Listener.Journal);
    }

    [Fact]
    public void A_lambda_listener_is_skipped_once_its_owner_is_destroyed()
    {
        var gone = Make("gone");
        var kept = Make("kept");
        gone.ListenWithLambdas("changeFood");
        kept.ListenWithLambdas("changeFood");
        // A listener without an owner has no lifetime to follow and goes on being called.
        EventManager.StartListening("changeFood", d => Listener.Journal.Add($"ownerless:{d}"));
        EngineObject.Destroy(gone.GameObject);
        Host.Step();

        EventManager.TriggerEvent("changeFood", 1);
        // Both lambdas of the destroyed owner are missing, even the static one, which captures
        // nothing; the rest keep their order.
        Assert.Equal(new[] { "kept-closure:1", "static:1", "ownerless:1" }, Listener.Journal);
    }

    [Fact]
    public void Nested_raises_complete_first_and_listeners_added_during_a_raise_hear_from_the_next_one()
    {
        var outer = Make("outer");
        var inner = Make("in");
        var sub = Make("sub");
        EventManager.StartListening("e", outer.HearAndRaise);
        EventManager.StartListening("inner", inner.Hear);
        EventManager.StartListening("e", sub.HearAndSubscribe);

        EventManager.TriggerEvent("e", 1);
        // The listener that "sub" added during this raise is not heard yet, so "sub:1" stands
        // once.
        Assert.Equal(new[] { "outer:1", "in:x", "outer:after-inner", "sub:1" }, Listener.Journal);

        Listener.Journal.Clear();
        EventManager.TriggerEvent("e", 2);
        // Now "sub" has two entries, its own and the one added in the first raise. The one added
        // during this raise has to wait again, otherwise "sub:2" would stand three times.
        Assert.Equal(new[] { "outer:2", "in:x", "outer:after-inner", "sub:2", "sub:2" }, Listener.Journal);
    }

    [Fact]
    public void Stop_listening_removes_every_entry_of_that_listener()
    {
        var a = Make("a");
        var b = Make("b");
        EventManager.StartListening("e", a.Hear);
        EventManager.StartListening("e", b.Hear);
        EventManager.StartListening("e", a.Hear);
        // One call removes both entries of a and leaves b alone. The call with an unknown name
        // must pass without effect.
        EventManager.StopListening("e", a.Hear);
        EventManager.StopListening("unknown", a.Hear);
        EventManager.TriggerEvent("e", 1);
        Assert.Equal(new[] { "b:1" }, Listener.Journal);
    }

    [Fact]
    public void Without_a_bus_every_operation_does_nothing()
    {
        // This scene has no LoadPromo, so loading it leaves no live bus behind.
        LoadScene("Bare", _ => new GameObject("NoBootstrap"));
        Host.Step();
        Assert.False(EventManager.instance);
        var a = Make("a");
        EventManager.StartListening("e", a.Hear);
        EventManager.TriggerEvent("e", 1);
        EventManager.StopListening("e", a.Hear);
        Assert.Empty(Listener.Journal);
    }

    [Fact]
    public void After_a_scene_change_an_event_reaches_only_listeners_of_the_new_scene()
    {
        var keeper = Make("kept");
        // Keeping the object alive across the scene change shows that its silence afterwards comes
        // from the lost subscription, not from its own destruction.
        EngineObject.DontDestroyOnLoad(keeper.GameObject);
        EventManager.StartListening("changeMoney", keeper.Hear);
        EventManager.TriggerEvent("changeMoney", 1);

        LoadScene("Menu2", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
        EventManager.TriggerEvent("changeMoney", 2); // the old bus and its listener are gone
        var fresh = Make("new");
        EventManager.StartListening("changeMoney", fresh.Hear);
        EventManager.TriggerEvent("changeMoney", 3);

        Assert.Equal(new[] { "kept:1", "new:3" }, Listener.Journal);
    }

    [Fact]
    public void Destroying_a_second_bus_leaves_the_live_one_in_place()
    {
        var live = EventManager.instance;
        // The second bus comes and goes while the first is live; its destruction must not clear
        // the static instance.
        var spare = new GameObject("Spare").AddComponent<EventManager>();
        EngineObject.Destroy(spare.GameObject);
        Host.Step();
        Assert.True(EventManager.instance == live);
    }
}
