/*
 * Gives HunterBots its kill scene path and publishes itself in a static field before the base
 * start runs, so code called from there can already find it.
 */
using Engine;

namespace Game;

/// <summary>The old woman.</summary>
public class SnManiac0 : HunterBots
{
    public const string PathTemplate = "__Matrel/Bots/Matrel";
    public const string PathKill = "__Matrel/PromoKill/Matrel/MatrelKill";

    public static SnManiac0? instance;

    protected override string KillScenePath => PathKill;

    protected override void Start()
    {
        instance = this;
        base.Start();
    }

    protected override void OnDestroy() => base.OnDestroy();
}
