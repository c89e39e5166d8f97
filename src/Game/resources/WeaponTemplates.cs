/*
 * Fills the resource table with what the weapon and tool HUDs load by path: two painted masks, HUD
 * builders, small effect objects and generated sounds. Register is the entry point and has to run
 * before those paths are loaded. Apart from the scope, which is a plain rect, each HUD builder
 * starts from HudCanvas, adds the component that drives the HUD, then hands it the child objects
 * it works on and binds any phone buttons to its methods. The overlays name their masks only by
 * path, so they rely on the two assets Register stores. No state is kept between calls; a builder
 * makes new objects each time.
 */
using Engine;

namespace Game;

/// <summary>Templates of the weapon and tool HUDs, their effects and sounds, and the shooting manager.</summary>
public static class WeaponTemplates
{
    /// <summary>
    /// A constant alias of the detector's own path, so the template registered here and the code
    /// using PathFind share one string.
    /// </summary>
    public const string PathTreasureFind = CanvasMetalDetector.PathFind;

    /// <summary>
    /// Slightly see-through, so the world shows behind the phone buttons; it replaces the colour
    /// UiKit.Button gives them.
    /// </summary>
    private static readonly Color ButtonColour = new(0.16f, 0.18f, 0.22f, 0.78f);
    /// <summary>
    /// Inside this class the bare name Panel is this colour; the method that builds a panel has to
    /// be written UiKit.Panel.
    /// </summary>
    private static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.72f);

    /// <summary>
    /// The builders are passed as delegates and run when an object is wanted, but the two Mask
    /// calls are arguments and so run right here. Paths come from constants on the classes that use
    /// them, which keeps registration and loading on the same string.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterAsset(PathScopeMask, Mask(256, (u, v) => Disc(u, v, 0.5f, 0.5f, 0.48f)));
        // Binoculars draw this square sprite 1440 x 720, twice as wide as high, so u is doubled to
        // keep the circles round. Min joins the two discs into one window: their centres are 0.76
        // apart, less than two radii (0.92), so they overlap. Halving the distance matches the
        // doubled u, which makes the soft rim one sprite pixel wide from side to side.
        Resources.RegisterAsset(PathLensMask, Mask(256, (u, v) => MathF.Min(Disc(u * 2f, v, 0.62f, 0.5f, 0.46f), Disc(u * 2f, v, 1.38f, 0.5f, 0.46f)) / 2f));
        Resources.Register(CanvasShoot.PathTemplate, BuildPanelShoot);
        Resources.Register(ZoomWeapon.PathTemplate, BuildZoom);
        Resources.Register(toolWeaponCanvas.PathTemplate, BuildMeleeHud);
        Resources.Register(CanvasShootGrenade.PathTemplate, BuildGrenadeHud);
        Resources.Register(BinokolCanvas.PathTemplate, BuildBinoculars);
        Resources.Register(CanvasMetalDetector.PathTemplate, BuildDetector);
        Resources.Register(toolWeaponCanvas.PathHitVolume, BuildMeleeVolume);
        Resources.Register(CanvasShoot.PathGunSpark, () => Effect("GunSpark", PrimitiveKind.Sphere, new Vector3(0.08f, 0.08f, 0.08f), new Color(1f, 0.85f, 0.3f), 0.06f));
        Resources.Register(CanvasShoot.PathBulletMissing, () => Effect("BulletMissing", PrimitiveKind.Box, new Vector3(0.06f, 0.06f, 0.06f), new Color(0.25f, 0.22f, 0.2f), 3f));
        Resources.Register(CanvasShoot.PathTrail, BuildTrail);
        Resources.Register(BinokolCanvas.PathMark, () => Effect("Mark", PrimitiveKind.Sphere, new Vector3(0.25f, 0.25f, 0.25f), new Color(1f, 0.15f, 0.1f), -1f));
        Resources.Register(PathTreasureFind, () => Effect("KychkaFind", PrimitiveKind.Box, new Vector3(0.6f, 0.4f, 0.4f), new Color(0.85f, 0.65f, 0.1f), -1f));
        // Registered only when nothing holds this path yet, so a smoke that is already there wins.
        // The other registrations here make no such check.
        if (!Resources.Exists(SphereDamageBoom.PathSmoke))
            Resources.Register(SphereDamageBoom.PathSmoke, () => Effect("Smoke", PrimitiveKind.Sphere, new Vector3(2.5f, 2.5f, 2.5f), new Color(0.35f, 0.35f, 0.35f, 0.8f), 1.5f));
        Resources.Register(ManagerBotsShooting.PathTemplate, () => new GameObject("ManagerBotsShooting", typeof(ManagerBotsShooting)));

        // C# gives each pass of the loop its own type and seed, so every delegate keeps its own
        // pair even though it runs later. For example "shotguns" goes under PathSounds +
        // "shotguns" with seed 12 and 0.22, while "smgs" gets seed 13 and 0.12. The names have to
        // match the suffixes that are added to PathSounds when a shot is played.
        foreach (var (type, seed) in new[] { ("pistols", 11), ("shotguns", 12), ("smgs", 13), ("assaults", 14), ("snipers", 15) })
            Sound(CanvasShoot.PathSounds + type, () => AudioClip.NoiseBurst(type == "shotguns" || type == "snipers" ? 0.22f : 0.12f, 0.8f, seed, name: type));
        Sound(CanvasShoot.PathSilenced, () => AudioClip.NoiseBurst(0.06f, 0.3f, 16, name: "silenced"));
        Sound(CanvasShoot.PathBulletDrop, () => AudioClip.Tone(2400f, 0.04f, 0.15f, name: "BulletDrop"), pooled: true);
        Sound(CanvasShoot.PathReload, () => AudioClip.Click(0.5f, name: "gun-reload"));
        Sound(SphereDamageBoom.PathExplosion, () => AudioClip.NoiseBurst(0.6f, 1f, 17, name: "ExplosionG"));
    }

    /// <summary>
    /// One door for the weapon sounds, so that they share a spatialBlend of 1; the pooled flag is
    /// passed on unchanged.
    /// </summary>
    private static void Sound(string path, Func<AudioClip> clip, bool pooled = false) =>
        RoadTemplates.RegisterSound(path, clip, spatialBlend: 1f, pooled: pooled);

    /// <summary>A coloured primitive without a collider that removes itself after its life (none: it stays).</summary>
    private static GameObject Effect(string name, PrimitiveKind kind, Vector3 size, Color colour, float life)
    {
        var go = ModelBuilder.Primitive(kind, name, null, Vector3.Zero, size, colour);
        // The colliders, those of inactive children included, go at once rather than later, so the
        // object is already without them when it is returned and cannot stop a shot or a player.
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        go.Layer = Layers.NameToLayer("Ignore Raycast");
        // A life of zero or less adds no timer. The binocular mark and the treasure pass -1 and
        // therefore stay until other code removes them; the gun spark passes 0.06.
        if (life > 0f) go.AddComponent<DestroyObject>()._TimeLeft = life;
        return go;
    }

    /// <summary>
    /// The streak is a thin box 0.9 long on the z axis and centred on the root, so it reaches 0.45
    /// ahead and behind; turning the root along its z axis aims it. Only the streak has a mesh,
    /// while the component sits on the root and moves both.
    /// </summary>
    private static GameObject BuildTrail()
    {
        var root = new GameObject("FX_Bullet_Trail_Mesh") { Layer = Layers.NameToLayer("Ignore Raycast") };
        var streak = ModelBuilder.Primitive(PrimitiveKind.Box, "Streak", root.Transform, Vector3.Zero, new Vector3(0.02f, 0.02f, 0.9f), new Color(1f, 0.9f, 0.5f));
        foreach (var c in streak.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        root.AddComponent<QelBulletTrail>();
        return root;
    }

    /// <summary>
    /// An invisible 0.8 cube around its origin. As a trigger it reports overlaps instead of pushing
    /// things away, and it is fully set up before DamageMeleeWeapon is added beside it.
    /// </summary>
    private static GameObject BuildMeleeVolume()
    {
        var go = new GameObject("DamageMeleeWeapon") { Layer = Layers.NameToLayer("Ignore Raycast") };
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 0.8f, 0.8f);
        box.IsTrigger = true;
        go.AddComponent<DamageMeleeWeapon>();
        return go;
    }

    /// <summary>A rounded backdrop pinned to the top right corner that lets the pointer through.</summary>
    private static GameObject CornerBox(Transform parent, string name, float x, float y, float w, float h)
    {
        var box = UiKit.Panel(parent, name, Panel, x, y, w, h);
        // Pin reads the position as an offset from the centre and rewrites it as one from the
        // corner, so it must run once, after placing. The weapon box at (470, 300) becomes (-170,
        // -60): with half sizes 150 and 48 it keeps 20 units to the right edge and 12 to the top.
        UiKit.Pin(box, 1f, 1f);
        var img = box.GetComponent<Image>()!;
        img.Sprite = "UI/RoundedPanel";
        // UiKit.Panel leaves its image catching the pointer, unlike UiKit.Image, so it has to be
        // turned off here.
        img.RaycastTarget = false;
        return box;
    }

    /// <summary>
    /// UiKit.Canvas makes a canvas that blocks input, which would cut the player off from the game
    /// while a HUD is up, so that is undone here. Order 25 keeps the HUD below the container window
    /// (30) and the gift window (40).
    /// </summary>
    private static GameObject HudCanvas(string name)
    {
        var root = UiKit.Canvas(name, 25);
        root.GetComponent<Canvas>()!.BlocksInput = false;
        return root;
    }

    /// <summary>A round phone button at a corner offset, with a caption.</summary>
    private static GameObject PhoneButton(Transform parent, string name, string caption, float x, float y, float size, Action? onClick)
    {
        // UiKit.Button needs a handler, so null becomes an empty one. The fire button uses this,
        // as it listens for press and release instead of a click.
        var b = UiKit.Button(parent, name, caption, x, y, size, size, onClick ?? (() => { }));
        // The bottom right corner: (420, -80) from the centre becomes (-220, 280) from that
        // corner.
        UiKit.Pin(b, 1f, 0f);
        var img = b.GetComponent<Image>()!;
        img.Sprite = "UI/ButtonCircle";
        img.Color = ButtonColour;
        b.AddComponent<MobileOnly>();
        return b;
    }

    /// <summary>
    /// The firearm HUD: the weapon's icon with the reload veil and the magazine count at the lower
    /// right; the fire and reload buttons of the phone layout.
    /// </summary>
    private static GameObject BuildPanelShoot()
    {
        var root = HudCanvas("PanelShoot");
        var hud = root.AddComponent<CanvasShoot>();
        // top right: the lower corners hold the control canvas's sticks and buttons on phones
        var box = CornerBox(root.Transform, "WeaponBox", 470, 300, 300, 96);
        hud.reloadImage = UiKit.Raw(box.Transform, "reloadImage", -70, 0, 140, 80);
        // Same place and size as the icon and made after it, so it lies on top; its alpha of 0.35
        // lets the icon show through. Both span -140 to 0 in the box, and the count takes 10 to
        // 150.
        hud.reloadFill = UiKit.FillBar(box.Transform, "reloadFill", new Color(0.3f, 0.8f, 1f, 0.35f), -70, 0, 140, 80);
        hud.reloadFill.FillAmount = 1f;
        hud._countMagazin = UiKit.Label(box.Transform, "countMagazin", "0/0", 34, 80, 0, 140, 80, new Color(1f, 0.95f, 0.8f));

        var fire = PhoneButton(root.Transform, "ButtonShoot", "FIRE", 420, -80, 170, null);
        hud.shootImage = fire.GetComponent<Image>();
        // Down and up are reported separately, so the HUD can tell a held trigger from a tap,
        // which a single click event could not do.
        var relay = fire.AddComponent<PressRelay>();
        relay.Down = hud._MobileClickShootDown;
        relay.Up = hud._MobileClickShootUp;
        PhoneButton(root.Transform, "ButtonReload", "R", 250, -40, 100, hud._ReloadClick);
        return root;
    }

    /// <summary>The scope: a dark ring with a fine cross drawn while zoomed, and the phone's scope button.</summary>
    private static GameObject BuildZoom()
    {
        var root = new GameObject("ZoomWeapon");
        // This root has no canvas of its own and must be put under one to be drawn. Stretching it
        // to the parent makes the corner used by Pin below the corner of the whole screen.
        RectTransform.Of(root).Stretch();
        var zoom = root.AddComponent<ZoomWeapon>();
        // The mask, bands and cross share one parent, so the scope can be switched as a whole
        // while the button beside it stays.
        var overlay = new GameObject("Scope");
        overlay.Transform.SetParent(root.Transform, false);
        RectTransform.Of(overlay).Stretch();
        Lens(overlay.Transform, 0f);
        zoom._Overlay = overlay;
        // Built like PhoneButton and pinned at (-220, 480) from the corner, straight above the
        // fire button: that one ends 365 up and this one begins at 425.
        var b = UiKit.Button(root.Transform, "ButtonZoom", "ZOOM", 420, 120, 110, 110, () => zoom._Click());
        UiKit.Pin(b, 1f, 0f);
        b.GetComponent<Image>()!.Sprite = "UI/ButtonCircle";
        b.GetComponent<Image>()!.Color = ButtonColour;
        b.AddComponent<MobileOnly>();
        return root;
    }

    /// <summary>
    /// Register stores the masks under these two keys and the overlays set them as Sprite; both
    /// sides must use the constants.
    /// </summary>
    public const string PathScopeMask = "Textures/UI/scope";
    public const string PathLensMask = "Textures/UI/binoculars";

    /// <summary>Black with a clear round window of the given radius (in 0..1 of the sprite), soft over a pixel.</summary>
    private static SpriteImage Mask(int size, Func<float, float, float> distance) => SpriteImage.Paint(size, (u, v) =>
    {
        float d = distance(u, v);
        // The distance times the size is in sprite pixels, so alpha climbs from 0 to 1 between
        // half a pixel inside the rim and half a pixel outside; on the rim it is 0.5. At the
        // scope's side edge, (1, 0.5), the distance is 0.02, or 5.12 pixels, so the sprite is
        // fully black where the bands join it.
        float a = Math.Clamp(0.5f + d * size, 0f, 1f);
        return new Color(0f, 0f, 0f, a);
    });

    /// <summary>
    /// Signed distance to a circle's rim: negative inside, zero on it, positive outside. Mask
    /// relies on that sign to keep the inside clear.
    /// </summary>
    private static float Disc(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;

    /// <summary>The scope's view: a square mask with a round window and a fine cross, dark bands to the sides.</summary>
    private static void Lens(Transform parent, float x)
    {
        var dark = new Color(0f, 0f, 0f, 1f);
        // White leaves the sprite's own black and alpha untouched, as the colour tints it.
        var mask = UiKit.Image(parent, "Mask", Color.White, x, 0, 720, 720);
        mask.GetComponent<Image>()!.Sprite = PathScopeMask;
        // The mask ends at x - 360, which is where this band begins (-1060 + 700); the right one
        // mirrors it.
        UiKit.Image(parent, "Left", dark, x - 1060, 0, 1400, 2200);
        UiKit.Image(parent, "Right", dark, x + 1060, 0, 1400, 2200);
        // The round window is 0.96 x 720 = 691 across, so lines of 700 run just into the dark rim
        // and leave no gap.
        UiKit.Image(parent, "CrossH", new Color(0f, 0f, 0f, 0.85f), x, 0, 700, 2);
        UiKit.Image(parent, "CrossV", new Color(0f, 0f, 0f, 0.85f), x, 0, 2, 700);
    }

    /// <summary>
    /// The attack button has the place and size of the firearm's fire button and the grenade's
    /// throw button, so the main action stays under the same thumb when the weapon changes.
    /// </summary>
    private static GameObject BuildMeleeHud()
    {
        var root = HudCanvas("toolWeaponCanvas");
        var hud = root.AddComponent<toolWeaponCanvas>();
        PhoneButton(root.Transform, "ButtonAttack", "HIT", 420, -80, 170, () => hud._Click());
        return root;
    }

    private static GameObject BuildGrenadeHud()
    {
        var root = HudCanvas("CanvasShootGrenade");
        var hud = root.AddComponent<CanvasShootGrenade>();
        var box = CornerBox(root.Transform, "Box", 540, 300, 120, 96);
        hud._Ico = UiKit.Raw(box.Transform, "Ico", 0, 0, 90, 80);
        PhoneButton(root.Transform, "ButtonThrow", "THROW", 420, -80, 170, () => hud._Shoot());
        return root;
    }

    private static GameObject BuildBinoculars()
    {
        var root = HudCanvas("BinokolCanvas");
        var hud = root.AddComponent<BinokolCanvas>();
        var overlay = new GameObject("Lenses");
        overlay.Transform.SetParent(root.Transform, false);
        RectTransform.Of(overlay).Stretch();
        // The 2:1 size belongs to the doubled u in the lens mask; change one without the other and
        // the circles turn oval. The side bands start at 700, under the last 20 units of the mask,
        // where it is already black.
        var mask = UiKit.Image(overlay.Transform, "Mask", Color.White, 0, 0, 1440, 720);
        mask.GetComponent<Image>()!.Sprite = PathLensMask;
        var dark = new Color(0f, 0f, 0f, 1f);
        UiKit.Image(overlay.Transform, "Left", dark, -1400, 0, 1400, 2200);
        UiKit.Image(overlay.Transform, "Right", dark, 1400, 0, 1400, 2200);
        hud._Overlay = overlay;
        PhoneButton(root.Transform, "ButtonZoom", "ZOOM", 420, -80, 150, () => hud._Click());
        return root;
    }

    /// <summary>The detector: five bars rising left to right over a dark strip at the lower right.</summary>
    private static GameObject BuildDetector()
    {
        var root = HudCanvas("CanvasMetalDetector");
        var hud = root.AddComponent<CanvasMetalDetector>();
        // Pinned to the top right corner at (-160, -70), which leaves 30 units to the side and 10
        // above.
        var box = UiKit.Panel(root.Transform, "Bars", Panel, 480, 290, 260, 120);
        UiKit.Pin(box, 1f, 1f);
        box.GetComponent<Image>()!.Sprite = "UI/RoundedPanel";
        box.GetComponent<Image>()!.RaycastTarget = false;
        for (int i = 0; i < 5; i++)
        {
            float h = 20f + i * 18f;
            // Half the height is added to -44 so that all bars stand on one line. Heights run 20,
            // 38, 56, 74, 92, so the last one tops out at 48, inside the box's 60. The colour goes
            // from green towards orange as i grows.
            var bar = UiKit.Image(box.Transform, "Signal" + i, new Color(0.3f + i * 0.15f, 0.95f - i * 0.12f, 0.25f, 1f), -96 + i * 48, -44 + h / 2f, 34, h);
            // List order is bar order, shortest first, so an index into signals is also a
            // strength.
            hud.signals.Add(bar);
        }
        return root;
    }
}

