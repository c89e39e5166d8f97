/*
 * Drives the safe with its code pad, the battery slot, the driver's seat and the breakable gate
 * through a hosted game world advanced in simulated time. Helpers build the objects, set the ids
 * by which they find each other, and step the host so that start logic has run before a test acts.
 * Tests then call _Action or click pad buttons, run the clock and read back notices, backpack
 * counts, sounds and object state. The static save hook, player state and backpack are shared, so
 * the constructor wraps the hook and Dispose puts it back.
 */
using Engine;

namespace Game.Tests.Escape;

public class SafeAndCarTests : WorldTest
{
    private readonly UITestDriver _ui;
    /// <summary>
    /// Raised by the wrapper around the save hook; the win test reads it to prove that a save took
    /// place.
    /// </summary>
    private int _saves;
    private readonly Action? _realSave;

    public SafeAndCarTests()
    {
        // taken after the base constructor has run the registration, which sets the seam
        _realSave = GameServices.SaveGame;
        _ui = new UITestDriver(Host);
        // Calls the earlier hook after counting, so the counter observes saving instead of
        // replacing it.
        GameServices.SaveGame = () => { _saves++; _realSave?.Invoke(); };
        StartLevel();
    }

    public override void Dispose()
    {
        // The hook is static and would outlive this instance, leaving later tests calling into a
        // finished one, so it goes back before the base teardown.
        GameServices.SaveGame = _realSave;
        base.Dispose();
    }

    /// <summary>
    /// The closing step lets the safe draw its _CODE, so callers can read or replace it at once.
    /// The opener has not started yet, because its object is still inactive.
    /// </summary>
    private (CodeButtons Safe, GameObject Shown, GameObject Block) Safe()
    {
        var block = new GameObject("BlockBox");
        // the opener sits on an object that begins hidden
        var shown = new GameObject("SafeOpen");
        // Must come before the component is added and the host stepped: once active, the opener
        // starts, and its start removes both the block and itself.
        shown.SetActive(false);
        shown.AddComponent<ActivateDestroyBlockSafe0>()._BlockBox = block;
        var safe = Make<CodeButtons>("Safe", new Vector3(0, 1, 1));
        safe._ActivateObject = shown;
        Host.Step();
        return (safe, shown, block);
    }

    /// <summary>
    /// Needs the pad to be open already. "0427" clicks Button0, Button4, Button2, Button7 and then
    /// ButtonOk, and the step lets the answer take effect.
    /// </summary>
    private void Type(string code)
    {
        foreach (char c in code) _ui.Click("Button" + c);
        _ui.Click("ButtonOk");
        Host.Step();
    }

    [Fact]
    public void Codes_are_four_digits_and_every_digit_turns_up_in_every_place_including_a_leading_zero()
    {
        // Collects pairs of place and digit. Four places with ten digits each give the 40 pairs
        // expected below; 200 codes supply 800 samples, about 20 for each pair if the digits are
        // drawn evenly.
        var seen = new HashSet<(int, char)>();
        for (int seed = 0; seed < 200; seed++)
        {
            // Seeding has to precede Safe(), since the code is drawn in there; fixed seeds also
            // make the run repeatable.
            Rand.Seed(seed);
            var (safe, _, _) = Safe();
            Assert.Matches("^[0-9]{4}$", safe._CODE);
            for (int i = 0; i < 4; i++) seen.Add((i, safe._CODE[i]));
        }
        Assert.Equal(40, seen.Count);
    }

