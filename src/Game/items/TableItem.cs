using Engine;

namespace Game;

/// <summary>
/// An item whose figures come from its row of the item table. The families below decide what an
/// item does; the item id stays the template name and the backpack key.
/// </summary>
public class TableItem : Objects
{
    /// <summary>The item's row; set when its template is built.</summary>
    public ItemRow? Row;

    public override string _GetInfoAboutItem() => Row == null ? "" : ItemTable.InfoText(Row);
    public override Vector3 _GetScaleFixInHand() => ItemTable.Vec(Row?.scaleInHand, Vector3.One);
    public override Vector3 _GetPositionFixWeb() => ItemTable.Vec(Row?.webPos, Vector3.Zero);
    public override Vector3 _GetRotationFixWeb() => ItemTable.Vec(Row?.webRot, Vector3.Zero);

    /// <summary>Loads a HUD through the template cache, makes a copy and puts its tool HUD in the player's slot.</summary>
    protected static T? OpenToolHud<T>(string path) where T : toolCanvas
    {
        var player = Kivamet._FPSController;
        if (!player) return null;
        var template = PrefabS.instance ? PrefabS.instance!._Load(path) : Resources.Load(path);
        if (!template) return null;
        var hud = Instantiate(template!).GetComponent<T>();
        HeldRecords.Tool(player)!._toolCanvas = hud;
        return hud;
    }
}

