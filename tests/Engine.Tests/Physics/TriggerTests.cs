/*
 * Checks when overlapping colliders report trigger enter, stay and exit, and which objects hear
 * them. Objects carrying a ContactLog write entries of the form receiver:event:other into one
 * shared journal, and the tests compare that text after stepping the Host. Order matters in many
 * of the comparisons, with the trigger's side expected first. Because the journal is shared, it is
 * emptied before a test starts and often again between its phases, so that later asserts see only
 * new calls.
 */
using Engine;

namespace Engine.Tests;

public class TriggerTests : PhysicsTest
{
    public TriggerTests() => ContactLog.Journal.Clear();

    /// <summary>
    /// Hands the same object back, so that logging can be wrapped round a creation call in one
    /// expression.
    /// </summary>
    private static GameObject Logged(GameObject go) { go.AddComponent<ContactLog>(); return go; }

    [Fact]
    public void Trigger_spawned_over_colliders_reports_enter_to_both_sides_once_then_stays()
    {
        Logged(Box("Crate", new Vector3(0, 0, 0), Vector3.One));
        Logged(Box("Far", new Vector3(10, 0, 0), Vector3.One));
        // The solids exist for a few steps before the trigger appears, so the enter must come from
        // spawning over them and not from movement. The sphere spans x from -0.5 to 1.5, which
        // meets Crate but leaves Far, at 10, silent.
        Host.RunFrames(3);
        var blast = Logged(Sphere("Blast", new Vector3(0.5f, 0, 0), 1f, trigger: true));
        Host.Step();
        Assert.Equal(new[] { "Blast:enter:Crate", "Crate:enter:Blast" }, ContactLog.Journal);
        ContactLog.Journal.Clear();
        Host.Step();
        Assert.Equal(new[] { "Blast:stay:Crate", "Crate:stay:Blast" }, ContactLog.Journal);
    }

