/*
 * Shares out target search over time: each Update serves one entry of Kivamet._BotsOnScene and
 * advances a wrapping index. Serve writes its result to the character's _BotShootData, so with ten
 * entries a target is renewed every tenth frame.
 */
using Engine;

namespace Game;

/// <summary>Picks the target of one armed character a frame: the nearest enemy in range and in its field of fire.</summary>
public class ManagerBotsShooting : Component
{
    public const string PathTemplate = "Engine/Bots/ManagerBotsShooting";

    public static ManagerBotsShooting? instance;
    public bool init;
    public int currentBotIndex;

    protected override void Start()
    {
        if (!SceneInstance.Claim(ref instance, this)) return;
        init = true;
    }

    protected override void OnDestroy()
    {
        SceneInstance.Release(ref instance, this);
    }

    protected override void Update()
    {
        var list = Kivamet._BotsOnScene;
        if (list == null || list.Count == 0) return;
        // The list may have shrunk since the last frame, so the index is checked before use.
        if (currentBotIndex >= list.Count) currentBotIndex = 0;
        var bot = list[currentBotIndex];
        if (bot && bot._BotShootData) Serve(bot, list);
        currentBotIndex = (currentBotIndex + 1) % list.Count;
    }

    /// <summary>
    /// Bots aim only at enemies, while enemies aim at bots and the player.
    /// </summary>
    private static bool IsTarget(string own, string other) =>
        own == CharacterTags.Bot ? other == CharacterTags.BotEnemy
        : own == CharacterTags.BotEnemy && (other == CharacterTags.Bot || other == CharacterTags.Player);

    /// <summary>Sets the character's target: strictly within range and strictly inside the half-angle, nearest first.</summary>
    public static void Serve(Bots bot, List<Bots> list)
    {
        var data = bot._BotShootData!;
        string own = bot.GameObject.Tag;
        if (own != CharacterTags.Bot && own != CharacterTags.BotEnemy) return;
        Bots? best = null;
        // Also caps the search: nobody at 999 units or beyond is chosen, whatever _shootDistance
        // says.
        float bestDistance = 999f;
        var at = bot.Transform.Position;
        var forward = bot.Transform.Forward;
        foreach (var other in list)
        {
            if (!other || other == bot || !IsTarget(own, other.GameObject.Tag) || other.GetLifes() <= 0) continue;
            var to = other.Transform.Position - at;
            float d = to.Length();
            if (d >= data._shootDistance || Mathx.Angle(forward, to) >= data._shootAngle) continue;
            // On equal distances the earlier list entry wins.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = other;
            }
        }
        // Writes null when nobody qualifies, which drops the previous target.
        data._TargetShoot = best;
    }
}

