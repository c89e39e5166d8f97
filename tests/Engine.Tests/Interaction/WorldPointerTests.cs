/*
 * Checks how pointer presses reach objects in the 3D world. The constructor sets up a camera and a
 * box with a probe in front of it, and the tests feed mouse or touch input and compare what the
 * probe heard. A press picks its target, and the matching release goes to that same target.
 */
using Engine;

namespace Engine.Tests;

/// <summary>
/// Records the calls in order. Enabling it makes sure the pointer system exists, so the tests need
/// no set-up of their own for it.
/// </summary>
public sealed class PressProbe : Component, IWorldPointerHandler
{
    public readonly List<string> Heard = new();
    protected internal override void OnEnable() => WorldPointerSystem.Ensure();
    public void OnWorldPointerDown() => Heard.Add("down");
    public void OnWorldPointerUp() => Heard.Add("up");
}

public class WorldPointerTests : EngineTest
{
    /// <summary>
    /// The screen position that the box, straight ahead on the camera's axis, is picked at.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 360);
    private readonly PressProbe _probe;

    public WorldPointerTests()
    {
        new GameObject("Camera", typeof(Camera)).Tag = "MainCamera";
        var box = new GameObject("Box", typeof(BoxCollider));
        box.Transform.Position = new Vector3(0, 0, 5);
        _probe = box.AddComponent<PressProbe>();
        Host.Step();
    }

    /// <summary>
    /// Press and release are fed in separate frames, so the pointer may move between them.
    /// </summary>
    private void Click(Vector2 downAt, Vector2 upAt)
    {
        InputFeed.MouseMove(downAt);
        InputFeed.MouseButtonDown(0);
        Host.Step();
        InputFeed.MouseMove(upAt);
        InputFeed.MouseButtonUp(0);
        Host.Step();
    }

    [Fact]
    public void APressOnTheColliderAndItsReleaseReachTheObject()
    {
        Click(Middle, Middle);
        Assert.Equal(new[] { "down", "up" }, _probe.Heard);
    }

    [Fact]
    public void TheReleaseGoesToThePressedObjectWhereverThePointerIs()
    {
        Click(Middle, new Vector2(5, 5));
        Assert.Equal(new[] { "down", "up" }, _probe.Heard);
    }

    [Fact]
    public void AReleaseOverTheObjectOfAPressThatBeganElsewhereIsNotDelivered()
    {
        Click(new Vector2(5, 5), Middle);
        Assert.Empty(_probe.Heard);
    }

    /// <summary>
    /// The image covers the middle of the screen, so the press stops there although the box lies
    /// behind it.
    /// </summary>
    [Fact]
    public void TheUiTakesThePointerFirst()
    {
        var canvas = UI.CreateCanvas("Overlay", 5);
        UI.Create<Image>("Button", canvas.Transform, new Vector2(200, 200));
        Host.Step();
        Click(Middle, Middle);
        Assert.Empty(_probe.Heard);
    }

    /// <summary>
    /// The pointer is fed at (5, 5), which misses the box when the cursor is free.
    /// </summary>
    [Fact]
    public void WithTheCursorLockedTheMiddleOfTheScreenIsPicked()
    {
        Cursor.LockState = CursorLockMode.Locked;
        Click(new Vector2(5, 5), new Vector2(5, 5));
        Assert.Equal(new[] { "down", "up" }, _probe.Heard);
    }

    /// <summary>
    /// Finger 3 misses the box, so its release must not end the press that finger 4 holds.
    /// </summary>
    [Fact]
    public void TouchesArePickedPerFinger()
    {
        InputFeed.TouchBegin(3, new Vector2(5, 5));
        InputFeed.TouchBegin(4, Middle);
        Host.Step();
        InputFeed.TouchEnd(3);
        Host.Step();
        Assert.Equal(new[] { "down" }, _probe.Heard);
        InputFeed.TouchEnd(4);
        Host.Step();
        Assert.Equal(new[] { "down", "up" }, _probe.Heard);
    }
}
