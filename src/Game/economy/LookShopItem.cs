using Engine;

namespace Game;

/// <summary>A cell of a look shop's grid: price, lock mark and the live preview.</summary>
public class LookShopItem : Component
{
    public Text? _Text;
    public Image? _ImageLock;
    public RawImage? _RawImage;

    /// <summary>The lock mark and the price go: the player owns it (or it is free).</summary>
    public void ShowUnlocked()
    {
        if (_ImageLock) _ImageLock!.GameObject.SetActive(false);
        if (_Text) _Text!.GameObject.SetActive(false);
    }
}


/// <summary>A row of the skin window; its record is its own copy, which the window unlocks.</summary>
public class PanelSkinItem : LookShopItem
{
    public string _PrefabMaterialPath = "";
    public CanvasSkins? _SkinsShop;
    public SkinData? _SkinData;

    public void _Click(GameObject row)
    {
        if (_SkinsShop) _SkinsShop!.SelectRow(row);
    }
}

