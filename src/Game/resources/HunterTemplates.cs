/*
 * Registers builders for the hunters and what surrounds them, and puts the level together from
 * embedded data. The playable hunter and its kill scene both start from Model, which turns a Look
 * into a box figure with an animator and hands out the head's renderer; the callers then add a
 * second, angry material for that head. The intro's actors take a simpler route through
 * PromoActor. Register comes before BuildLevel, because the level's data refers to templates by
 * path and those it can't resolve are only logged.
 */
using Engine;

namespace Game;

/// <summary>
/// The escape game's own templates: the two hunters, their kill scenes, the chase music and the
/// laughs, the hit effect, the player's skin of this game, and the level scene "Game" from its data.
/// </summary>
public static class HunterTemplates
{
    /// <summary>
    /// Handed to each hunter's Damage zone as a path, so the effect is looked up by name and not
    /// referenced directly.
    /// </summary>
    public const string PathHitFx = "__Matrel/FX/HitBlood";
    /// <summary>
    /// The name of an embedded resource, with dots and not slashes. It has to match the name in the
    /// assembly, or ReadLevel throws.
    /// </summary>
    public const string LevelData = "Game.resources.levels.Game.json";
    /// <summary>The intro's two actors: the old man who walks down the hall, the old woman who strikes.</summary>
    public const string PathPromoGrandPa = "Characters/Promo/GrandPa";
    public const string PathPromoMatrel = "Characters/Promo/Matrel";

    /// <summary>
    /// The flags a hunter's animator controller is made with. KillScene switches on "attack" by
    /// name, so that entry must stay.
    /// </summary>
    private static readonly string[] HunterFlags = { "idle", "idleWeapon", "walkWeapon", "attack", "death" };

    /// <summary>Looks of a hunter: body, skin, legs, hair and the angry head.</summary>
    private sealed record Look(string Name, Color Body, Color Skin, Color Legs, Color Hair, Color Angry, bool Woman);

    /// <summary>
    /// The name is used beyond the root object: "Matrel" also gives the animator controller its
    /// name, the materials "MatrelHead" and "MatrelHeadAngry", and the kill scene "MatrelKill".
    /// </summary>
    private static readonly Look Woman = new("Matrel", new Color(0.36f, 0.12f, 0.2f), new Color(0.86f, 0.78f, 0.7f),
        new Color(0.15f, 0.1f, 0.12f), new Color(0.82f, 0.82f, 0.85f), new Color(0.75f, 0.18f, 0.15f), true);

    private static readonly Look OldMan = new("GrandPa", new Color(0.42f, 0.3f, 0.18f), new Color(0.8f, 0.66f, 0.56f),
        new Color(0.32f, 0.34f, 0.38f), new Color(0.92f, 0.92f, 0.92f), new Color(0.72f, 0.2f, 0.12f), false);

