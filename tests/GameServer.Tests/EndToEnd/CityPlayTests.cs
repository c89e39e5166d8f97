using Engine;

namespace GameServer.Tests.EndToEnd;

/// <summary>
/// What a player meets in City, reached from the main menu over the real server and played only
/// through what he sees and presses: the man on the square who greets and answers, the job board
/// and its icon, the office tower's lift, the warehouse's fire ladder, the street lamps that come
/// on as he nears them, and the harbour's edge, where a fall costs an attempt.
/// </summary>
public class CityPlayTests
{
    private const int Wait = 20000;

    private static float Distance((float X, float Z) a, (float X, float Z) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    private static void Until(PlayerClient p, Func<bool> done, string what) => Assert.True(PlayerClient.Until(done, Wait, p), what + ": " + p.Do("state"));

    /// <summary>Walks along the points; a walk ends there, in another scene, in a window, or where the way up took the player.</summary>
    private static void Walk(PlayerClient p, params (float X, float Z)[] points)
    {
        foreach (var (x, z) in points)
        {
            p.WalkTo(x, z);
            Until(p, () => !p.Walking, $"the walk to {x} {z} did not end");
        }
    }

    /// <summary>A moment, as a player takes to read what came up.</summary>
    private static void Pause(PlayerClient p, int millis = 300) => PlayerClient.Until(() => false, millis, p);

    /// <summary>Turns the view to a point with the mouse.</summary>
    private static void LookAt(PlayerClient p, float x, float y, float z) => p.Do(FormattableString.Invariant($"lookat {x} {y} {z}"));

    /// <summary>The menu's Online button, the browser's Play, then the lobby's pad into City.</summary>
    private static void IntoCity(PlayerClient p)
    {
        Until(p, () => p.IsShown("ButtonPlayOnline"), "no main menu");
        p.Click("ButtonPlayOnline");
        Until(p, () => p.IsShown("ButtonServerPlay"), "the browser listed no server to play on");
        p.Click("ButtonServerPlay");
        Until(p, () => p.Scene == "Lobby" && p.Id > 0, "not in the lobby");
        Walk(p, (-8f, 4f), (-8f, 9f));
        Until(p, () => p.Scene == "City" && p.Id > 0, "not in City");
        // the arrival puts the player at a random place by the spawn
        Pause(p, 1200);
    }

    [Fact]
    public async Task The_man_on_the_square_greets_answers_a_question_and_the_board_beside_him_gives_a_job_that_J_quits_after_a_trip_to_the_lobby()
    {
        await using var server = await new LiveServer().StartAsync();
        using var p = new PlayerClient(server, "and_city_square", "Sam");
        IntoCity(p);

        // walking up to him: he turns to the player and greets in a bubble over his head
        Walk(p, (-8f, 4.4f));
        Until(p, () => p.TextOf("TextBubble") == "Hello! Ask me about the city.", "no greeting over the man");
        var man = p.Where("CityGuide")!.Value;
        var (px, pz) = p.Position;
        float dx = px - man.X, dz = pz - man.Z, len = MathF.Sqrt(dx * dx + dz * dz);
        Until(p, () => { var m = p.Where("CityGuide")!.Value; return (m.FX * dx + m.FZ * dz) / len > 0.95f; }, "the man did not turn to the player");

        // E on him: his questions, one clicked, its answer
        LookAt(p, man.X, 1.2f, man.Z);
        p.Tap(KeyCode.E);
        Until(p, () => p.IsShown("Questions") && p.WindowOpen, "E on the man opened no questions");
        Pause(p);
        p.ClickText("Is there any work here?");
        Until(p, () => p.TextOf("AnswerNpcText") == "The job board on the square has work. Take a job there; J quits it.", "no answer");
        p.ClickText("Where is the bank?");
        Until(p, () => p.TextOf("AnswerNpcText").StartsWith("The bank is the big grey building", StringComparison.Ordinal), "the answer did not change");
        p.Click("ButtonClose");
        Until(p, () => !p.WindowOpen && !p.IsShown("Questions"), "the question window stayed");

        // the board: the mark over it shrinks as the player nears (it keeps its size on screen); E takes a job,
        // its icon on the HUD; a second E says one is running; J and Quit end it
        float far = p.Where("JobBoard_Mark")!.Value.Scale;
        Walk(p, (-14f, 5.2f));
        float near = p.Where("JobBoard_Mark")!.Value.Scale;
        Assert.True(near < far * 0.8f && near > 0.3f, $"the mark's scale went from {far} to {near}");
        LookAt(p, -14f, 1.4f, 7f);
        Pause(p, 500);
        p.Tap(KeyCode.E);
        Until(p, () => p.IsShown("IcoJob") && p.Notices.Contains("You took a job.", StringComparison.Ordinal), "the board gave no job");
        Pause(p, 500);
        p.Tap(KeyCode.E);
        Until(p, () => p.Notices.Contains("You already have a job.", StringComparison.Ordinal), "a second job was not refused");
        // the job goes along into the lobby and back; back in City its icon is there again
        Walk(p, (-8f, -5f), (-8f, -8f));
        Until(p, () => p.Scene == "Lobby" && p.Id > 0, "the pad did not lead to the lobby");
        Walk(p, (-8f, 4f), (-8f, 9f));
        Until(p, () => p.Scene == "City" && p.Id > 0, "not back in City");
        Until(p, () => p.IsShown("IcoJob"), "the job's icon did not come back in City");
        Pause(p, 1200);
        p.Tap(KeyCode.J);
        Until(p, () => p.IsShown("ExitJob") && p.WindowOpen, "J opened no quit window");
        Pause(p);
        p.Click("ExitJob");
        Until(p, () => !p.IsShown("IcoJob") && !p.WindowOpen, "the job did not end");
    }

    /// <summary>Its own class, so that it runs beside the square's half-minute walk instead of after it.</summary>
    public class AcrossTown
    {
        [Fact]
        public async Task Across_town_the_lamps_come_on_the_lift_lists_its_floors_the_ladder_leads_onto_the_roof_and_the_harbour_edge_costs_an_attempt()
        {
            await using var server = await new LiveServer().StartAsync();
            using var p = new PlayerClient(server, "and_city_east", "Eve");
            IntoCity(p);

            // by the spawn the far lamps are off
            Until(p, () => p.Where("Lamp_E18N")!.Value.Seen && !p.Where("Lamp_E50N")!.Value.Seen, "the lamps are not culled by distance");

            // along the road and up to the tower's lift doors: its window lists the floors
            Walk(p, (33f, 2f), (33f, 19f));
            Until(p, () => p.Where("Lamp_E50N")!.Value.Seen && !p.Where("Lamp_W50N")!.Value.Seen, "the near lamp did not come on, or the far one stayed");
            p.WalkTo(36f, 19f);
            Until(p, () => p.WindowOpen && !p.Walking, "the lift window did not open at its doors");
            Pause(p);
            var shown = p.Texts;
            foreach (var floor in new[] { "0", "Lobby", "1", "Offices", "2", "Roof" }) Assert.Contains(floor, shown);
            p.ClickText("Roof");
            Until(p, () => !p.WindowOpen, "the lift window did not close on a floor");

            // the fire ladder up the warehouse's east wall, onto its roof
            Walk(p, (30f, 20f));
            p.WalkTo(26f, 20f);
            Until(p, () => !p.Walking, "the walk up the ladder did not end");
            Assert.InRange(p.Height, 5.8f, 6.3f);

            // off the roof's north side, across to the quay: the tape at the edge shows, and a step past the edge
            // drops into the harbour: an attempt gone, back at the spawn, the life-lost window
            Walk(p, (26f, 29f));
            Until(p, () => p.Height < 0.3f, "still up on the roof");
            int lifes = p.Lifes;
            Assert.True(lifes >= 2, "the player starts with " + lifes + " attempts");
            Assert.False(p.Where("Quay_Tape")!.Value.Seen);
            Walk(p, (58f, 29f));
            Until(p, () => p.Where("Quay_Tape")!.Value.Seen, "the tape at the edge did not show");
            p.WalkTo(66f, 29f);
            Until(p, () => p.Lifes == lifes - 1, "the fall cost no attempt");
            Until(p, () => p.IsShown("CanvasLifeMinus") && Distance(p.Position, (0f, -2f)) < 1f, "not back at the spawn with the life-lost window");
            Assert.False(p.Where("Quay_Tape")!.Value.Seen);
            // the window's advertisement comes up over it before its OK: closed as a player does
            Until(p, () => p.CanClick("ButtonAdClose") || p.CanClick("ButtonOk"), "neither the advertisement's close nor OK came up");
            if (p.CanClick("ButtonAdClose")) p.Click("ButtonAdClose");
            Until(p, () => p.CanClick("ButtonOk"), "the life-lost window's OK did not come up");
            p.Click("ButtonOk");
            Until(p, () => !p.WindowOpen, "the life-lost window stayed");
            Assert.Equal("City", p.Scene);
        }
    }
}
