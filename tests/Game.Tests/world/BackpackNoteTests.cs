using System.Reflection;
using Engine;

namespace Game.Tests.World;

/// <summary>The safe's code is read from the note through the backpack window, as a player must.</summary>
public class BackpackNoteTests : HouseTest
{
    public BackpackNoteTests() => WorldBoot.Register();

    [Fact]
    public void The_note_selected_in_the_backpack_shows_Use_and_using_it_shows_the_safes_code_and_keeps_the_note()
    {
        Load("ghost", 3);
        Advance(3.3f);
        BackPackService._AddItem("grPaperCode", 1, true, 10000);
        Key(KeyCode.Q);
        Shown("ItemBackPack");
        Assert.False(Ui.CanClick("ButtonSelect"));
        Ui.Click("ItemBackPack");
        Host.Step();
        Assert.Equal("grPaperCode", BackPack.instance!._SelectObject!._Name);
        Ui.Click("ButtonSelect");
        Host.RunFor(0.5f);
        var code = Find<CodeButtons>()!._CODE;
        Assert.Contains(EngineObject.FindObjectsOfType<Message>(), m => m._textTmp!.Value == code);
        Assert.Equal(1, BackPackService._GetItemCount("grPaperCode"));
    }

    /// <summary>Every item class that does something when used from the backpack, against its Use button.</summary>
    [Fact]
    public void Every_item_whose_backpack_use_does_something_shows_the_Use_button_and_no_other_does()
    {
        var ids = ItemTable.Rows.Select(r => r.id).Concat(QuestItemTable.Rows.Select(r => r.id));
        var wrong = new List<string>();
        foreach (var id in ids)
        {
            var item = Resources.Load(Objects._GetPathObject(id))!.GetComponent<Objects>()!;
            var use = item.GetType().GetMethod(nameof(Objects._ActionInBackpack), BindingFlags.Public | BindingFlags.Instance)!;
            // the base use only takes one away: nothing a player asks for
            bool doesSomething = use.DeclaringType != typeof(Objects);
            if (item.backPackUse != doesSomething) wrong.Add($"{id} ({item.GetType().Name}): backPackUse {item.backPackUse}");
        }
        Assert.Empty(wrong);
    }
}
