using Engine;

namespace Game;

/// <summary>The local player's held-item records, made on the player's object when it has none yet.</summary>
public static class HeldRecords
{
    public static valueWeapon? Weapon(FPSController? player)
    {
        if (!player) return null;
        if (!player!._valueWeapon) player._valueWeapon = player.GameObject.GetComponent<valueWeapon>() ?? player.GameObject.AddComponent<valueWeapon>();
        return player._valueWeapon;
    }

    public static valueTool? Tool(FPSController? player)
    {
        if (!player) return null;
        if (!player!._valueTool) player._valueTool = player.GameObject.GetComponent<valueTool>() ?? player.GameObject.AddComponent<valueTool>();
        return player._valueTool;
    }

    /// <summary>The open firearm HUD of the local player, or none.</summary>
    public static CanvasShoot? ShootHud(FPSController? player)
    {
        var held = Weapon(player);
        return held && held!._weaponCanvas ? held._weaponCanvas as CanvasShoot : null;
    }

    /// <summary>Frees the player's tool HUD slot when it holds this HUD (a closing HUD does so at once).</summary>
    public static void ReleaseToolHud(toolCanvas hud)
    {
        var tool = Tool(Kivamet._FPSController);
        if (tool && tool!._toolCanvas == hud) tool._toolCanvas = null;
    }
}