    [Fact]
    public void A_code_with_a_leading_zero_opens_only_with_the_zero_and_a_wrong_code_leaves_the_safe_shut()
    {
        var (safe, shown, block) = Safe();
        // Replaces the code only after the helper's step, so the draw made at start cannot
        // overwrite it.
        safe._CODE = "0427";
        safe._Action();
        Host.Step();
        Assert.True(MessageCodeButtons.instance);
        // 427 equals 0427 as a number, so this entry would open the safe if codes were compared by
        // value. The empty Entry afterwards shows that a refused code is cleared and the next one
        // starts afresh.
        Type("427");
        Assert.Equal("", MessageCodeButtons.instance!.Entry);
        // Has the right digits in the wrong order, so position counts too.
        Type("4270");
        Assert.False(shown.ActiveSelf);
        Assert.True(block);

        Type("0427");
        // Type has stepped once already; this further step gives the newly activated opener time
        // to start and the removals time to take effect.
        Host.Step();
        Assert.Null(MessageCodeButtons.instance);
        Assert.False(block);
        // the opener removed itself with its first start
        Assert.False(shown);
    }

    [Fact]
    public void The_safe_note_from_the_backpack_shows_the_safes_code_for_3_s_and_stays()
    {
        var (safe, _, _) = Safe();
        // The note finds its safe through id 1, not through a direct reference.
        WithId(safe.GameObject, 1);
        Host.Step();
        BackPackService._AddItem("grPaperCode", 1, true, 10000);
        var entry = BackPackService._GetItem("grPaperCode")!;
        var note = Resources.Load(Objects._GetPathObject("grPaperCode"))!.GetComponent<Objects>()!;
        Assert.IsType<grPaperCode>(note);
        // Using the note twice gives two notices while the count stays at 1, so use does not
        // consume it.
        for (int i = 0; i < 2; i++) Assert.Equal(1, note._ActionInBackpack(entry._IdObjects));
        Host.Step();
        Assert.Equal(new[] { safe._CODE, safe._CODE }, Notices());
        Assert.Equal(1, BackPackService._GetItemCount("grPaperCode"));
        // The search can also return the template that messages are made from, which has to be
        // left out.
        var message = EngineObject.FindObjectsOfType<Message>().First(m => !m.GameObject.IsTemplate);
        // A step has passed since the message was made, so slightly less than the full 3 s is
        // accepted.
        Assert.InRange(message._TimeLeft, 2.9f, 3f);
    }

    [Fact]
    public void Without_a_safe_under_id_1_the_note_shows_nothing_and_stays()
    {
        BackPackService._AddItem("grPaperCode", 1, true, 10000);
        var entry = BackPackService._GetItem("grPaperCode")!;
        var note = Resources.Load(Objects._GetPathObject("grPaperCode"))!.GetComponent<Objects>()!;
        // The result is 1 here as well, so it does not tell whether a code was shown; only the
        // notices do.
        Assert.Equal(1, note._ActionInBackpack(entry._IdObjects));
        Host.Step();
        Assert.Empty(Notices());
    }

    /// <summary>
    /// Builds the complete escape set. The seat looks for its slot under id 25, and the win hides
    /// the objects under 33 and 34, so all three ids are given before the step.
    /// </summary>
    private (BatteryMatrel0 Slot, CarEscapeMatrel0 Seat, FPSController Player) Car()
    {
        var player = SpawnPlayer(Vector3.Zero);
        var slotGo = ModelBuilder.Primitive(PrimitiveKind.Box, "BatterySlot", null, new Vector3(1, 1, 0), Vector3.One, Color.White);
        var slot = slotGo.AddComponent<BatteryMatrel0>();
        slot._MeshRenderer = slotGo.GetComponent<MeshRenderer>();
        slot._Normal = new Material("Normal");
        WithId(slotGo, 25);
        var seat = Make<CarEscapeMatrel0>("DriverPlace", new Vector3(-1, 1, 0));
        WithId(new GameObject("ParkedCar"), 33);
        WithId(new GameObject("GateBar"), 34);
        Host.Step();
        return (slot, seat, player);
    }

    /// <summary>
    /// Runs 0.05 s beyond the requested time so that the hold has surely finished: 1 s becomes 1.05
    /// s.
    /// </summary>
    private void Hold(interactableObject target, float seconds)
    {
        target._Action();
        Host.RunFor(seconds + 0.05f);
    }

