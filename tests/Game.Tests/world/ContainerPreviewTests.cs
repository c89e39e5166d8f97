/*
 * Checks that a container's window previews the container it belongs to. One test compares the
 * _parentObject reference of the house's containers with their own objects; the other walks to a
 * shelf, opens it with E and looks for its copy under the window's render point.
 */
using Engine;
using Game;

namespace Game.Tests.World;

/// <summary>The house's containers as a player opens them: the window's preview shows the container.</summary>
public class ContainerPreviewTests : HouseTest
{
    [Fact]
    public void Every_container_of_the_house_shows_itself_in_its_window()
    {
        Load("ghost");
        var containers = EngineObject.FindObjectsOfType<UniversalOpenObject>().Where(c => !c.GameObject.IsTemplate).ToList();
        // Assert.All passes on an empty list, so a house without containers has to fail here.
        Assert.NotEmpty(containers);
        Assert.All(containers, c => Assert.Same(c.GameObject, c._parentObject));
    }

    [Fact]
    public void An_empty_bookshelf_opened_with_E_shows_its_copy_in_the_preview()
    {
        Load("ghost");
        Advance(0.5f);
        var shelf = Obj("Bookshelf_27").GetComponent<UniversalOpenObject>()!;
        // the level script fills some containers; this one is emptied so the window has no row
        foreach (var e in shelf._ObjectsInObjectToOpen) e._Cols = 0;
        // A spot 1.1 m from the shelf along x; its height is dropped below because the walk aims
        // at the floor.
        var front = shelf.Transform.Position + new Vector3(1.1f, 0f, 0f);
        Assert.True(WalkTo(new Vector3(front.X, 0f, front.Z), 30f, 0.4f), "the bookshelf was not reached");
        Face(YawTo(Player.Transform.Position, shelf.Transform.Position));
        Host.Step();
        Key(KeyCode.E);
        Advance(2.3f);
        var w = CanvasObjectToOpen.instance;
        Assert.True(w, "the bookshelf's window did not open");
        Assert.Empty(w!._Content!.Transform.Children.Where(c => !c.GameObject.IsDestroyed));
        var copy = w._ObjectRender;
        Assert.True(copy, "the preview has no copy of the container");
        Assert.True(copy!.Transform.IsChildOf(w._PointRender!.Transform));
        // A copy without mesh renderers would leave the preview blank, so its existence alone is
        // not enough.
        Assert.NotEmpty(copy.GetComponentsInChildren<MeshRenderer>(true));
    }
}
