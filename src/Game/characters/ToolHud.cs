using Engine;

namespace Game;

/// <summary>What the tool HUDs share: the held-tool record and freeing its HUD slot.</summary>
public abstract class ToolHud : toolCanvas
{
    protected static valueTool? HeldTool => Kivamet._FPSController ? Kivamet._FPSController!._valueTool : null;

    /// <summary>Frees the player's tool HUD slot when it holds this HUD.</summary>
    protected void ReleaseSlot()
    {
        var tool = HeldTool;
        if (tool && tool!._toolCanvas == this) tool._toolCanvas = null;
    }

    protected void Close()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnDestroy() => ReleaseSlot();

    /// <summary>Weapons and tools act only for a player in "normal" outside a pause.</summary>
    protected static bool PlayerBusy() => Kivamet._GamePause || Kivamet._StatePlayer != StatePlayerConst._Norm;
}