    [Fact]
    public void The_slot_takes_one_of_two_batteries_after_a_2_s_hold_and_then_ignores_taps()
    {
        var (slot, _, _) = Car();
        BackPackService._AddItem("dmAccumulator", 2, true, 10000);
        slot._Action();
        // Stops just short of the 2 s hold; the next 0.15 s brings the total to 2.05 s and
        // completes it.
        Host.RunFor(1.9f);
        Assert.Equal(0, slot._State);
        Host.RunFor(0.15f);
        Assert.Equal(1, slot._State);
        Assert.Equal(1, BackPackService._GetItemCount("dmAccumulator"));
        Assert.Same(slot._Normal, slot._MeshRenderer!.Material);

        // Taken as a baseline because the first use may have played the sound; only a further one
        // would count against the fitted slot.
        int clicks = Played("clickObject");
        slot._Action();
        // Longer than a whole hold, so a second one would have finished and used up the remaining
        // battery.
        Host.RunFor(2.5f);
        Assert.Null(EngineObject.FindObjectOfType<CanvasActionWithTimer>());
        Assert.Equal(clicks, Played("clickObject"));
        Assert.Equal(1, BackPackService._GetItemCount("dmAccumulator"));
    }

    [Fact]
    public void Without_a_battery_the_slot_says_so_for_4_s_and_opens_no_hold_and_a_battery_gone_during_the_hold_is_not_fitted()
    {
        var (slot, _, _) = Car();
        slot._Action();
        Host.Step();
        Assert.Equal(new[] { GameText(5) }, Notices());
        Assert.Null(EngineObject.FindObjectOfType<CanvasActionWithTimer>());
        Assert.Equal(0, Played("clickObject"));

        Host.RunFor(6f);
        BackPackService._AddItem("dmAccumulator", 1, true, 10000);
        slot._Action();
        Host.RunFor(1f);
        // Removes the battery 1 s into the hold, which then ends before 2.1 s. The slot stays at
        // 0, so having a battery at the start is not enough.
        BackPackService._DeleteItem("dmAccumulator", 1, false);
        Host.RunFor(1.1f);
        Assert.Equal(0, slot._State);
        Assert.Equal(new[] { GameText(5) }, Notices());
    }

    /// <summary>
    /// The first row lacks both things and still gets text 5, which fixes the order of the tests.
    /// Text 8 appears only once a battery is fitted and the key is the sole thing missing.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5)]
    [InlineData(false, true, 5)]
    [InlineData(true, false, 8)]
    public void The_drivers_place_tests_the_battery_first_then_the_key(bool fitted, bool key, int textId)
    {
        var (slot, seat, _) = Car();
        slot._State = fitted ? 1 : 0;
        if (key) BackPackService._AddItem("key_car0", 1, true, 10000);
        Hold(seat, 1f);
        Assert.Equal(new[] { GameText(textId) }, Notices());
        Assert.Equal("normal", Kivamet._StatePlayer);
        Assert.Null(EngineObject.FindObjectOfType<PromoWinCar0>());
    }

    /// <summary>
    /// A missing slot is treated like an empty one: the key is in the backpack, yet the battery
    /// text 5 appears.
    /// </summary>
    [Fact]
    public void Without_a_slot_under_id_25_the_car_cannot_be_won()
    {
        SpawnPlayer(Vector3.Zero);
        var seat = Make<CarEscapeMatrel0>("DriverPlace", new Vector3(-1, 1, 0));
        BackPackService._AddItem("key_car0", 1, true, 10000);
        Host.Step();
        Hold(seat, 1f);
        Assert.Equal(new[] { GameText(5) }, Notices());
        Assert.Equal("normal", Kivamet._StatePlayer);
    }

