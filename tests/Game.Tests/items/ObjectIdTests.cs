/*
 * Pins down how ObjectId components enter and leave the static registry that maps an id to its
 * object. A test builds tagged objects, steps the host so that they register, and then asks the
 * registry or the log. The first object under an id keeps it, and removal on destruction depends
 * on the object as well as on the id.
 */
using Engine;

namespace Game.Tests.Items;

public class ObjectIdTests : ItemsTest
{
    private GameObject Tagged(string name, int id)
    {
        // The id is set only after the component has been added, so a Host.Step has to follow
        // before the object can be found under it.
        var go = new GameObject(name);
        go.AddComponent<ObjectId>()._id = id;
        return go;
    }

    [Fact]
    public void ObjectsAreFoundByTheirIdAndFreeIdsFollowTheLargest()
    {
        Tagged("a", 3);
        var b = Tagged("b", 7);
        Host.Step();
        Assert.True(ObjectId.GetObjectById(7) == b);
        Assert.Equal(7, ObjectId._maxId);
        Assert.Equal(8, ObjectId.GetFreeId());
        // Nothing was registered under 8, yet the next call gives 9: each call uses up a number.
        Assert.Equal(9, ObjectId.GetFreeId());
    }

    [Fact]
    public void ADuplicateIsRefusedAndItsDestructionLeavesTheOriginalRegistered()
    {
        var first = Tagged("first", 5);
        var second = Tagged("second", 5);
        Host.Step();
        Assert.True(Debug.Contains("Объект с таким _id уже существует: 5", LogLevel.Error));
        Assert.True(ObjectId.GetObjectById(5) == first);

        EngineObject.Destroy(second);
        Host.Step();
        Assert.True(ObjectId.GetObjectById(5) == first);

        EngineObject.Destroy(first);
        Host.Step();
        Assert.False(ObjectId._ObjectIdDict.ContainsKey(5));
    }

    [Fact]
    public void IdsLeftAtZeroCollide()
    {
        var a = Tagged("a", 0);
        Tagged("b", 0);
        Host.Step();
        Assert.True(ObjectId.GetObjectById(0) == a);
        Assert.Single(ObjectId._ObjectIdDict);
    }

    [Fact]
    public void ALevelStartEmptiesTheRegistryAndKeepsTheLargestId()
    {
        Tagged("old", 12);
        Host.Step();
        LoadScene("Level", _ => new GameObject("Bootstrap", typeof(LoadGame)));
        Host.Step();
        Assert.Null(ObjectId.GetObjectById(12));
        Assert.True(Debug.Contains("Объект с _id 12 не найден.", LogLevel.Warning));
        // The largest id outlives the registry, so free ids go on above 12 in the new level.
        Assert.Equal(12, ObjectId._maxId);

        var again = Tagged("new", 12);
        Host.Step();
        Assert.True(ObjectId.GetObjectById(12) == again);
    }

    [Fact]
    public void AnObjectOfAnEarlierLevelGoingAwayLaterDoesNotUnregisterItsSuccessor()
    {
        var old = Tagged("old", 4);
        Host.Step();
        ObjectId.ResetRegistry();
        var fresh = Tagged("fresh", 4);
        Host.Step();
        // old and fresh share id 4, so a removal by number alone would drop fresh here.
        EngineObject.Destroy(old);
        Host.Step();
        Assert.True(ObjectId.GetObjectById(4) == fresh);
    }

    [Fact]
    public void RemovingAnUnknownIdOnlyWarns()
    {
        ObjectId.RemoveObjectById(31);
        Assert.True(Debug.Contains("Объект с _id 31 не существует в словаре.", LogLevel.Warning));
    }

    [Fact]
    public void TheDelayedLogWritesTheLargestIdAfterASecond()
    {
        var go = Tagged("a", 21);
        Host.Step();
        var c = go.GetComponent<ObjectId>()!;
        c.StartRoutine(c.DelayedLogMaxId());
        Host.RunFor(0.9f);
        Assert.False(Debug.Contains("Максимальный ID среди всех ObjectId: 21"));
        // 0.9 and 0.2 add up to 1.1 seconds, just past the delay.
        Host.RunFor(0.2f);
        Assert.True(Debug.Contains("Максимальный ID среди всех ObjectId: 21", LogLevel.Info));
    }
}
