/*
 * Checks that presses which the UI does not take reach objects in the 3D world. Scene builds a
 * camera, a collider and a handler that logs each event with its pointer id, and the tests send
 * mouse or finger input through the inherited Driver and compare the log. The mouse shows up as
 * pointer -1.
 */
using Engine;

namespace Engine.Tests;

public class WorldPointerTests : UITest
{
    private sealed class Tappable : Component, IWorldPointerHandler
    {
        public readonly List<string> Log = new();
        public void OnWorldPointerDown(PointerEventData e) => Log.Add($"down {e.PointerId}");
        public void OnWorldPointerUp(PointerEventData e) => Log.Add($"up {e.PointerId}");
    }

    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>A camera at the origin looking at a 2 x 2 box 5 units ahead; the tap handler sits on the box's parent.</summary>
    private Tappable Scene()
    {
        var cam = new GameObject("Cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var door = new GameObject("Door");
        var tappable = door.AddComponent<Tappable>();
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(door.Transform, false);
        // The box is moved in world space after parenting, so the door stays at the origin.
        leaf.Transform.Position = new Vector3(0, 0, 5);
        leaf.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
        Host.Step();
        return tappable;
    }

    /// <summary>
    /// The release goes to the object that took the press, so each "down" gets its "up" although
    /// the pointer has moved off.
    /// </summary>
    [Fact]
    public void A_press_on_a_collider_and_its_release_reach_the_object_even_when_released_elsewhere()
    {
        var door = Scene();
        Driver.ClickAt(Centre);
        Driver.PressAt(Centre);
        Driver.MoveTo(new Vector2(10, 10));
        Driver.Release();
        Driver.ClickAt(new Vector2(10, 10)); // misses the box
        Assert.Equal(new[] { "down -1", "up -1", "down -1", "up -1" }, door.Log);
    }

    [Fact]
    public void The_ui_takes_the_press_before_the_world()
    {
        var door = Scene();
        var canvas = UI.CreateCanvas("hud");
        var button = MakeButton(canvas.Transform, "Use", new Vector2(100, 100));
        Host.Step();
        Driver.ClickAt(Centre);
        Assert.Empty(door.Log);
        // Still drawn over the door, the button no longer catches the pointer, so the same click
        // passes through.
        button.GetComponent<Image>()!.RaycastTarget = false;
        Driver.ClickAt(Centre);
        Assert.Equal(new[] { "down -1", "up -1" }, door.Log);
    }

    /// <summary>
    /// The locked mouse hits despite its (10, 10) position, while finger 2 misses there and hits
    /// only at the centre.
    /// </summary>
    [Fact]
    public void A_locked_cursor_taps_at_the_screen_centre_and_fingers_tap_where_they_touch()
    {
        var door = Scene();
        Cursor.LockState = CursorLockMode.Locked;
        Driver.ClickAt(new Vector2(10, 10));
        Driver.UseTouch = true;
        Driver.FingerId = 2;
        Driver.ClickAt(new Vector2(10, 10));
        Driver.ClickAt(Centre);
        Assert.Equal(new[] { "down -1", "up -1", "down 2", "up 2" }, door.Log);
    }
}
