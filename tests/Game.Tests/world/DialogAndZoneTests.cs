/*
 * Covers dead zones, spoken dialogs, the screen bubble, jobs, the lift window and the question
 * window, all on a bare Room. Triggers are built by hand and the player is teleported into them,
 * after which Host has to step before the touch counts. Dialog timing is measured by Run, which
 * steps frame by frame and lets a Log note when new lines and voice blips appear. Many checks go
 * through the static state in Kivamet, such as lives, player state, pause and open windows, so the
 * order of assignments and steps within a test matters.
 */
using Engine;
using Game.Tests.Characters;

namespace Game.Tests.World;

public class DialogAndZoneTests : PlayerTest
{
    /// <summary>
    /// Makes a bare trigger box centred on the given point. The caller adds the behaviour, so one
    /// helper serves both the dead zone and the dialogs.
    /// </summary>
    private static GameObject Trigger(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// Centre of the dead zone. With a size of 3 the zone spans 10.5 to 13.5 in x and z and -0.5 to
    /// 2.5 in height, so floor level lies inside it.
    /// </summary>
    private static readonly Vector3 Pit = new(12, 1, 12);

    private DeadZone Zone() => Trigger("DeadZone", Pit, new Vector3(3, 3, 3)).AddComponent<DeadZone>();

    /// <summary>
    /// Teleports the player into the pit and steps two frames, after which the tests expect the
    /// life to be taken and the player moved back.
    /// </summary>
    private void FallIn()
    {
        Player._SetPosition(Pit);
        Host.Step();
        Host.Step();
    }

    [Fact]
    public void Falling_with_one_attempt_left_leads_after_the_overlay_and_two_seconds_to_game_over()
    {
        Room();
        Zone();
        // The fall takes the last life, so the path to game over runs in place of the life lost
        // window.
        Kivamet._Lifes = 1;
        var heard = Listen("changeLifes");
        FallIn();
        Assert.Equal(0, Kivamet._Lifes);
        Assert.Equal(StatePlayerConst._Death, Kivamet._StatePlayer);
        Assert.True(Kivamet._GamePause);
        Assert.Contains("changeLifes", heard);
        Assert.True(Vector3.Distance(Player.Transform.Position, Pit) > 5f); // back at the spawn mark
        Host.Step();
        Assert.NotNull(GameObject.Find("LoadingCanvas"));
        Assert.Null(EngineObject.FindObjectOfType<CanvasLifeMinus>());
        // The two runs bracket the two-second delay: the scene is unchanged after about 1.8 s and
        // has switched by about 2.2 s.
        Host.RunFor(1.8f);
        Assert.NotEqual("GameOver", SceneManager.ActiveScene.Name);
        Host.RunFor(0.4f);
        Assert.Equal("GameOver", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Falling_with_two_attempts_opens_the_life_lost_window_and_the_zone_works_again()
    {
        Room();
        var zone = Zone();
        Kivamet._Lifes = 2;
        FallIn();
        Host.Step();
        var window = EngineObject.FindObjectOfType<CanvasLifeMinus>()!;
        Assert.NotNull(window);
        // State 0 means the zone is ready for another fall, even though the window is still open.
        Assert.Equal(0, zone.State);
        Assert.Equal(1, Kivamet._Lifes);
        window._CloseWindow();
        Host.Step();
        Assert.Equal(StatePlayerConst._Norm, Kivamet._StatePlayer);
        // A fresh count makes the second fall visible as 3 to 2, which a zone that fired only once
        // would leave at 3.
        Kivamet._Lifes = 3;
        FallIn();
        Assert.Equal(2, Kivamet._Lifes);
    }

    [Fact]
    public void A_second_touch_while_a_fall_is_handled_costs_nothing()
    {
        Room();
        Zone();
        Kivamet._Lifes = 3;
        var spawn = EngineObject.FindObjectOfType<SpawnPlayer>()!;
        // Height 0 is within the zone, so putting the player back at the mark touches the zone
        // again while the first fall is being handled. The count must go from 3 to 2 and no
        // further.
        spawn.Transform.Position = Pit - new Vector3(0, 1, 0); // the spawn mark lies inside the zone
        Player._SetPosition(Pit);
        Host.RunFor(0.1f);
        Assert.Equal(2, Kivamet._Lifes);
    }

    /// <summary>
    /// Records each hit in place of a real bot. Its life count stays at 100 whatever it takes, so
    /// the hits can be counted without the bot dying.
    /// </summary>
    private sealed class Taker : Component, IDamageable
    {
        public readonly List<float> Taken = new();
        public void Damage(float damage, string weaponName) => Taken.Add(damage);
        public void WhoKill(string _name, Vector3 _position) { }
        public int GetLifes() => 100;
    }

    [Fact]
    public void An_enemy_bot_takes_a_hundred_each_time_it_falls_in_and_a_bot_without_a_hit_zone_is_skipped()
    {
        Room();
        Zone();
        int lives = Kivamet._Lifes;
        var owner = new GameObject("Owner").AddComponent<Taker>();
        var bot = new GameObject("Enemy") { Tag = CharacterTags.BotEnemy };
        bot.Transform.Position = new Vector3(-10, 1, -10);
        bot.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        // The hit zone passes damage on to its owner, a separate object, so the hits are read from
        // the owner and not from the bot.
        bot.AddComponent<Damage>()._Owner = owner.GameObject;
        // Has the enemy tag and a collider but no Damage component; the zone must pass over it
        // without failing.
        var bare = new GameObject("Bare") { Tag = CharacterTags.BotEnemy };
        bare.Transform.Position = new Vector3(-10, 1, 10);
        bare.AddComponent<BoxCollider>();
        for (int i = 0; i < 2; i++)
        {
            // Both bots enter and leave twice. Staying inside for several frames must count as one
            // fall, hence exactly two hits at the end.
            bot.Transform.Position = Pit;
            bare.Transform.Position = Pit;
            Host.RunFor(0.1f);
            bot.Transform.Position = new Vector3(-10, 1, -10);
            bare.Transform.Position = new Vector3(-10, 1, 10);
            Host.RunFor(0.1f);
        }
        Assert.Equal(new[] { 100f, 100f }, owner.Taken);
        Assert.Equal(lives, Kivamet._Lifes); // no attempt taken by bots
    }

    // ------------------------------------------------------------------ dialogs

    /// <summary>Spoken lines and voice blips, with the time each one began.</summary>
    private sealed class Log
    {
        public readonly List<(float at, string side)> Lines = new();
        public readonly List<float> Blips = new();
        /// <summary>
        /// Instance ids already counted, for messages and audio sources alike. Add returns false
        /// for a known id, so an object is logged once however many frames it lives.
        /// </summary>
        private readonly HashSet<int> _seen = new();

        /// <summary>Counts only what appears from now on.</summary>
        public Log()
        {
            // Whatever exists already is marked as seen, so lines left over from an earlier run
            // are not counted again.
            foreach (var m in EngineObject.FindObjectsOfType<Message>()) _seen.Add(m.InstanceId);
            foreach (var s in EngineObject.FindObjectsOfType<AudioSource>()) _seen.Add(s.InstanceId);
        }

        /// <summary>
        /// Must be called after each frame, since the time noted for an object is that of the first
        /// look that finds it. The side comes from the name of the message's root: Left in it means
        /// left, anything else right.
        /// </summary>
        public void Look(float now)
        {
            foreach (var m in EngineObject.FindObjectsOfType<Message>())
                if (_seen.Add(m.InstanceId)) Lines.Add((now, m.Transform.Root.Name.Contains("Left") ? "left" : "right"));
            // The id is added last in the condition, so a source with no clip or another clip is
            // not marked and can still count once it gets a voice clip.
            foreach (var s in EngineObject.FindObjectsOfType<AudioSource>())
                if (s.Clip != null && s.Clip.Name is "m" or "n" or "o" or "p" && _seen.Add(s.InstanceId)) Blips.Add(now);
        }
    }

    /// <summary>
    /// Steps at 60 frames a second, so 0.5 s is 30 frames, and logs times relative to the start of
    /// this call. Objects that appeared before the call are left out.
    /// </summary>
    private Log Run(float seconds)
    {
        var log = new Log();
        float start = Time.Now;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            Host.Step();
            log.Look(Time.Now - start);
        }
        return log;
    }

    /// <summary>
    /// Builds a speaker six metres beside the player's current position; lines are translation ids
    /// and replica is the seconds each line lasts. The standing point is 3 m from the speaker in
    /// both x and z, outside the trigger, which reaches only 1 m from its centre.
    /// </summary>
    private AnyDialog Npc(int[] lines, float replica = 3f)
    {
        var npc = Trigger("Npc", Player.Transform.Position + new Vector3(6, 1, 0), new Vector3(2, 2, 2));
        var fx = new GameObject("Marker");
        fx.Transform.SetParent(npc.Transform, false);
        var camAt = new GameObject("CameraAt");
        camAt.Transform.Position = new Vector3(8, 2, 3);
        var standAt = new GameObject("StandAt");
        standAt.Transform.Position = Player.Transform.Position + new Vector3(3, 0, -3);
        var d = npc.AddComponent<AnyDialog>();
        d.translateDialogs = lines.ToList();
        d._TimeReplica = replica;
        d._Fx = fx;
        d._CameraPosition = camAt;
        d._PlayerPosition = standAt;
        return d;
    }

    private void WalkIn(AnyDialog d)
    {
        // Npc places the trigger's centre one metre up, so taking that metre off puts the player
        // back at floor level.
        Player._SetPosition(d.Transform.Position - new Vector3(0, 1, 0));
        Host.Step();
    }

    [Fact]
    public void Three_lines_come_every_three_seconds_right_left_right_and_control_comes_back_at_nine()
    {
        Room();
        var d = Npc(new[] { 2, 3, 4 });
        WalkIn(d);
        Assert.True(Dialogs._isShowDialog);
        Assert.True(d._CameraDialog);
        Assert.False(Player._Looking);
        Assert.False(d._Fx!.ActiveSelf);
        Assert.True(Vector3.Distance(Player.Transform.Position, d._PlayerPosition!.Transform.Position) < 0.3f);
        // Ends just short of three lines of three seconds, so the dialog must still be running;
        // the 0.2 s run below crosses the nine-second mark.
        var log = Run(8.9f);
        Assert.Equal(new[] { "right", "left", "right" }, log.Lines.Select(l => l.side));
        Assert.InRange(log.Lines[0].at, 0f, 0.05f);
        Assert.InRange(log.Lines[1].at, 2.95f, 3.05f);
        Assert.InRange(log.Lines[2].at, 5.95f, 6.05f);
        Assert.True(Dialogs._isShowDialog);
        Host.RunFor(0.2f);
        Assert.False(Dialogs._isShowDialog);
        Assert.True(Player._Looking);
        Assert.False(d._CameraDialog);
        Assert.False(d.GameObject.ActiveSelf); // it does not play again
    }

    [Fact]
    public void A_line_plays_a_voice_blip_per_four_letters_three_tenths_apart()
    {
        Room();
        var text = Translate.Get(5); // "Battery required": 16 letters, four blips
        var d = Npc(new[] { 5, 7 }, replica: 2f); // 7 is "Plank": one blip
        WalkIn(d);
        var log = Run(3f);
        // Whole-number division: 16 letters give 4 blips. The second line has 5 letters and gives
        // 1, so five are expected in all.
        int first = text.Length / 4;
        Assert.Equal(first + Translate.Get(7).Length / 4, log.Blips.Count);
        var firstBlips = log.Blips.Take(first).ToList();
        for (int k = 1; k < first; k++) Assert.InRange(firstBlips[k] - firstBlips[k - 1], 0.28f, 0.32f);
        // Blips are counted from zero, so index 4 is the fifth, which belongs to the second line
        // and therefore comes at the two-second mark.
        Assert.InRange(log.Blips[first], 1.98f, 2.05f);
    }

    [Fact]
    public void A_short_line_has_no_blips()
    {
        Room();
        // Three letters divided by four give zero blips, but the line itself must still appear.
        Assert.Equal(3, Translate.Get(1).Length); // "Box"
        var d = Npc(new[] { 1 });
        WalkIn(d);
        var log = Run(1f);
        Assert.Single(log.Lines);
        Assert.Empty(log.Blips);
    }

    [Fact]
    public void Dying_mid_dialog_gives_control_back_at_once_and_after_revival_the_dialog_replays_from_its_first_line()
    {
        Room();
        var d = Npc(new[] { 2, 3, 4 });
        WalkIn(d);
        // Stops after the second line, which came at 3 s, with the third still due at 6 s.
        Run(3.5f);
        Kivamet._StatePlayer = StatePlayerConst._Death;
        Host.Step();
        Assert.False(d._CameraDialog);
        Assert.False(Dialogs._isShowDialog);
        Assert.True(Player._Looking);
        Assert.True(d._Fx!.ActiveSelf);
        // The states seen in this test are 0 for waiting, 1 for playing and 2 for broken off by
        // death, which lasts until the player is normal again.
        Assert.Equal(2, d._StateDialog);
        // Runs well past the moment when the third line would have come, about 2.5 s after the
        // death.
        var after = Run(4f);
        Assert.Empty(after.Lines); // the pending lines were dropped
        Assert.True(d.GameObject.ActiveSelf);

        Kivamet._StatePlayer = StatePlayerConst._Norm;
        Host.Step();
        Assert.Equal(0, d._StateDialog);
        // The player has to leave the trigger first, so that walking in counts as a new entry.
        Player._SetPosition(new Vector3(-5, 0, -5));
        Host.RunFor(0.2f);
        WalkIn(d);
        var again = Run(0.5f);
        Assert.Single(again.Lines);
        Assert.Equal("right", again.Lines[0].side);
        Assert.Equal(1, d._StateDialog);
    }

    [Fact]
    public void A_dialog_without_lines_ends_on_the_next_frame_and_a_hidden_player_starts_none()
    {
        Room();
        var hidden = Npc(new[] { 2 });
        Kivamet._StatePlayer = StatePlayerConst._Hide;
        WalkIn(hidden);
        // Still waiting: the touch of a hidden player does not use the dialog up.
        Assert.Equal(0, hidden._StateDialog);
        Kivamet._StatePlayer = StatePlayerConst._Norm;
        Player._SetPosition(new Vector3(-5, 0, -5));
        Host.RunFor(0.1f);
        // Removed before the next speaker is built, so the checks below concern the empty dialog
        // alone.
        EngineObject.Destroy(hidden.GameObject);
        var empty = Npc(new int[0]);
        WalkIn(empty);
        Host.Step();
        Assert.False(Dialogs._isShowDialog);
        Assert.False(empty.GameObject.ActiveSelf);
        Assert.True(Player._Looking);
    }

    [Fact]
    public void The_screen_bubble_turns_invisible_behind_the_camera_and_keeps_typing_then_goes_unless_paused()
    {
        Room();
        var canvas = new GameObject("Bubble");
        UiKit.MakeOverlayCanvas(canvas, 10);
        var box = UiKit.Panel(canvas.Transform, "Box", Color.White, 0, 0, 200, 60);
        var text = UiKit.Label(box.Transform, "Text", "", 20, 0, 0, 200, 60);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var target = new GameObject("Target");
        // Five metres straight ahead of a camera at the origin, which is why the bubble's anchor
        // is expected at the middle of the screen, 0.5.
        target.Transform.Position = new Vector3(0, 0, 5);
        var b = canvas.AddComponent<CanvasMessageDialog>();
        (b._target, b._mainCamera, b.uiElement, b._textTmp, b._SendText, b._TimerDestroy) =
            (target, cam, RectTransform.Of(box), text, "Hello there!", 1f);
        Host.Step();
        Host.Step();
        Assert.Equal(1f, b.Opacity);
        Assert.Equal(0.5f, RectTransform.Of(box).AnchorMin.X, 2);
        target.Transform.Position = new Vector3(0, 0, -5);
        Host.Step();
        Assert.Equal(0f, b.Opacity);
        Assert.Equal(0f, box.GetComponent<Image>()!.Color.A);
        // Taken while the bubble is invisible, so the extra letter after one more frame shows that
        // hiding does not stop the typing.
        int typed = text.Value.Length;
        Host.Step();
        Assert.Equal(typed + 1, text.Value.Length); // one letter a frame
        Kivamet._GamePause = true;
        // Twice the bubble's one-second lifetime: the pause must hold back its removal, while the
        // text still types to its end.
        Host.RunFor(2f);
        Assert.True(canvas);
        Assert.Equal("Hello there!", text.Value);
        Kivamet._GamePause = false;
        Host.RunFor(1f);
        Assert.False(canvas);
    }

    // ------------------------------------------------------------------ jobs, questions and the lift

    [Fact]
    public void One_job_at_a_time_kept_across_loads_and_finished_through_its_quit_window()
    {
        Room();
        var first = new GameObject("Job").AddComponent<BaseJob>();
        Host.Step();
        var second = new GameObject("Job2").AddComponent<BaseJob>();
        Host.Step();
        // The first job already holds BaseJob.Instance, so the second is destroyed and the first
        // stays in charge.
        Assert.False(second);
        Assert.True(BaseJob.Instance == first && BaseJob.IsJobActive);

        // The path leads to no sprite. The failure is logged, yet the icon object is still created
        // under the canvas.
        first._SetIcoJob("Textures/UI/no-such-icon");
        Assert.Contains(Debug.Recent, l => l.Text.Contains("ERROR Sprite not found at path: Textures/UI/no-such-icon"));
        Assert.True(BaseJob.IcoJob && BaseJob.IcoJob!.Transform.Parent == Kivamet._Canvas!.Transform);
        Host.Step();

        var other = new GameObject("OtherWindow");
        // Another open window must block J, so it is registered by hand and taken out again before
        // the second tap.
        Kivamet._openedWindows.Add(other);
        Tap(KeyCode.J);
        Assert.Null(CanvasJobExit.instance);
        Kivamet._openedWindows.Remove(other);
        Tap(KeyCode.J);
        Host.Step();
        Assert.NotNull(CanvasJobExit.instance);
        Assert.True(Kivamet._GamePause);
        // Quitting has to undo everything at once: the job, its static instance, the icon, the
        // window and the pause.
        CanvasJobExit.instance!._ExitJob();
        Host.Step();
        Assert.False(first);
        Assert.Null(BaseJob.Instance);
        Assert.False(BaseJob.IsJobActive);
        Assert.False(BaseJob.IcoJob);
        Assert.Null(CanvasJobExit.instance);
        Assert.False(Kivamet._GamePause);
    }

    /// <summary>
    /// Notes the chosen floors instead of moving anything, so the test sees exactly what the window
    /// hands over.
    /// </summary>
    private sealed class Floors : LiftMaintriggerClass
    {
        public readonly List<int> Chosen = new();
        public override void SelectLevel(int SelectLevelT) => Chosen.Add(SelectLevelT);
    }

    [Fact]
    public void The_lift_lists_its_floors_and_hands_the_choice_to_its_trigger_then_closes()
    {
        Room();
        var trigger = new GameObject("Lift").AddComponent<Floors>();
        var go = UiKit.Canvas("CanvasLiftMain", 40);
        // Kept inactive while the fields are filled in, so that the window starts with its
        // trigger, template row and floors in place.
        go.SetActive(false);
        var content = UiKit.Panel(go.Transform, "Content", Color.Black, 0, 0, 400, 400).Transform;
        var row = UiKit.Panel(content, "Row", Color.Gray, 0, 0, 400, 50);
        var item = row.AddComponent<CanvasLiftMainItem>();
        item._TextNumberFloor = UiKit.Label(row.Transform, "Number", "", 20, -150, 0, 60, 50);
        item._TextNameFloor = UiKit.Label(row.Transform, "Name", "", 20, 50, 0, 300, 50);
        var lift = go.AddComponent<CanvasLiftMain>();
        lift._LiftTrigger = trigger;
        lift._Content = content;
        lift._DefaultItem = row;
        lift._LiftListData = new List<LiftListData> { new("Garage", -1), new("Hall", 0), new("Roof", 3) };
        go.SetActive(true);
        Host.Step();
        // The template row lives under the same content and is left out of the list; it has to end
        // up hidden.
        var rows = content.GetComponentsInChildren<CanvasLiftMainItem>().Where(r => r.GameObject != row).ToList();
        Assert.Equal(new[] { "-1 Garage", "0 Hall", "3 Roof" }, rows.Select(r => r._TextNumberFloor!.Value + " " + r._TextNameFloor!.Value));
        Assert.False(row.ActiveSelf);
        Assert.Contains(go, Kivamet._openedWindows);
        // The third row stands for floor 3, so the trigger must receive the floor number and not
        // the row's index, 2.
        rows[2]._Click(rows[2].GameObject);
        Host.Step();
        Assert.Equal(new[] { 3 }, trigger.Chosen);
        Assert.False(go);
        Assert.False(Kivamet._GamePause);
        Assert.DoesNotContain(go, Kivamet._openedWindows);
    }

    [Fact]
    public void A_question_shows_its_answer_a_tenth_of_a_second_later_and_may_bring_a_template()
    {
        Room();
        // Registers a factory under a test path, so the answer can load its template by that name.
        Resources.Register("Test/Gift", () => new GameObject("Gift"));
        var go = UiKit.Canvas("DialogAnswerNpc", 40);
        go.SetActive(false);
        var w = go.AddComponent<DialogAnswerNpc>();
        w.Content = UiKit.Panel(go.Transform, "Content", Color.Black, 0, 0, 400, 400).Transform;
        w.AnswerNpc = UiKit.Panel(go.Transform, "Answer", Color.Gray, 0, -250, 400, 80);
        w.AnswerNpcText = UiKit.Label(w.AnswerNpc.Transform, "Text", "", 20, 0, 0, 400, 80);
        w.Camera = new GameObject("NpcCamera");
        w.Camera.AddComponent<Camera>();
        w.Camera.SetActive(false);
        w.DialogAnswerClass = new List<DialogAnswerNpcClass> { new(2, 3, ""), new(7, 10, "Test/Gift") };
        go.SetActive(true);
        Host.Step();
        var rows = w.Content.GetComponentsInChildren<DialogAnswerNpcItem>();
        Assert.Equal(new[] { Translate.Get(2), Translate.Get(7) }, rows.Select(r => r._Text!.Value));
        Assert.True(w.Camera.ActiveSelf);
        Assert.False(w.AnswerNpc.ActiveSelf);
        Assert.True(Kivamet._GamePause);
        rows[1]._Click();
        Host.Step();
        // One frame after the click is too early for the answer; the further 0.12 s crosses the
        // tenth of a second.
        Assert.False(w.AnswerNpc.ActiveSelf);
        Host.RunFor(0.12f);
        Assert.True(w.AnswerNpc.ActiveSelf);
        Assert.Equal(Translate.Get(10), w.AnswerNpcText.Value);
        Assert.NotNull(GameObject.Find("Gift"));
        // Held in a local because the window is closed before the camera is checked.
        var cam = w.Camera;
        w._Close();
        Host.Step();
        Assert.False(cam.ActiveSelf);
        Assert.Null(DialogAnswerNpc.instance);
        Assert.False(Kivamet._GamePause);
    }
}
