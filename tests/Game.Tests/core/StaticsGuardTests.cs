using System.Reflection;

namespace Game.Tests.Core;

/// <summary>
/// The one reset must bring every static of the game back to its start value, so that no test leaks
/// into the next: each field is knocked off its value, the reset runs, and every field must read as before.
/// </summary>
public class StaticsGuardTests : GameTest
{
    [Fact]
    public void The_reset_brings_every_static_back()
    {
        GameTestState.ResetAll();
        var fields = StaticState.Fields().Where(f => !StaticState.LeftByReset(f)).ToList();
        var saved = fields.ToDictionary(f => f, f => f.GetValue(null));
        var before = StaticState.Snapshot();
        var knocked = new List<FieldInfo>();
        try
        {
            foreach (var f in fields)
                if (StaticState.Perturb(f)) knocked.Add(f);
            GameTestState.ResetAll();
            var after = StaticState.Snapshot();
            var leaks = StaticState.Differences(before, after);
            Assert.True(leaks.Count == 0, "statics the reset does not bring back:\n" + string.Join("\n", leaks));
            Assert.NotEmpty(knocked);
        }
        finally
        {
            foreach (var (f, v) in saved) f.SetValue(null, v);
        }
    }

    [Fact]
    public void Every_field_the_reset_leaves_alone_still_exists()
    {
        var keys = StaticState.Fields().Select(StaticState.Key).ToHashSet();
        Assert.Empty(StaticState.SetByRegistration.Keys.Concat(StaticState.NotGameState).Where(k => !keys.Contains(k)));
    }
}