    [Fact]
    public void A_player_not_in_normal_state_gets_nothing_from_the_drivers_place()
    {
        var (slot, seat, _) = Car();
        slot._State = 1;
        BackPackService._AddItem("key_car0", 1, true, 10000);
        // Battery and key are both in place, so the player's state alone is what blocks the win.
        Kivamet._StatePlayer = "hide";
        Hold(seat, 1f);
        Assert.Empty(Notices());
        Assert.Null(EngineObject.FindObjectOfType<PromoWinCar0>());
    }

    [Fact]
    public void The_win_completes_the_achievement_saves_hides_33_and_34_and_loads_Win_8_92_s_later_keeping_the_key()
    {
        var (slot, seat, player) = Car();
        slot._State = 1;
        BackPackService._AddItem("key_car0", 1, true, 10000);
        var listener = player.GetComponentInChildren<AudioListener>()!;
        Hold(seat, 1f);
        // Hold overran the 1 s by 0.05 s, so this is the moment the win began, and the delays
        // below are measured from it.
        float started = Time.Now - 0.05f;
        Assert.Equal("win", Kivamet._StatePlayer);
        var scene = EngineObject.FindObjectOfType<PromoWinCar0>()!;
        Assert.True(scene._Achiv0!._Completed);
        Assert.Same(Kivamet._Achivments!.First(a => a._IDtask == 0), scene._Achiv0);
        Assert.True(_saves >= 1);
        Assert.StartsWith("0:0:True:", SPlayerPrefs.GetString("_Achivments", ""));
        Assert.False(ObjectId.GetObjectById(33)!.ActiveSelf);
        Assert.False(ObjectId.GetObjectById(34)!.ActiveSelf);
        Assert.False(listener.Enabled);
        Assert.Equal(1, BackPackService._GetItemCount("key_car0"));

        // The wait has two stages: the loading canvas appears about 7.5 s after the win began and
        // the scene changes at about 8.92 s. The 9 s and 3 s arguments are only upper limits on
        // waiting.
        Assert.True(Host.RunUntil(() => GameObject.Find("LoadingCanvas") != null, 9f));
        Assert.InRange(Time.Now - started, 7.4f, 7.55f);
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene.Name == "Win", 3f));
        Assert.InRange(Time.Now - started, 8.85f, 9.0f);
    }

    [Fact]
    public void The_gate_flies_away_from_the_car_volume_once_and_only_for_that_volume()
    {
        var gate = ModelBuilder.Primitive(PrimitiveKind.Box, "Gate", null, new Vector3(0, 1, 10), new Vector3(3, 2, 0.2f), Color.White);
        gate.AddComponent<BoxCollider>();
        // placed without a body: it gets a resting one
        var g = gate.AddComponent<GateDestroyActivate>();
        Host.Step();
        var body = gate.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        // With gravity off, the movement measured below comes from the push alone.
        body.UseGravity = false;

        GameObject Volume(string name, Vector3 at)
        {
            var v = new GameObject(name);
            v.Transform.Position = at;
            var box = v.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            return v;
        }
        // This name starts with the accepted one, so it would set the gate off if names were
        // matched by prefix.
        var other = Volume("CarDestroyBox2", new Vector3(0, 1, 9.6f));
        Host.RunFor(0.2f);
        Assert.Equal(0, g._State);
        EngineObject.Destroy(other);

        Volume("CarDestroyBox", new Vector3(0, 1, 9.6f));
        Host.Step();
        Assert.Equal(1, g._State);
        Assert.False(body.IsKinematic);
        Host.RunFor(0.6f);
        // The volume's centre lies at Z 9.6 and the gate's at 10, so flying away from it means a
        // growing Z.
        Assert.True(gate.Transform.Position.Z > 10.5f);
        Assert.Equal(1, Played("WoodSmash"));
        Assert.Single(EngineObject.FindObjectsOfType<ParticleEffect>(), p => !p.GameObject.IsTemplate);
        // The volume is still there during this extra second, so an unchanged sound count shows
        // that the gate reacts once.
        Host.RunFor(1f);
        Assert.Equal(1, Played("WoodSmash"));
    }
}