    /// <summary>
    /// Objects are made later by the builders, but the music, the laugh clips and the two skin
    /// materials are created during this call.
    /// </summary>
    public static void Register()
    {
        Resources.Register(SnManiac0.PathTemplate, () => Hunter<SnManiac0>(Woman));
        Resources.Register(PathPromoGrandPa, () => PromoActor("GrandPa", new Color(0.25f, 0.28f, 0.22f), new Color(0.85f, 0.7f, 0.6f)));
        Resources.Register(PathPromoMatrel, PromoMatrelActor);
        Resources.Register(Grandpa.PathTemplate, () => Hunter<Grandpa>(OldMan));
        Resources.Register(SnManiac0.PathKill, () => KillScene<ManiacPromoKillCamera>(Woman));
        Resources.Register(Grandpa.PathKill, () => KillScene<ManiacPromoKillCamera1>(OldMan));
        Resources.Register(PathHitFx, () =>
        {
            var go = new GameObject("HitBlood");
            var fx = go.AddComponent<ParticleEffect>();
            fx.Count = 14;
            fx.Lifetime = 0.6f;
            fx.Color = new Color(0.6f, 0.02f, 0.02f);
            fx.Size = 0.07f;
            fx.Speed = 1.6f;
            fx.Gravity = 6f;
            return go;
        });
        // Made once outside the builder, so each music object plays the same clip and none has to
        // generate it again.
        var music = AudioClip.MusicLoop("MusicPresledovanie", 150f, new[] { 45, 48, 45, 51, 45, 48, 44, 47 }, 0.35f);
        Resources.Register(HunterBots.PathMusic, () =>
        {
            var go = new GameObject("MusicPresledovanie");
            var src = go.AddComponent<AudioSource>();
            src.Clip = music;
            src.Loop = true;
            // Starts silent: the loop is heard only once the volume is raised, and the component
            // added next holds the source for that.
            src.Volume = 0f;
            go.AddComponent<MusicPresledovanie>().audioSource = src;
            return go;
        });
        // The two laughs differ in length and seed, so the generated noise is not the same for
        // both.
        Laugh(Grandpa.PathLaugh, 0.9f, 11);
        Laugh(ManiacPromoKillCamera.PathLaugh, 1.1f, 23);
        Resources.Register(LoadGameMatrel0.PathSkin, () =>
        {
            var go = new GameObject("SkinMan0");
            var d = go.AddComponent<SkinData>();
            d.nameSkin = "Man0";
            d.lifes = 3;
            d.jumpHeight = 6.5f;
            d.isMan = true;
            d.stateUnlock = true;
            d.coolDown = 4f;
            d.power = 1f;
            return go;
        });
        // The path of the skin's object is used again for its head material, registered as an
        // asset; the body's material takes the same path with "_" added. Changing the path moves
        // all three.
        Resources.RegisterAsset(LoadGameMatrel0.PathSkin, new Material("Man0Head") { Color = new Color(0.9f, 0.74f, 0.6f) });
        Resources.RegisterAsset(LoadGameMatrel0.PathSkin + "_", new Material("Man0Body") { Color = new Color(0.28f, 0.45f, 0.3f) });
    }

    private static void Laugh(string path, float seconds, int seed)
    {
        // Named after the last part of the path: "A/B/Laugh" gives "Laugh". Without a slash
        // LastIndexOf returns -1, so the slice starts at 0 and keeps the whole path. The clip is
        // made once and shared by the objects built later.
        var clip = AudioClip.NoiseBurst(seconds, 0.6f, seed, name: path[(path.LastIndexOf('/') + 1)..]);
        Resources.Register(path, () =>
        {
            var go = new GameObject(clip.Name);
            go.AddComponent<AudioSource>().Clip = clip;
            go.AddComponent<PlayAndDestroy>();
            return go;
        });
    }

