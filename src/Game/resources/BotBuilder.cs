using Engine;

namespace Game;

/// <summary>
/// Box-built characters for scenes: a soldier of either side with its gun, a fleeing civilian and a
/// wanderer. Each is made in the scene where it stands (no code spawns them at play).
/// </summary>
public static class BotBuilder
{
    // Bots of one kind share one controller: it holds clips only (the playing state is each
    // animator's), and a crowd posed from one set of clips keeps far less memory hot.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, AnimatorController> Controllers = new();

    private static AnimatorController ControllerFor(string name, string[] flags) =>
        Controllers.GetOrAdd(name + ":" + string.Join(",", flags), _ => AnimatorController.ForCharacter(name, flags));

    private static GameObject Body(string name, string tag, Vector3 at, Color body, Color legs, params string[] flags)
    {
        var root = new GameObject(name) { Tag = tag };
        root.Transform.Position = at;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Height = 1.8f;
        agent.Radius = 0.3f;
        var hit = root.AddComponent<BoxCollider>();
        hit.Size = new Vector3(0.6f, 1.8f, 0.5f);
        hit.Center = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<Damage>();
        var model = ModelBuilder.BoxCharacter("Model", body, new Color(0.93f, 0.76f, 0.62f), legs);
        model.Transform.SetParent(root.Transform, false);
        foreach (var c in model.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        model.AddComponent<Animator>().Controller = ControllerFor(name, flags);
        return root;
    }

    /// <summary>A soldier of a side ("Bot" or "BotEnemy") with a rifle: 100 lives, 10 damage a shot, two shots a second.</summary>
    public static SolderBot Soldier(string tag, Vector3 at, float yaw = 0f, int coins = 300)
    {
        bool friend = tag == CharacterTags.Bot;
        var root = Body(friend ? "SoldierFriend" : "SoldierEnemy", tag, at,
            friend ? new Color(0.25f, 0.45f, 0.3f) : new Color(0.55f, 0.18f, 0.15f), new Color(0.2f, 0.2f, 0.22f),
            "idleWeapon", "walkWeapon", "death");
        root.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        var arm = root.Transform.FindDeep(CharacterBones.ArmR)!;
        var gun = ModelBuilder.Primitive(PrimitiveKind.Box, "Gun", arm, new Vector3(0f, -0.55f, 0.25f), new Vector3(0.06f, 0.1f, 0.6f), new Color(0.12f, 0.12f, 0.12f));
        foreach (var c in gun.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        gun.AddComponent<BoxCollider>();
        var weapon = gun.AddComponent<Weapons>();
        weapon._speedShoot = 0.5f;
        weapon._Damage = 10;
        weapon._typeAmmo = "assaults";
        var muzzle = new GameObject("PointFire");
        muzzle.Transform.SetParent(gun.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        weapon._PointFire = muzzle;
        var eye = new GameObject("Eye");
        eye.Transform.SetParent(root.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0f, 1.55f, 0.35f);

        root.AddComponent<BotShootData>();
        var bot = root.AddComponent<SolderBot>();
        bot._Model = root.Transform.Find("Model")!.GameObject;
        bot._Weapons = weapon;
        bot._Eye = eye;
        bot._valueLifes = 100;
        bot._ValueSpeed = 2.5f;
        bot._Coins = friend ? 0 : coins;
        bot._StayTimePoint = 3f;
        bot._BoxColliders.Add(root.GetComponent<BoxCollider>()!);
        return bot;
    }

    /// <summary>A civilian who runs from enemy soldiers to the run points and hides at the safe points.</summary>
    public static BotAwayFromEnemyV2 Civilian(Vector3 at, string tag = "Untagged")
    {
        var root = Body("Civilian", tag, at, new Color(0.85f, 0.7f, 0.25f), new Color(0.25f, 0.3f, 0.55f), "idle", "walk", "death", "waving");
        var bot = root.AddComponent<BotAwayFromEnemyV2>();
        bot._Model = root.Transform.Find("Model")!.GameObject;
        bot._valueLifes = 60;
        bot._ValueSpeed = 3f;
        bot._BoxColliders.Add(root.GetComponent<BoxCollider>()!);
        return bot;
    }

    /// <summary>A wanderer who strolls to random goals and waves there.</summary>
    public static BotAnyWalk Wanderer(Vector3 at, float yaw = 0f)
    {
        var root = Body("Wanderer", "Untagged", at, new Color(0.45f, 0.35f, 0.7f), new Color(0.3f, 0.25f, 0.2f), "idle", "walk", "waving");
        root.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        var bot = root.AddComponent<BotAnyWalk>();
        bot._Model = root.Transform.Find("Model")!.GameObject;
        bot._valueLifes = 50;
        bot._ValueSpeed = 1.5f;
        return bot;
    }
}