    [Fact]
    public void Enabling_a_trigger_inside_reports_enter_and_disabling_reports_exit()
    {
        Logged(Box("Player", Vector3.Zero, Vector3.One, layer: 8));
        var sphere = Logged(Sphere("Blast", Vector3.Zero, 3f, trigger: true)).GetComponent<SphereCollider>()!;
        sphere.Enabled = false;
        Host.RunFrames(5);
        Assert.Empty(ContactLog.Journal);

        sphere.Enabled = true;
        Host.Step();
        // The collider was off when the overlap began, so switching it on has to count as a fresh
        // enter. Stay entries are left out to keep the comparison to enters.
        Assert.Equal(new[] { "Blast:enter:Player", "Player:enter:Blast" }, ContactLog.Without("stay"));
        ContactLog.Journal.Clear();

        sphere.Enabled = false; // exit comes at once, not at the next step
        Assert.Equal(new[] { "Blast:exit:Player", "Player:exit:Blast" }, ContactLog.Journal);
        // Stepping on must not repeat the exit that was already delivered, so the journal still
        // holds the same two entries.
        Host.RunFrames(3);
        Assert.Equal(2, ContactLog.Journal.Count);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void Other_collider_leaving_the_world_reports_exit(string how)
    {
        Logged(Box("Door", Vector3.Zero, new Vector3(2, 2, 2), trigger: true));
        var bot = Logged(Box("Bot", Vector3.Zero, Vector3.One));
        Host.Step();
        ContactLog.Journal.Clear();
        // Three ways for a collider to leave the world, with the default branch serving "disable
        // collider". The exit may be delivered during the change or in the step after it, since
        // the journal is read only once that step is done.
        switch (how)
        {
            case "destroy": EngineObject.Destroy(bot); break;
            case "deactivate": bot.SetActive(false); break;
            default: bot.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        Host.Step();
        Assert.Contains("Door:exit:Bot", ContactLog.Journal);
        Assert.Equal(1, ContactLog.Journal.Count(j => j == "Door:exit:Bot"));
        int exit = ContactLog.Journal.IndexOf("Door:exit:Bot");
        // Only entries from the exit onwards are searched, and again after another step, so a stay
        // that follows the exit fails the test.
        Assert.DoesNotContain(ContactLog.Journal.Skip(exit), j => j.StartsWith("Door:stay"));
        Host.Step();
        Assert.DoesNotContain(ContactLog.Journal.Skip(exit), j => j.StartsWith("Door:stay"));
    }

    [Fact]
    public void Moving_collider_walks_through_a_static_trigger_and_a_moving_trigger_sweeps_a_static_box()
    {
        Logged(Box("Room", new Vector3(5, 0, 0), new Vector3(2, 2, 2), trigger: true));
        var walker = Logged(Sphere("Walker", Vector3.Zero, 0.4f));
        var seen = new List<(int frame, string what)>();
        for (int f = 0; f < 120; f++)
        {
            // The 0.05 offset keeps the sampled centres off the exact touching points, so rounding
            // cannot shift the frame. Frame 35 is at 3.55 and frame 36 at 3.65, past 3.6; frame 63
            // is at 6.35 and frame 64 at 6.45, past 6.4.
            walker.Transform.Position = new Vector3(f * 0.1f + 0.05f, 0, 0);
            Host.Step();
            foreach (var j in ContactLog.Journal.Where(j => !j.Contains(":stay:"))) seen.Add((f, j));
            ContactLog.Journal.Clear();
        }
        // enters when its edge reaches x = 4 (centre 3.6), leaves when past x = 6 (centre 6.4)
        Assert.Equal(new[] { "Room:enter:Walker", "Walker:enter:Room", "Room:exit:Walker", "Walker:exit:Room" }, seen.Select(s => s.what));
        Assert.Equal(36, seen[0].frame);
        Assert.Equal(64, seen[2].frame);

        ContactLog.Journal.Clear();
        Logged(Box("Car", new Vector3(0, 0, 20), new Vector3(2, 1, 4)));
        var gate = Logged(Box("CarDestroyBox", new Vector3(0, 0, 30), Vector3.One, trigger: true));
        gate.AddComponent<Rigidbody>().IsKinematic = true;
        // The car's near face is at z = 22 and the gate is 0.5 deep on each side of its centre, so
        // they meet once the gate passes 22.5, after about 15 moves from 30. The limit of 20 ends
        // the loop if no contact comes.
        for (int f = 0; f < 20 && !ContactLog.Journal.Contains("Car:enter:CarDestroyBox"); f++)
        {
            gate.Transform.Position -= new Vector3(0, 0, 0.5f);
            Host.Step();
        }
        Assert.Contains("CarDestroyBox:enter:Car", ContactLog.Journal);
        Assert.Contains("Car:enter:CarDestroyBox", ContactLog.Journal);
    }

    [Fact]
    public void Solids_alone_and_colliders_of_one_object_or_body_report_nothing()
    {
        // Three silent overlaps, kept 20 apart so they cannot mix: two solids, a solid and a
        // trigger on one object, and a trigger whose parent carries the body that the solid
        // belongs to.
        Logged(Box("A", Vector3.Zero, Vector3.One));
        Logged(Box("B", new Vector3(0.5f, 0, 0), Vector3.One));
        var self = Logged(Box("Self", new Vector3(20, 0, 0), Vector3.One));
        self.AddComponent<SphereCollider>().IsTrigger = true;
        var item = Logged(Box("Item", new Vector3(40, 0, 0), Vector3.One));
        item.AddComponent<Rigidbody>().IsKinematic = true;
        var child = Logged(Sphere("Fuse", new Vector3(40, 0, 0), 1f, trigger: true));
        child.Transform.SetParent(item.Transform);
        Host.RunFrames(3);
        Assert.Empty(ContactLog.Journal);
    }

    [Fact]
    public void Trigger_switched_to_solid_ends_its_pairs_and_a_disabled_receiver_hears_nothing()
    {
        var zone = Logged(Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true));
        var ball = Logged(Sphere("Ball", Vector3.Zero, 0.3f));
        // With the ball's log disabled, only Zone's side is written, both for the enter and for
        // the exit that follows when Zone turns solid.
        ball.GetComponent<ContactLog>()!.Enabled = false;
        Host.Step();
        Assert.Equal(new[] { "Zone:enter:Ball" }, ContactLog.Journal);
        ContactLog.Journal.Clear();
        zone.GetComponent<BoxCollider>()!.IsTrigger = false;
        Host.Step();
        Assert.Equal(new[] { "Zone:exit:Ball" }, ContactLog.Journal);
    }

    [Fact]
    public void Falling_body_passes_through_a_trigger_and_the_body_object_hears_about_its_child_collider()
    {
        Logged(Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)));
        Logged(Box("DeadZone", new Vector3(0, 3, 0), new Vector3(4, 1, 4), trigger: true));
        var item = Logged(new GameObject("Item"));
        item.Transform.Position = new Vector3(0, 6, 0);
        var rb = item.AddComponent<Rigidbody>();
        // The collider sits on a child while the body is on the parent. Parenting with false keeps
        // the local position at zero, so the shell lands on the item at y = 6 and falls with it.
        var shell = Logged(Sphere("Shell", Vector3.Zero, 0.2f));
        shell.Transform.SetParent(item.Transform, false);
        Assert.True(Host.RunUntil(() => rb.IsSleeping, 5f));
        var calls = ContactLog.Without("stay");
        // The trigger hears first, then the collider's own object, then the object that holds the
        // body. Both names appear on the receiving side, but DeadZone and Floor are told of Shell,
        // the collider that touched them.
        Assert.Equal(new[]
        {
            "DeadZone:enter:Shell", "Shell:enter:DeadZone", "Item:enter:DeadZone",
            "DeadZone:exit:Shell", "Shell:exit:DeadZone", "Item:exit:DeadZone",
        }, calls.Where(c => c.Contains("DeadZone")));
        Assert.Contains("Item:collide:Floor", calls);
        Assert.Contains("Floor:collide:Shell", calls);
    }

    private sealed class Pickup : Component
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
            // Deactivating inside the callback takes the trigger out of the world while its enter
            // is still being handed round. The player must still get its enter before both sides
            // get the exit.
            if (other.CompareTag("Player")) GameObject.SetActive(false);
        }
    }

    [Fact]
    public void Receiver_that_removes_itself_on_enter_lets_both_sides_hear_enter_then_exit_and_nothing_after()
    {
        var item = Logged(Sphere("Apple", Vector3.Zero, 0.5f, trigger: true));
        item.AddComponent<Pickup>();
        var player = Logged(Box("Player", new Vector3(5, 0, 0), Vector3.One));
        player.Tag = "Player";
        // This step runs with the two apart, so the enter comes from the player's move to the
        // origin. The extra step at the end would expose any late call.
        Host.Step();
        player.Transform.Position = Vector3.Zero;
        Host.Step();
        Host.Step();
        Assert.Equal(new[] { "Apple:enter:Player", "Player:enter:Apple", "Apple:exit:Player", "Player:exit:Apple" }, ContactLog.Journal);
        Assert.False(item.ActiveSelf);
    }
}