    /// <summary>A box-built hunter model; the woman wears a long skirt and a bun, the old man a beard and a flat cap.</summary>
    private static GameObject Model(Look look, out Renderer head)
    {
        var model = ModelBuilder.BoxCharacter("Model", look.Body, look.Skin, look.Legs);
        // The figure's own colliders go at once, inactive parts included, so a hunter is hit
        // through the single box that Hunter adds and not through its limbs.
        foreach (var c in model.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        // Both bones are required: a figure without them fails below when parts are attached.
        var headBone = model.Transform.FindDeep(CharacterBones.Head)!;
        var hips = model.Transform.FindDeep(CharacterBones.Hips)!;
        if (look.Woman)
        {
            // Clothes, hair and face parts hang on bones, so they follow the animation. The skirt,
            // 0.7 high and centred 0.35 below the hips, reaches from the hips down to 0.7 beneath
            // them.
            ModelBuilder.Primitive(PrimitiveKind.Box, "Skirt", hips, new Vector3(0f, -0.35f, 0f), new Vector3(0.5f, 0.7f, 0.34f), look.Body);
            ModelBuilder.Primitive(PrimitiveKind.Box, "Bun", headBone, new Vector3(0f, 0.3f, -0.1f), new Vector3(0.16f, 0.14f, 0.14f), look.Hair);
            ModelBuilder.Primitive(PrimitiveKind.Box, "Hair", headBone, new Vector3(0f, 0.26f, -0.02f), new Vector3(0.27f, 0.06f, 0.27f), look.Hair);
            ModelBuilder.Primitive(PrimitiveKind.Box, "Apron", model.Transform.FindDeep(CharacterBones.Torso)!, new Vector3(0f, 0.2f, 0.13f), new Vector3(0.32f, 0.4f, 0.02f), new Color(0.8f, 0.78f, 0.7f));
        }
        else
        {
            ModelBuilder.Primitive(PrimitiveKind.Box, "Beard", headBone, new Vector3(0f, 0.02f, 0.12f), new Vector3(0.22f, 0.12f, 0.05f), look.Hair);
            ModelBuilder.Primitive(PrimitiveKind.Box, "Cap", headBone, new Vector3(0f, 0.3f, 0.03f), new Vector3(0.28f, 0.06f, 0.32f), new Color(0.25f, 0.22f, 0.2f));
            ModelBuilder.Primitive(PrimitiveKind.Box, "Glasses", headBone, new Vector3(0f, 0.16f, 0.13f), new Vector3(0.2f, 0.04f, 0.02f), new Color(0.1f, 0.1f, 0.1f));
        }
        foreach (float x in new[] { -0.06f, 0.06f })
            ModelBuilder.Primitive(PrimitiveKind.Box, "Eye", headBone, new Vector3(x, 0.17f, 0.126f), new Vector3(0.045f, 0.03f, 0.01f), new Color(0.08f, 0.05f, 0.05f));
        head = model.Transform.FindDeep("HeadMesh")!.GameObject.GetComponent<Renderer>()!;
        // the head is drawn from its material, so the calm and angry materials show
        head.ResetColor();
        // A new material for each model, so recolouring one hunter's head leaves the others alone.
        // Callers read it back from the renderer as the calm material.
        head.Material = new Material(look.Name + "Head", look.Skin);
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter(look.Name, HunterFlags);
        return model;
    }

    private static GameObject Hunter<T>(Look look) where T : HunterBots, new()
    {
        int layer = Layers.NameToLayer("BotEnemy");
        // Tag and layer are set on the root, the object that also carries the hit box and the
        // damage zone.
        var root = new GameObject(look.Name) { Tag = CharacterTags.BotEnemy, Layer = layer };
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.3f;
        agent.Height = 2f;
        agent.AngularSpeed = 360f;
        var hitBox = root.AddComponent<BoxCollider>();
        // Half of the 1.8 height, so the box stands on the root's origin and spans 0 to 1.8.
        hitBox.Center = new Vector3(0f, 0.9f, 0f);
        hitBox.Size = new Vector3(0.55f, 1.8f, 0.45f);
        var zone = root.AddComponent<Damage>();
        zone._FX = PathHitFx;
        var model = Model(look, out var head);
        model.Transform.SetParent(root.Transform, false);
        var eye = new GameObject("Eye");
        eye.Transform.SetParent(root.Transform, false);
        // A separate point at head height, slightly ahead of the middle. It hangs on the root and
        // not on the head bone, so animation does not shift it.
        eye.Transform.LocalPosition = new Vector3(0f, 1.62f, 0.12f);
        // Added after the agent, hit box, damage zone and model are in place; its references are
        // filled straight afterwards.
        var hunter = root.AddComponent<T>();
        hunter._Model = model;
        hunter._Eye = eye;
        hunter._MeshRendererHead = head;
        hunter._NormMaterial = head.Material;
        hunter._Badmaterial = new Material(look.Name + "HeadAngry", look.Angry);
        hunter._BoxColliders = new[] { hitBox };
        hunter._HeadLookAt = model.GetComponent<Animator>();
        // Both hunters get the same life and speed here; only the look and the component type tell
        // them apart.
        hunter._valueLifes = 100;
        hunter._ValueSpeed = 2.5f;
        return root;
    }

    /// <summary>
    /// Builds a self-contained scene: the hunter held in its attack pose, with its own camera and
    /// lamp under one root. It has no agent, hit box or damage zone, unlike Hunter.
    /// </summary>
    private static GameObject KillScene<TCamera>(Look look) where TCamera : ManiacPromoKillCamera, new()
    {
        var root = new GameObject(look.Name + "Kill");
        var model = Model(look, out var head);
        model.Transform.SetParent(root.Transform, false);
        model.GetComponent<Animator>()!.SetOnly("attack");
        var camGo = new GameObject("KillCamera") { Layer = Layers.IgnoreRaycast };
        camGo.Transform.SetParent(root.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0.15f, 1.6f, 1.55f);
        // The camera stands in front of the hunter, so a yaw of 180 would look straight back. The
        // other 6 degrees make up for the 0.15 sideways shift: over 1.55 they carry the view about
        // 0.16 across, almost onto the hunter's middle.
        camGo.Transform.LocalRotation = Mathx.Euler(4f, 186f, 0f);
        var cam = camGo.AddComponent<Camera>();
        // A high depth draws this view over cameras with a lower one, such as a player's camera
        // left running.
        cam.Depth = 20;
        cam.FieldOfView = 62f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 60f;
        // Gives the camera a body for collisions, while its layer keeps ordinary ray casts from
        // hitting it.
        camGo.AddComponent<SphereCollider>().Radius = 0.12f;
        var lamp = new GameObject("KillLight");
        lamp.Transform.SetParent(root.Transform, false);
        lamp.Transform.LocalPosition = new Vector3(0.3f, 2.2f, 0.9f);
        var light = lamp.AddComponent<Light>();
        light.Color = new Color(1f, 0.55f, 0.45f);
        light.Range = 5f;
        light.Intensity = 1.2f;
        root.AddComponent<ManiacPromoKill>();
        var part = root.AddComponent<TCamera>();
        part._Camera = camGo;
        part._MainObject = root;
        part._MeshRendererHead = head;
        part._NormMaterial = head.Material;
        part._Badmaterial = new Material(look.Name + "KillHeadAngry", look.Angry);
        return root;
    }

    /// <summary>
    /// Plain figure with only idle and walk flags. Unlike Model, it leaves the colliders of the box
    /// figure as they are and adds no clothes or face.
    /// </summary>
    private static GameObject PromoActor(string name, Color body, Color skin)
    {
        var model = ModelBuilder.BoxCharacter(name, body, skin, new Color(0.15f, 0.15f, 0.18f));
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter(name, "idle", "walk");
        return model;
    }

    private static GameObject PromoMatrelActor()
    {
        var matrel = PromoActor("Matrel", new Color(0.35f, 0.12f, 0.15f), new Color(0.8f, 0.68f, 0.6f));
        matrel.AddComponent<NavMeshAgent>().Speed = 1.3f;
        var hunter = matrel.AddComponent<PromoMatrel>();
        hunter._Animator = matrel.GetComponent<Animator>();
        var head = matrel.Transform.FindDeep("HeadMesh");
        // A missing head mesh leaves the renderer null and the actor is still built, whereas Model
        // insists on it.
        hunter._skinnedMeshRenderer = head ? head!.GameObject.GetComponent<MeshRenderer>() : null;
        hunter._materialFaceMatrel = new Material("FaceMatrel") { Color = new Color(0.7f, 0.1f, 0.1f), Emission = new Color(0.5f, 0f, 0f) };
        return matrel;
    }

    /// <summary>The level's data file as embedded in the game.</summary>
    public static byte[] ReadLevel()
    {
        // The lookup returns null for an unknown name, so this stops with the resource's name in
        // the message before anything reads the stream.
        using var s = typeof(HunterTemplates).Assembly.GetManifestResourceStream(LevelData)
            ?? throw new InvalidOperationException("level data not embedded: " + LevelData);
        // The stream is copied out in full, so the returned array stays valid after both streams
        // are disposed.
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The level "Game": the house from its data file.</summary>
    public static Dictionary<string, GameObject> BuildLevel()
    {
        // Parse collects here the names it has no class or template for. Each is logged and the
        // build carries on, so the level appears with those places left out.
        var missing = new List<string>();
        var level = SceneDescription.Parse(ReadLevel(), missing);
        foreach (var m in missing) Debug.Log("scene data: no class or template " + m + " yet; its places stay in the data");
        var objects = SceneDescription.Build(level);
        // the hint's rewarded ad and the life-lost window's interstitial go through this scene's facade
        var boot = EngineObject.FindObjectOfType<LoadGame>();
        ServicesBoot.PlaceAds("Game", boot ? boot!.GameObject : new GameObject("GameScene"));
        // the settings button in the top right corner, as in the menus
        var canvas = UiKit.Canvas("CanvasLevel", 25);
        // The button gets an empty action first, because its real handler belongs to a component
        // that sits on the button itself and can be added only once the button exists. The next
        // line binds it.
        var setup = UiKit.Pin(UiKit.Translated(UiKit.Button(canvas.Transform, "ButtonSetup", "", 510, 300, 240, 56, () => { }), 11), 1, 1);
        UiKit.Bind(setup, setup.AddComponent<SetupIco>()._CLick);
        canvas.AddComponent<LevelCursorKey>();
        // Holds only what was built from the data; the settings canvas and a "GameScene" made
        // above are not added to it.
        return objects;
    }
}
