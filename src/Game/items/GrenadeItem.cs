using Engine;

namespace Game;

/// <summary>The thrown grenade: in hand with the thrown-item HUD; it leaves the backpack when thrown.</summary>
public class GrenadeItem : TableItem
{
    public const string PathHud = "Engine/UI/CanvasShootGrenade";

    public override int _ActionInBackpack(int _IdObjectT)
    {
        _SetTool(0, _IdObjectT);
        var hud = OpenToolHud<CanvasShootGrenade>(PathHud);
        if (hud)
        {
            hud!.nameObject = _Name;
            hud._Radius = Row?.radius ?? 5f;
            hud._Damage = Row?.damage ?? 500;
            // the icon straight from the item's template, not through the cache
            var template = Resources.Load(_GetPathObject(_Name));
            var item = template ? template!.GetComponent<Objects>() : null;
            if (item && hud._Ico) ItemIcons.Show(hud._Ico!, item!._Ico);
        }
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

