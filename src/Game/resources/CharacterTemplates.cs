/*
 * Builds the player, NPCs, control canvas, damage screens, offer windows and simple sounds out of
 * code, and publishes them under resource paths. Register is the entry point: it hands Resources
 * one factory per path, and a factory assembles a tree of objects, adds the components and fills
 * their public fields with the parts just made. Small helpers such as Point, Anchored,
 * RoundButton, Bar and IdleMan carry the steps that the larger builders repeat. The class holds
 * only constants and two colours, so whatever a built object needs later has to be stored in a
 * component field before its builder returns.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>Templates of the characters subsystem: the player, its HUD and the damage screens.</summary>
public static class CharacterTemplates
{
    /// <summary>
    /// One path serves two lookups in Register: a SkinData record and a head material. The body
    /// material takes the same path with an underscore added, so changing this constant moves all
    /// three together.
    /// </summary>
    public const string PathSkinDefault = PlayerUpgrades.DefaultSkin;
    public const string PathBodyDefault = PlayerUpgrades.DefaultBody;
    /// <summary>A model that wears the player's look, standing idle: the mirror of a changing corner.</summary>
    public const string PathMirrorModel = "Characters/MirrorModel";
    /// <summary>A plain box-built bot with a body a door's zone notices; a scene gives it its walk.</summary>
    public const string PathRoomBot = "Characters/RoomBot";
    /// <summary>A man standing idle, to talk to.</summary>
    public const string PathNeighbour = "Characters/Neighbour";
    /// <summary>The box-built bots a scene file places: soldiers of either side, a civilian, a wanderer.</summary>
    public const string PathSoldierEnemy = "Characters/Bots/SoldierEnemy";
    public const string PathSoldierFriend = "Characters/Bots/SoldierFriend";
    public const string PathCivilian = "Characters/Bots/Civilian";
    public const string PathWanderer = "Characters/Bots/Wanderer";
    /// <summary>The man on City's square who greets and answers questions about the city.</summary>
    public const string PathCityGuide = "Characters/CityGuide";
    /// <summary>A shopper who walks a closed path at the place the server's time of day gives.</summary>
    public const string PathWalker = "Characters/Walker";

    /// <summary>
    /// Shared tint of the use hint, the money panel, the online row and the mirror bar; at alpha
    /// 0.72 the scene still shows through.
    /// </summary>
    private static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.72f);
    private static readonly Color ButtonColour = new(0.16f, 0.18f, 0.22f, 0.78f);

    /// <summary>
    /// Factories are passed as delegates, but the clips are not: Sound makes its clip during this
    /// call, so registration itself pays for synthesising the two effects and the footsteps.
    /// </summary>
    public static void Register()
    {
        Resources.Register(LoadGame.PathMyPlayer, BuildPlayer);
        Resources.Register(LoadGame.PathCanvasControll, BuildControlCanvas);
        Resources.Register(LoadGame.PathFxBlackWhite, BuildFade);
        Resources.Register(ItemFromBag.PathTemplate, BuildItemFromBag);
        // The first number ends up as the text id of the notice and the second as that of the ad
        // button, so for food 77 is the notice and 79 the button.
        Resources.Register(CanvasFoodWant.PathTemplate, () => BuildNeedOffer<CanvasFoodWant>("CanvasFoodWant", SpriteTemplates.Food, 77, 79));
        Resources.Register(CanvasWaterWant.PathTemplate, () => BuildNeedOffer<CanvasWaterWant>("CanvasWaterWant", SpriteTemplates.Water, 74, 76));
        Resources.Register(CanvasEnemyLifes.PathTemplate, BuildEnemyLifes);
        Resources.Register(SetupFPSController.PathBlood, BuildBlood);
        Resources.Register(CanvasBlood.PathItem, BuildBloodItem);
        Resources.Register(SetupFPSController.PathLifeMinus, BuildLifeMinus);
        Resources.Register(Damage.PathDamageNumber, BuildDamageNumber);
        Resources.Register(TriggerMirror.PathWindow, BuildMirrorWindow);
        Resources.Register(PathMirrorModel, BuildMirrorModel);
        Resources.Register(PathRoomBot, BuildRoomBot);
        Resources.Register(PathCityGuide, BuildCityGuide);
        Resources.Register(PathNeighbour, BuildNeighbour);
        // Soldiers are built at the origin with yaw 0, so whoever places them sets the position
        // and turn afterwards. The tag picks the side: BotEnemy gives the red body and the default
        // 300 coins, Bot the green body and no coins.
        Resources.Register(PathSoldierEnemy, () => BotBuilder.Soldier(CharacterTags.BotEnemy, Vector3.Zero).GameObject);
        Resources.Register(PathSoldierFriend, () => BotBuilder.Soldier(CharacterTags.Bot, Vector3.Zero).GameObject);
        Resources.Register(PathCivilian, () => BotBuilder.Civilian(Vector3.Zero).GameObject);
        Resources.Register(PathWanderer, () => BotBuilder.Wanderer(Vector3.Zero).GameObject);
        Resources.Register(PathWalker, BuildWalker);
        Resources.Register(CanvasControll.PathPeopleIcon, () =>
        {
            var rt = UI.CreateObject("CanvasControllPeoplesOnline", null);
            rt.SizeDelta = new Vector2(30f, 30f);
            var img = rt.GameObject.AddComponent<Image>();
            img.Sprite = "UI/PeopleCircle";
            img.Color = new Color(0.5f, 0.85f, 0.5f, 1f);
            img.RaycastTarget = false;
            return rt.GameObject;
        });
        // The agent is named in the constructor, so it is already on the object when BotHelper is
        // added.
        Resources.Register(FPSController.PathBotHelper, () =>
        {
            var go = new GameObject("BotHelper", typeof(NavMeshAgent));
            go.AddComponent<BotHelper>();
            return go;
        });
        // The collider is a trigger, so it reports overlaps without pushing bodies, and the
        // component receives it directly rather than searching for it. No radius is chosen here.
        Resources.Register("Objects/damage/SphereDamageBoom", () =>
        {
            var go = new GameObject("SphereDamageBoom");
            var sphere = go.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            go.AddComponent<SphereDamageBoom>()._SphereCollider = sphere;
            return go;
        });
        Resources.Register(PathSkinDefault, () => SkinRecord("0", lifes: 3, speed: 0f, jump: 6.5f));
        Resources.Register(PathBodyDefault, () => SkinRecord("0body", lifes: 0, speed: 0f, jump: 0f));
        // These two colours repeat the skin and shirt colours that BuildPlayer and
        // BuildMirrorModel give their box models, so the default look matches the model's first
        // colours. Change them in all three places.
        Resources.RegisterAsset(PathSkinDefault, new Material("Skin0Head") { Color = new Color(0.93f, 0.76f, 0.62f) });
        Resources.RegisterAsset(PathSkinDefault + "_", new Material("Skin0Body") { Color = new Color(0.3f, 0.42f, 0.62f) });

        // Without a pooled path these two are flat, non-positional sounds whose object carries
        // PlayAndDestroy.
        Sound(FPSController.PathPunch, () => AudioClip.NoiseBurst(0.12f, 0.7f, seed: 7, name: "punch"));
        Sound(CanvasControll.PathItemSound, () => AudioClip.Tone(880f, 0.08f, 0.35f, name: "item"));
        // The name is a folder in the resource path as well as a label, so it must match what the
        // code asking for footsteps uses. The number is the brightness given to the clip
        // generator.
        var floors = new[] { ("Cement", 0.55f), ("WoodHome", 0.4f), ("Water", 0.8f), ("Stone", 0.65f), ("Grass", 0.3f) };
        foreach (var (floor, brightness) in floors)
            for (int i = 0; i < 4; i++)
            {
                // A for loop has one variable for all its rounds, so a lambda that captured i
                // directly would see later values if it ran late. The copy gives each lambda its
                // own number.
                int v = i;
                // Five floors with four variants give 20 paths, numbered from 0: the last is
                // Sounds/Standart/Steps/Grass/step3. Invariant culture keeps the digits the same
                // whatever the machine's locale.
                string path = "Sounds/Standart/Steps/" + floor + "/step" + v.ToString(CultureInfo.InvariantCulture);
                // The path is passed twice on purpose: once as the key to register and once as the
                // pool key that the spawned object carries.
                Sound(path, () => AudioClip.Footstep(v, brightness), pooled: path);
            }
    }

    // no agent and no bot: every client puts it where the clock says, so nothing is replicated
    private static GameObject BuildWalker()
    {
        // The root carries the path component and the visible model hangs below it, so the walk
        // moves the root while the animation poses the child.
        var root = new GameObject("Walker");
        var model = ModelBuilder.BoxCharacter("Model", new Color(0.2f, 0.55f, 0.6f), new Color(0.93f, 0.76f, 0.62f), new Color(0.25f, 0.25f, 0.3f));
        model.Transform.SetParent(root.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter("Walker", "idle", "walk");
        root.AddComponent<WebNPCPath>()._Animator = animator;
        return root;
    }

    /// <summary>
    /// The tag and the collider sit on the model's own root, with no parent object around it. No
    /// animator or movement is added; the scene supplies those.
    /// </summary>
    private static GameObject BuildRoomBot()
    {
        var bot = ModelBuilder.BoxCharacter("Bot", new Color(0.3f, 0.35f, 0.5f), new Color(0.93f, 0.76f, 0.62f), new Color(0.2f, 0.2f, 0.25f));
        bot.Tag = CharacterTags.Bot;
        // Centred at 0.9 with radius 0.3, the sphere covers heights 0.6 to 1.2, which is waist to
        // chest rather than the whole figure.
        var body = bot.AddComponent<SphereCollider>();
        body.Center = new Vector3(0, 0.9f, 0);
        body.Radius = 0.3f;
        return bot;
    }

    private static GameObject BuildNeighbour() =>
        IdleMan("Neighbour", new Color(0.55f, 0.3f, 0.2f), new Color(0.93f, 0.76f, 0.62f), new Color(0.2f, 0.22f, 0.3f));

    /// <summary>A box-built man standing idle.</summary>
    private static GameObject IdleMan(string name, Color shirt, Color skin, Color trousers)
    {
        // The name is used both for the object and for its animator controller. The controller is
        // assigned before SetOnly is called, because the flag being set is one of the
        // controller's.
        var man = ModelBuilder.BoxCharacter(name, shirt, skin, trousers);
        var animator = man.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter(name, "idle");
        animator.SetOnly("idle");
        return man;
    }

    /// <summary>
    /// A stand-alone copy of the player's look: the MySkin wiring is the same as in BuildPlayer, so
    /// a new renderer or attach point there usually has to be added here too.
    /// </summary>
    private static GameObject BuildMirrorModel()
    {
        var model = ModelBuilder.BoxCharacter("MirrorModel", new Color(0.3f, 0.42f, 0.62f), new Color(0.93f, 0.76f, 0.62f), new Color(0.22f, 0.22f, 0.28f));
        var look = model.AddComponent<MySkin>();
        // The mesh nodes are found by name in the box character. The exclamation mark only quiets
        // the compiler: if ModelBuilder renamed HeadMesh or TorsoMesh, this would throw while the
        // model is being built.
        look._SkinnedMeshHeadMan = model.Transform.FindDeep("HeadMesh")!.GameObject.GetComponent<Renderer>();
        look._SkinnedMeshBody = model.Transform.FindDeep("TorsoMesh")!.GameObject.GetComponent<Renderer>();
        // Hat and hair share the head bone as their attach point, so both follow the head's
        // animation.
        look._pointHat = look._pointHair = model.Transform.FindDeep(CharacterBones.Head);
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter("Mirror", "idle");
        animator.SetOnly("idle");
        return model;
    }

    /// <summary>
    /// Registers a one-shot sound object. The value of pooled decides its kind: null gives a flat
    /// sound with PlayAndDestroy, a path gives a positional one that goes back to the pool under
    /// that path.
    /// </summary>
    private static void Sound(string path, Func<AudioClip> clip, string? pooled = null)
    {
        // A path that is already registered wins, so a sound registered before this one stays in
        // place and no clip is generated for it.
        if (Resources.Exists(path)) return;
        // The clip is made once, outside the factory, and captured by it. Each spawned object
        // therefore plays the same clip instead of synthesising a new one.
        var made = clip();
        Resources.Register(path, () =>
        {
            var go = new GameObject(made.Name);
            var src = go.AddComponent<AudioSource>();
            src.Clip = made;
            // 0 plays at equal strength wherever the listener stands; 1 places the sound in the
            // world, as footsteps need.
            src.SpatialBlend = pooled == null ? 0f : 1f;
            if (pooled == null) go.AddComponent<PlayAndDestroy>();
            else
            {
                // The object carries its own pool key and a time of 1, so the component needs
                // nothing from the code that spawned it. A clip longer than that time would call
                // for a larger value.
                var back = go.AddComponent<DestroyObjectToPool>();
                back.prefabPath = pooled;
                back._TimeLeft = 1f;
            }
            return go;
        });
    }

    /// <summary>
    /// A record is an object that holds data and no visible parts. The name goes into both the
    /// object's name and nameSkin: "0body" gives an object called Skin0body. The values not passed
    /// in are the same for both default records.
    /// </summary>
    private static GameObject SkinRecord(string name, int lifes, float speed, float jump)
    {
        var go = new GameObject("Skin" + name);
        var d = go.AddComponent<SkinData>();
        d.nameSkin = name;
        d.lifes = lifes;
        d.speed = speed;
        d.jumpHeight = jump;
        d.isMan = true;
        d.stateUnlock = true;
        d.coolDown = 4f;
        d.power = 1f;
        return go;
    }

    /// <summary>
    /// Recurses through the children present at the moment of the call. Anything attached later
    /// keeps its own layer, so call it once the tree is complete.
    /// </summary>
    private static void SetLayerDeep(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var c in go.Transform.Children) SetLayerDeep(c.GameObject, layer);
    }

    /// <summary>
    /// The parent is set with false and the position is written afterwards, so the given place is
    /// read in the parent's space and not in the world's.
    /// </summary>
    private static GameObject Point(string name, Transform parent, Vector3 at)
    {
        var p = new GameObject(name);
        p.Transform.SetParent(parent, false);
        p.Transform.LocalPosition = at;
        return p;
    }

    /// <summary>
    /// The player: a capsule body on the "Player" layer with its hit zone, a box-built model on
    /// "Skins" (the view camera leaves that layer out; mirrors and shadows show it), the camera rig
    /// with the view, effects and weapon cameras, the hands and the four attach points.
    /// </summary>
    /// <summary>
    /// A man who talks: greets within 4 m, answers where the bank is, where there is work and what the
    /// tower is, seen through his own camera while his window is open.
    /// </summary>
    private static GameObject BuildCityGuide()
    {
        var man = IdleMan("CityGuide", new Color(0.2f, 0.45f, 0.55f), new Color(0.9f, 0.72f, 0.58f), new Color(0.25f, 0.22f, 0.2f));
        // The model's own colliders go first, at once rather than at the end of the frame, so this
        // loop cannot reach the box and the sphere added below.
        foreach (var c in man.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        // A height of 1.8 centred at 0.9 puts the bottom of the box at the man's feet. This one is
        // solid; the sphere after it is only a trigger.
        var body = man.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Size = new Vector3(0.7f, 1.8f, 0.5f);
        var near = man.AddComponent<SphereCollider>();
        near.Center = new Vector3(0f, 1f, 0f);
        near.Radius = 4f;
        near.IsTrigger = true;
        var npc = man.AddComponent<TalkingNpc>();
        // Takes the first mesh renderer found under the man, so it stands for one part of the box
        // model and not the whole of it.
        npc._MeshRenderer = man.GetComponentInChildren<MeshRenderer>();
        npc._GreetingId = 17;
        npc._Questions = new List<DialogAnswerNpcClass> { new(18, 19, ""), new(20, 21, ""), new(22, 23, "") };
        var cam = new GameObject("GuideCamera");
        cam.Transform.SetParent(man.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0.7f, 1.7f, 1.9f);
        // The camera must be parented and placed before it is aimed, as the direction is worked
        // out from where it stands. TransformPoint turns the height of 1.45 into a world point.
        // From 1.7 high and about 2.02 away on the ground, the view tilts down by roughly 7
        // degrees.
        cam.Transform.LookAt(man.Transform.TransformPoint(new Vector3(0f, 1.45f, 0f)));
        var view = cam.AddComponent<Camera>();
        view.Depth = 5f; // over the player's view while the window is open
        view.FieldOfView = 40f;
        // Switched off before the man is handed out; otherwise its greater depth would put this
        // view over the player's as soon as he appears. The npc keeps the reference for turning it
        // on.
        cam.SetActive(false);
        npc._Camera = cam;
        return man;
    }

    /// <summary>
    /// The root holds the body, the controller scripts and the hit handling; the visible model and
    /// the camera rig are two separate branches below it. FPSController receives references to
    /// nearly all the parts, so a part added here is usually wired to one of its fields as well.
    /// </summary>
    private static GameObject BuildPlayer()
    {
        int playerLayer = Layers.NameToLayer("Player"), skins = Layers.NameToLayer("Skins");
        var root = new GameObject("MyPlayer") { Tag = CharacterTags.Player, Layer = playerLayer };
        var cc = root.AddComponent<CharacterController>();
        cc.Radius = 0.3f;
        cc.Height = 1.6f;
        // Centre, step offset and camera position come from SetupPlayerView instead of being
        // repeated, so an edit there also changes the freshly built player.
        cc.Center = SetupPlayerView._CharacterControllerCenterStay;
        cc.StepOffset = SetupPlayerView.stepOffset;
        var fps = root.AddComponent<FPSController>();
        fps._PlayerUpgrades = root.AddComponent<PlayerUpgrades>();
        fps._valueWeapon = root.AddComponent<valueWeapon>();
        fps._valueTool = root.AddComponent<valueTool>();
        root.AddComponent<Damage>();

        var model = ModelBuilder.BoxCharacter("Model", new Color(0.3f, 0.42f, 0.62f), new Color(0.93f, 0.76f, 0.62f), new Color(0.22f, 0.22f, 0.28f));
        model.Transform.SetParent(root.Transform, false);
        // Collision belongs to the CharacterController on the root. Colliders left on the limbs
        // would sit inside that capsule and could be hit by movement and rays.
        foreach (var c in model.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        var animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.ForCharacter("Player", "idle", "idleSit", "walk", "walkSit", "jump", "idleWeapon", "walkWeapon");
        // Runs after the box model is complete, because it reaches only existing children. A part
        // left off this layer would show up in the player's own view.
        SetLayerDeep(model, skins);
        var skin = model.AddComponent<MySkin>();
        skin._SkinnedMeshHeadMan = model.Transform.FindDeep("HeadMesh")!.GameObject.GetComponent<Renderer>();
        skin._SkinnedMeshBody = model.Transform.FindDeep("TorsoMesh")!.GameObject.GetComponent<Renderer>();
        skin._pointHat = model.Transform.FindDeep(CharacterBones.Head);
        skin._pointHair = skin._pointHat;
        model.AddComponent<ModelSounds>();
        fps._Model = model;

        var rig = Point("CameraR", root.Transform, SetupPlayerView._CameraPosition);
        fps._cameraR = rig.Transform;
        var main = rig.AddComponent<Camera>();
        rig.Tag = "MainCamera";
        main.FieldOfView = 68f;
        main.NearClipPlane = 0.05f;
        main.FarClipPlane = 80f;
        // Shifting 1 by the layer number gives that layer's bit, and the inversion keeps all the
        // others: for layer 3, 1 shifted is 8, and the mask is every bit except 8.
        main.CullingMask = ~(1 << skins);
        fps._cameraMain = main;
        fps._AudioListener = rig.AddComponent<AudioListener>();
        // Added disabled, so it draws nothing until other code enables it. At zero offset it looks
        // from the same place as the main camera.
        var fx = Point("CameraFX", rig.Transform, Vector3.Zero).AddComponent<Camera>();
        fx.Enabled = false;
        fps._cameraFX = fx;
        var shootGo = Point("CameraShoot", rig.Transform, Vector3.Zero);
        var shoot = shootGo.AddComponent<Camera>();
        // Mask, field of view and near plane repeat those of the main camera, so that the two
        // pictures line up; change them together.
        shoot.CullingMask = ~(1 << skins);
        shoot.FieldOfView = 68f;
        shoot.NearClipPlane = 0.05f;
        fps._cameraShoot = shoot;
        // Sits on the child object and not on the rig, so its own transform is that of the weapon
        // camera alone.
        shootGo.AddComponent<CameraShakeTilt>();

        var hands = Point("BodyHand", rig.Transform, new Vector3(0f, -0.3f, 0.35f));
        ModelBuilder.Primitive(PrimitiveKind.Box, "HandR", hands.Transform, new Vector3(0.22f, 0f, 0f), new Vector3(0.09f, 0.09f, 0.4f), new Color(0.93f, 0.76f, 0.62f));
        // The hand hangs right in front of the view, where a collider would get in the way of rays
        // cast from the camera. In depth it runs from 0.15 to 0.55 before the rig, beyond the near
        // plane of 0.05.
        foreach (var c in hands.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        fps._bodyHand = hands;
        // The four attach points are children of the rig, so whatever is held follows the view as
        // it turns. Offsets are in the rig's space: this one is 0.25 right, 0.25 down and 0.45
        // ahead.
        fps._pointWeapon = Point("PointWeapon", rig.Transform, new Vector3(0.25f, -0.25f, 0.45f));
        fps._pointWeaponRifleHead = Point("PointWeaponRifleHead", rig.Transform, new Vector3(0.18f, -0.2f, 0.4f));
        fps._pointWeaponPistolHead = Point("PointWeaponPistolHead", rig.Transform, new Vector3(0.2f, -0.2f, 0.4f));
        fps._pointWeaponMeleeHead = Point("PointWeaponMeleeHead", rig.Transform, new Vector3(0.3f, -0.3f, 0.45f));
        return root;
    }

    /// <summary>
    /// Its order of 900 is far above the 20 to 60 of the other canvases built here, so the fade
    /// covers them.
    /// </summary>
    private static GameObject BuildFade()
    {
        var canvas = UI.CreateCanvas("CanvasFxBlackWhite", 900);
        // A full-screen image would swallow clicks even when transparent, so input blocking is off
        // on the canvas and raycasts are off on the image.
        canvas.BlocksInput = false;
        var image = UI.CreateObject("Image", canvas.Transform);
        image.Stretch();
        var fx = canvas.GameObject.AddComponent<FxBlackWhite>();
        fx.image = image.GameObject.AddComponent<Image>();
        fx.image.Color = Color.Black;
        fx.image.RaycastTarget = false;
        return canvas.GameObject;
    }

    private static GameObject BuildItemFromBag()
    {
        var root = UI.CreateObject("ItemFromBag", null);
        // Both anchors share one point, so SizeDelta is the real size: 260 by 80, centred across
        // the screen and 30% up from its bottom edge.
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0.3f);
        root.SizeDelta = new Vector2(260f, 80f);
        var item = root.GameObject.AddComponent<ItemFromBag>();
        item._Ico = UI.Create<Image>("Ico", root.Transform, new Vector2(70f, 70f), new Vector2(-80f, 0f));
        item._Ico.RaycastTarget = false;
        // The icon spans -115 to -45 and the text -30 to 130, which leaves a gap of 15 and ends
        // exactly at the root's right edge.
        item._Text = UI.Create<Text>("Text", root.Transform, new Vector2(160f, 70f), new Vector2(50f, 0f));
        item._Text.FontSize = 32;
        item._Text.Alignment = TextAnchor.MiddleLeft;
        item._Text.RaycastTarget = false;
        return root.GameObject;
    }

    private static GameObject BuildEnemyLifes()
    {
        var canvas = UI.CreateCanvas("CanvasEnemyLifes", 50);
        canvas.BlocksInput = false;
        var panel = UI.CreateObject("Panel", canvas.Transform);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.92f);
        panel.SizeDelta = new Vector2(500f, 70f);
        var bars = canvas.GameObject.AddComponent<CanvasEnemyLifes>();
        bars.EnemyNameText = UI.Create<Text>("EnemyNameText", panel.Transform, new Vector2(500f, 36f), new Vector2(0f, 18f));
        bars.EnemyNameText.Alignment = TextAnchor.MiddleCenter;
        bars.EnemyNameText.RaycastTarget = false;
        // The dark back has the same size and place as the health bar and is created first, so it
        // is drawn beneath and shows where the bar has emptied.
        var back = UI.Create<Image>("HealthBarBack", panel.Transform, new Vector2(480f, 20f), new Vector2(0f, -18f));
        back.Color = new Color(0f, 0f, 0f, 0.6f);
        back.RaycastTarget = false;
        bars.HealthBarImage = UI.Create<Image>("HealthBarImage", panel.Transform, new Vector2(480f, 20f), new Vector2(0f, -18f));
        bars.HealthBarImage.Color = new Color(0.8f, 0.1f, 0.1f, 1f);
        // The fill amount only has an effect on a filled image; it shortens what is drawn while
        // the rectangle keeps its width.
        bars.HealthBarImage.Type = ImageType.Filled;
        bars.HealthBarImage.FillMethod = FillMethod.Horizontal;
        bars.HealthBarImage.RaycastTarget = false;
        return canvas.GameObject;
    }

    /// <summary>
    /// Pins a corner or edge of the rectangle to the same corner or edge of its parent. Since the
    /// pivot equals the anchor, pos is the distance between the two: anchor (1, 0), pos (-60, 60)
    /// and size 150 cover 60 to 210 from the right and from the bottom. As the anchors coincide,
    /// size is the real size.
    /// </summary>
    private static RectTransform Anchored(RectTransform rt, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A round touch button with an icon; both images belong to the phone layout.</summary>
    private static GameObject RoundButton(Transform parent, string name, string icon, float iconTurn, Vector2 anchor, Vector2 pos, float size, Action onClick, List<Image> mobileImages)
    {
        // The button is made at 0, 0 and Anchored then gives it its true place. The list passed in
        // belongs to the caller and receives the circle and the icon.
        var b = UiKit.Button(parent, name, "", 0, 0, size, size, onClick);
        Anchored(RectTransform.Of(b), anchor, pos, new Vector2(size, size));
        var img = b.GetComponent<Image>()!;
        img.Sprite = "UI/ButtonCircle";
        img.Color = ButtonColour;
        mobileImages.Add(img);
        var ico = UiKit.Image(b.Transform, "Icon", new Color(1f, 1f, 1f, 0.85f), 0, 0, size * 0.45f, size * 0.45f);
        // Only the icon turns, not the button, so one arrow sprite serves jump at 90 degrees and
        // sit at -90.
        ico.Transform.LocalRotation = Mathx.Euler(0f, 0f, iconTurn);
        var icoImg = ico.GetComponent<Image>()!;
        icoImg.Sprite = icon;
        mobileImages.Add(icoImg);
        return b;
    }

    /// <summary>A bar filled from the left with its caption inside; hiding the fill hides the caption too.</summary>
    private static Image Bar(Transform parent, string name, Color colour, float y, string caption, bool withBack)
    {
        if (withBack)
        {
            // The back is 4 larger each way and starts 2 further left and 2 higher, which leaves
            // an even rim of 2 around the bar. It must be created before the bar to be drawn
            // beneath it.
            var back = UiKit.Image(parent, name + "Back", new Color(0f, 0f, 0f, 0.5f), 0, 0, 300, 24);
            Anchored(RectTransform.Of(back), new Vector2(0f, 1f), new Vector2(28f, y + 2f), new Vector2(304f, 28f));
        }
        var bar = UiKit.FillBar(parent, name, colour, 0, 0, 300, 24);
        Anchored(bar.RectTransform, new Vector2(0f, 1f), new Vector2(30f, y), new Vector2(300f, 24f));
        var label = UiKit.Label(bar.Transform, "BarCaption", caption, 17, 0, 0, 280, 24);
        label.Alignment = TextAnchor.MiddleLeft;
        return bar;
    }

    private static void BarIcon(Image bar, string sprite)
    {
        // Measured from the bar's centre: the bar ends at 150 and the icon begins at 166 - 13 =
        // 153, just outside its right end. As a child it is hidden along with the bar.
        var ico = UiKit.Image(bar.Transform, "Icon", Color.White, 166f, 0f, 26f, 26f);
        ico.GetComponent<Image>()!.Sprite = sprite;
    }

    /// <summary>
    /// The control canvas: crosshair, use hint, jump and sit buttons, backpack and chat buttons,
    /// the two sticks of the phone layout, the bars, the money counter and the online-players row.
    /// </summary>
    private static GameObject BuildControlCanvas()
    {
        var canvas = UI.CreateCanvas("CanvasControll", 20);
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Halfway between following the width and following the height, so neither wide nor tall
        // screens distort the layout's scale too far.
        canvas.MatchWidthOrHeight = 0.5f;
        var t = canvas.Transform;
        var cc = canvas.GameObject.AddComponent<CanvasControll>();
        // This is the list owned by CanvasControll, not a copy made here: each Add below extends
        // the set of images that belong to the phone layout.
        var mobile = cc._imagesMobile;

        // the sticks cover the lower halves of the screen: move on the left, look on the right
        var moveArea = UiKit.Image(t, "MoveArea", new Color(0f, 0f, 0f, 0f), 0, 0, 10, 10);
        var mrt = RectTransform.Of(moveArea);
        // With both offsets at zero the rectangle is exactly the anchor box, and the 10 by 10
        // given at creation no longer counts. On a canvas 1000 wide, moving takes 0 to 450 and
        // looking 550 to 1000, with a free strip between.
        mrt.AnchorMin = new Vector2(0f, 0f); mrt.AnchorMax = new Vector2(0.45f, 0.6f); mrt.OffsetMin = mrt.OffsetMax = Vector2.Zero;
        var moveImg = moveArea.GetComponent<Image>()!;
        // The image is fully transparent but must still be a raycast target, or touches on the
        // area would never reach the joystick.
        moveImg.RaycastTarget = true;
        mobile.Add(moveImg);
        var ring = UiKit.Image(moveArea.Transform, "Ring", new Color(1f, 1f, 1f, 0.18f), 0, 0, 260, 260);
        Anchored(RectTransform.Of(ring), new Vector2(0f, 0f), new Vector2(110f, 90f), new Vector2(260f, 260f));
        ring.GetComponent<Image>()!.Sprite = "UI/RingCircle";
        var knob = UiKit.Image(ring.Transform, "Knob", new Color(1f, 1f, 1f, 0.45f), 0, 0, 110, 110);
        knob.GetComponent<Image>()!.Sprite = "UI/KnobCircle";
        // The joystick sits on the large area and not on the ring, so a touch anywhere in the area
        // reaches it. Ring and knob are only the parts it shows; the knob is a child of the ring,
        // so its position is relative to it.
        var move = moveArea.AddComponent<FixedJoystick>();
        move.Background = RectTransform.Of(ring);
        move.Handle = RectTransform.Of(knob);
        cc._ImgFixJoystick = ring.GetComponent<Image>();
        cc._ImgMove = knob.GetComponent<Image>();
        mobile.Add(cc._ImgFixJoystick!);
        mobile.Add(cc._ImgMove!);

        var lookArea = UiKit.Image(t, "LookArea", new Color(0f, 0f, 0f, 0f), 0, 0, 10, 10);
        var lrt = RectTransform.Of(lookArea);
        lrt.AnchorMin = new Vector2(0.55f, 0f); lrt.AnchorMax = new Vector2(1f, 0.75f); lrt.OffsetMin = lrt.OffsetMax = Vector2.Zero;
        var lookImg = lookArea.GetComponent<Image>()!;
        lookImg.RaycastTarget = true;
        mobile.Add(lookImg);
        var lring = UiKit.Image(lookArea.Transform, "Ring", new Color(1f, 1f, 1f, 0.15f), 0, 0, 220, 220);
        lring.GetComponent<Image>()!.Sprite = "UI/RingCircle";
        var lknob = UiKit.Image(lring.Transform, "Knob", new Color(1f, 1f, 1f, 0.4f), 0, 0, 90, 90);
        lknob.GetComponent<Image>()!.Sprite = "UI/KnobCircle";
        // Wired like the move stick, but its ring is left at the area's centre instead of being
        // pinned to a corner.
        var look = lookArea.AddComponent<DynamicJoystick>();
        look.Background = RectTransform.Of(lring);
        look.Handle = RectTransform.Of(lknob);
        mobile.Add(lring.GetComponent<Image>()!);
        mobile.Add(lknob.GetComponent<Image>()!);

        // The buttons need their click handlers before the components exist, since those are added
        // to the buttons themselves. The lambdas capture the variables, not their present null, so
        // by the first click they find the assigned component. The backpack button works the same
        // way.
        ButtobJump? jump = null;
        ButtonSit? sit = null;
        cc._buttonJump = RoundButton(t, "ButtonJump", "UI/ArrowIcon", 90f, new Vector2(1f, 0f), new Vector2(-60f, 60f), 150f, () => jump!._Click(), mobile);
        jump = cc._buttonJump.AddComponent<ButtobJump>();
        // Jump covers 60 to 210 from the right edge and sit 230 to 340, so 20 stays free between
        // them. Resizing one means moving the other.
        cc._buttonSit = RoundButton(t, "ButtonSit", "UI/ArrowIcon", -90f, new Vector2(1f, 0f), new Vector2(-230f, 50f), 110f, () => sit!._Click(), mobile);
        sit = cc._buttonSit.AddComponent<ButtonSit>();
        BackPackOnce? backPackOnce = null;
        cc._buttonBackPack = RoundButton(t, "ButtonBackPack", "UI/PanelIcon", 0f, new Vector2(1f, 0f), new Vector2(-60f, 240f), 110f,
            () => backPackOnce!._ShowBackPack(), mobile);
        backPackOnce = cc._buttonBackPack.AddComponent<BackPackOnce>();
        backPackOnce._image = RectTransform.Of(cc._buttonBackPack);
        cc._buttonChat = RoundButton(t, "ButtonChat", "UI/BubbleCircle", 0f, new Vector2(1f, 1f), new Vector2(-60f, -160f), 90f,
            () => Resources.Spawn(CanvasControll.PathChatHistory), mobile);
        // The flag is read once, while the canvas is being built; a later change does not reach
        // this button through this line.
        cc._buttonChat.SetActive(SetupWeb.ChatIcon);

        var cross = UiKit.Image(t, "Pricel", new Color(1f, 1f, 1f, 0.9f), 0, 0, 9, 9);
        cross.GetComponent<Image>()!.Sprite = "UI/AimCircle";
        cc._Pricel = cross.GetComponent<Image>();
        var hint = UiKit.Panel(t, "HelpButtonClick", Panel, 0, -70, 64, 64);
        hint.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        // The hint lies near the middle of the screen, so it must let touches and clicks pass
        // through.
        hint.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(hint.Transform, "Key", "E", 34, 0, 0, 64, 64);
        cc._helpButtonClick = hint;

        var fpsText = UiKit.Label(t, "FPS", "0", 30, 0, 0, 140, 44, new Color(0.2f, 1f, 0.3f, 1f));
        fpsText.Alignment = TextAnchor.MiddleLeft;
        Anchored(fpsText.RectTransform, new Vector2(0f, 0f), new Vector2(16f, 12f), new Vector2(140f, 44f));
        fpsText.GameObject.AddComponent<FPS>().fpsText = fpsText;
        // The counter component is on the label's own object, so switching that object off hides
        // the text and stops its updates together. CanvasControll keeps the reference for turning
        // it on.
        fpsText.GameObject.SetActive(false);
        cc._FPS = fpsText.GameObject;

        // Rows are placed by their top edge and are 24 high: -30 to -54, -64 to -88 and -94 to
        // -118. A new bar needs a top at or below -124 to keep the spacing.
        var lifes = Bar(t, "Lifes", new Color(0.85f, 0.15f, 0.15f, 1f), -30f, "HP", withBack: true);
        // Lifes, Food and Water each sit on the bar they fill, so disabling a bar's object also
        // stops its component.
        lifes.GameObject.AddComponent<Lifes>()._image = lifes;
        var food = Bar(t, "Food", new Color(0.722f, 0.471f, 0.271f, 1f), -64f, "Food", withBack: false);
        BarIcon(food, SpriteTemplates.Food);
        food.GameObject.AddComponent<Food>()._image = food;
        var water = Bar(t, "Water", new Color(0.396f, 0.788f, 0.788f, 1f), -94f, "Water", withBack: false);
        BarIcon(water, SpriteTemplates.Water);
        water.GameObject.AddComponent<Water>()._image = water;

        var moneyBack = UiKit.Panel(t, "Money", Panel, 0, 0, 200, 48);
        Anchored(RectTransform.Of(moneyBack), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(200f, 48f));
        moneyBack.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        moneyBack.GetComponent<Image>()!.RaycastTarget = false;
        var money = moneyBack.AddComponent<Money>();
        money._text = UiKit.Label(moneyBack.Transform, "Text", "0", 28, 20, 0, 150, 44, new Color(1f, 0.85f, 0.3f));
        var coinIcon = UiKit.Image(moneyBack.Transform, "CoinIcon", Color.White, -70, 0, 30, 30);
        coinIcon.GetComponent<Image>()!.Sprite = SpriteTemplates.Coins;
        // All five coins start at the panel's centre, one over another, and are handed to Money in
        // order of creation.
        for (int i = 0; i < 5; i++)
        {
            var coin = UiKit.Image(moneyBack.Transform, "Coin" + i, Color.White, 0, 0, 28, 28);
            coin.GetComponent<Image>()!.Sprite = SpriteTemplates.Coins;
            money._coins.Add(coin.GetComponent<Image>()!);
        }

        // The top middle is a stack measured down from the screen edge: money takes 20 to 68, the
        // level 76 to 106 and the online row 112 to 156. Making one taller pushes the ones under
        // it.
        var level = UiKit.Label(t, "Level", "", 22, 0, 0, 240, 30);
        Anchored(level.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(240f, 30f));
        level.GameObject.AddComponent<Level>()._textValue = level;

        var scroll = UiKit.Panel(t, "IcoScrollViewPeoples", Panel, 0, 0, 420, 44);
        Anchored(RectTransform.Of(scroll), new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(420f, 44f));
        scroll.GetComponent<Image>()!.RaycastTarget = false;
        cc.IcoScrollViewPeoples = scroll;
        // An empty point 60 in from the left end of the 420-wide row; the count sits at the other
        // end, from 155 to 205 of the 210 on that side.
        cc.ContentPeoplesOnline = UiKit.Point(scroll.Transform, "ContentPeoplesOnline", -150, 0);
        cc.TextPeoplesOnline = UiKit.Label(scroll.Transform, "TextPeoplesOnline", "1", 22, 180, 0, 50, 40);
        return canvas.GameObject;
    }

    private static GameObject BuildBlood()
    {
        var canvas = UI.CreateCanvas("CanvasBlood", 40);
        canvas.BlocksInput = false;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var area = UI.CreateObject("Area", canvas.Transform);
        area.Stretch();
        var blood = canvas.GameObject.AddComponent<CanvasBlood>();
        // The field gets the stretched area and not the canvas itself, so positions inside it are
        // relative to the full screen rectangle.
        blood._Canvas = area;
        return canvas.GameObject;
    }

    private static GameObject BuildBloodItem()
    {
        // Built without a parent, so the code that spawns it must place it under a canvas before
        // it can be seen.
        var rt = UI.CreateObject("BloodItem", null);
        rt.SizeDelta = new Vector2(520f, 420f);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = "UI/BloodCircle";
        img.Color = new Color(0.55f, 0.02f, 0.02f, 0.75f);
        img.RaycastTarget = false;
        return rt.GameObject;
    }

    private static GameObject BuildLifeMinus()
    {
        var root = UiKit.Canvas("CanvasLifeMinus", 60);
        UiKit.Stretch(root.Transform, "Backdrop", new Color(0f, 0f, 0f, 0.55f));
        var panel = UiKit.Panel(root.Transform, "Panel", new Color(0.1f, 0.1f, 0.13f, 1f), 0, 0, 820, 420);
        panel.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        // The component is added before its text and button because both are stored in its fields
        // and the button's handler calls it.
        var w = root.AddComponent<CanvasLifeMinus>();
        w._Text = UiKit.Label(panel.Transform, "Text", "", 40, 0, 60, 760, 220);
        w._ButtonOk = UiKit.Button(panel.Transform, "ButtonOk", "OK", 0, -130, 260, 80, () => w._CloseWindow());
        return root;
    }

    private static GameObject BuildMirrorWindow()
    {
        var root = UiKit.Canvas("CanvasMirror", 30);
        var w = root.AddComponent<CanvasMirror>();
        // The bar lies 425 to 515 below the centre and no backdrop is added, so the reflection in
        // the middle stays in view.
        var bar = UiKit.Panel(root.Transform, "Bar", Panel, 0, -470, 700, 90);
        bar.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        UiKit.Label(bar.Transform, "Caption", "Mirror", 30, -160, 0, 300, 70);
        UiKit.Button(bar.Transform, "ButtonClose", "X", 290, 0, 70, 70, () => w._Close());
        return root;
    }

    /// <summary>The hunger or thirst window: its need, the notice, a rewarded ad that fills the bar, and a close cross.</summary>
    private static GameObject BuildNeedOffer<T>(string name, string icon, int noticeId, int rewardId) where T : NeedOffer, new()
    {
        var root = UiKit.Canvas(name, 55);
        // Comes before the buttons: w._showAds and w._Close are passed as methods of this
        // instance, so it has to exist by then. The type parameter is what separates the hunger
        // window from the thirst one; the layout is common to both.
        var w = root.AddComponent<T>();
        UiKit.Stretch(root.Transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        var panel = UiKit.Panel(root.Transform, "Panel", new Color(0.13f, 0.15f, 0.19f, 1f), 0, -40, 640, 360);
        UiKit.Image(panel.Transform, "Ico", Color.White, 0, 105, 96, 96).GetComponent<Image>()!.Sprite = icon;
        // The label is created empty, as its words come from the translation with this id.
        UiKit.TranslatedText(UiKit.Label(panel.Transform, "TextNotice", "", 28, 0, 10, 580, 90), noticeId);
        var ads = UiKit.Translated(UiKit.Button(panel.Transform, "ButtonAds", "", 0, -115, 300, 68, w._showAds), rewardId);
        UiKit.Image(ads.Transform, "AdIco", new Color(1f, 0.82f, 0.25f, 1f), -120, 0, 36, 36).GetComponent<Image>()!.Sprite = "Textures/UI/play-arrow";
        w._ButtonAds = ads;
        w._ButtonClose = UiKit.CloseButton(panel.Transform, 290, 150, w._Close);
        return root;
    }

    private static GameObject BuildDamageNumber()
    {
        var go = new GameObject("text3Ddamage");
        var mesh = go.AddComponent<TextMesh3D>();
        // The size in the world comes from both numbers together: a large font drawn at a small
        // scale stays sharp. Raising one without lowering the other makes the number bigger.
        mesh.FontSize = 48;
        mesh.CharacterSize = 0.05f;
        mesh.Anchor = TextAnchor.MiddleCenter;
        go.AddComponent<text3Ddamage>()._TMP_Text = mesh;
        return go;
    }
}
