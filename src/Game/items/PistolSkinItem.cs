/*
 * Using the item trades one plain pistol and one of itself for the item its row names in makes;
 * without a plain pistol it only shows a message and consumes nothing.
 */
namespace Game;

/// <summary>Pistol skin items: swap one plain pistol for the skinned pistol.</summary>
public class PistolSkinItem : TableItem
{
    public const string PlainPistol = "pistolg17";

    public override int _ActionInBackpack(int _IdObjectT)
    {
        if (BackPackService._GetItem(PlainPistol) != null)
        {
            BackPackService._DeleteItem(PlainPistol, 1, false);
            BackPackService._DeleteItem(_Name, 1, false);
            BackPackService._AddItem(Row?.makes ?? "", 1, false, 10000);
        }
        else
        {
            Kivamet._Message(GameServices.FrameworkText(201), 4f, "");
        }
        GameServices.SaveGame?.Invoke();
        // Counted after the deletions, so a spent item is already gone.
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

