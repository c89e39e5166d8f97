/*
 * Dresses a character model from static resource paths that the MySkin instances share. The look
 * is built once in Start and again at each changeMySkin event: ChangeMySkin sets the materials,
 * picks the male or female meshes from the SkinData record, then spawns hair, hat and mask. That
 * order counts, since a mask may hide the heads and hair that earlier steps have shown. When the
 * model is done, changeMySkinOther is raised. The shadow methods stand apart and reach the
 * player's model through Kivamet.
 */
using System.Collections;
using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>The player's look as resource paths, and a model that rebuilds itself from them.</summary>
public class MySkin : Component
{
    // the statics' defaults are written once, in the reset below
    static MySkin() => _ResetStatics();

    public static string _PrefabPlayer;
    public static string _PrefabPlayerBody;
    public static string _PrefabPlayerHat;
    public static string _PrefabPlayerMask;
    public static string _PrefabPlayerHair;
    public static string _PrefabTransport;
    public static bool _PrefabPlayerSex;

    public Renderer? _SkinnedMeshHeadMan, _SkinnedMeshHeadWoo, _SkinnedMeshBody, _SkinnedMeshBodyWoo;
    public Transform? _pointHat;
    public Transform? _pointHair;
    public List<Renderer> _Hands = new();
    public GameObject? _Hat, _Mask, _Hair;
    public FPSController? _FPSController;

    protected override void Start()
    {
        // Found only when the model sits under an FPSController; ChangeMySkin then attaches no
        // mask to it.
        _FPSController = GameObject.GetComponentInParent<FPSController>();
        ChangeMySkin(null);
        EventManager.StartListening("changeMySkin", ChangeMySkin);
    }

    /// <summary>
    /// A path without a material falls back to the default skin's. Even that can be null, which
    /// SetMaterial skips.
    /// </summary>
    private static Material? MaterialAt(string path) =>
        Resources.LoadAsset<Material>(path) ?? Resources.LoadAsset<Material>(PlayerUpgrades.DefaultSkin);

    private static void SetMaterial(Renderer? r, Material? m)
    {
        if (!r || m == null) return;
        r!.Material = m;
        // the model's own build colour would hide the material
        r.ResetColor();
    }

    public void ChangeMySkin(object? data)
    {
        // The event can call in after the object is gone; nothing is left to dress then.
        if (!GameObject) return;
        var template = Resources.Exists(_PrefabPlayer) ? Resources.Load(_PrefabPlayer) : null;
        var record = template ? template!.GetComponent<SkinData>() : null;
        // The head's material lies at the skin path and the body's at the same path plus "_":
        // "Skins/Players/0" and "Skins/Players/0_".
        var head = MaterialAt(_PrefabPlayer);
        var body = MaterialAt(_PrefabPlayer + "_");
        SetMaterial(_SkinnedMeshHeadMan, head);
        SetMaterial(_SkinnedMeshHeadWoo, head);
        SetMaterial(_SkinnedMeshBody, body);
        SetMaterial(_SkinnedMeshBodyWoo, body);
        // The hands wear the skin's own body material unless a separate body is chosen below,
        // which then covers both body meshes and the hands.
        var hands = body;
        if (_PrefabPlayerBody != "")
        {
            hands = MaterialAt(_PrefabPlayerBody);
            SetMaterial(_SkinnedMeshBody, hands);
            SetMaterial(_SkinnedMeshBodyWoo, hands);
        }
        foreach (var r in _Hands) SetMaterial(r, hands);

        if (record)
        {
            // The record decides the sex and writes it back to the shared static. Without a
            // record, the static and the meshes' visibility stay as they are.
            _PrefabPlayerSex = record!.isMan;
            Show(_SkinnedMeshHeadMan, _PrefabPlayerSex);
            Show(_SkinnedMeshBody, _PrefabPlayerSex);
            Show(_SkinnedMeshHeadWoo, !_PrefabPlayerSex);
            Show(_SkinnedMeshBodyWoo, !_PrefabPlayerSex);
            if (record.hair) _Hair = Attach(_Hair, _PrefabPlayer + "_Hair", _pointHair, onModelLayer: true);
        }
        if (_PrefabPlayerHat != "") _Hat = Attach(_Hat, _PrefabPlayerHat, _pointHat, onModelLayer: false);
        // Runs after the skin's own hair, so a chosen hair replaces it: Attach removes what the
        // first call put in _Hair.
        if (_PrefabPlayerHair != "") _Hair = Attach(_Hair, _PrefabPlayerHair, _pointHair, onModelLayer: true);
        if (_PrefabPlayerMask != "" && !_FPSController)
        {
            _Mask = Attach(_Mask, _PrefabPlayerMask, _pointHat, onModelLayer: false);
            // The mask's settings are a second resource, at the mask's path plus "_data".
            var dataTemplate = Resources.Exists(_PrefabPlayerMask + "_data") ? Resources.Load(_PrefabPlayerMask + "_data") : null;
            var mask = dataTemplate ? dataTemplate!.GetComponent<MaskData>() : null;
            if (!mask) Debug.LogError("CanvasMasks - нет DATA файла у маски");
            else if (mask!.hideHead)
            {
                Show(_SkinnedMeshHeadMan, false);
                Show(_SkinnedMeshHeadWoo, false);
                // The hair is only switched off, so _Hair still refers to it and the next Attach
                // can remove it.
                if (_Hair) _Hair!.SetActive(false);
            }
        }
        else if (_PrefabPlayerMask == "" && _Mask)
        {
            _Mask!.SetActive(false);
            Destroy(_Mask);
            _Mask = null;
        }
        EventManager.TriggerEvent("changeMySkinOther", null);
    }

    private static void Show(Renderer? r, bool on)
    {
        if (r) r!.GameObject.SetActive(on);
    }

    /// <summary>
    /// Fills one slot: removes the current object, then spawns the new one at the point's origin.
    /// Returns null when the path has no resource, so the caller's slot ends up empty.
    /// </summary>
    private GameObject? Attach(GameObject? current, string path, Transform? point, bool onModelLayer)
    {
        if (current)
        {
            current!.SetActive(false);
            Destroy(current);
        }
        var spawned = Resources.Exists(path) ? Resources.Spawn(path) : null;
        if (!spawned) return null;
        if (point) spawned!.Transform.SetParent(point, false);
        spawned!.Transform.LocalPosition = Vector3.Zero;
        // Spawned hair takes the model's layer, children included, so that it is treated like the
        // rest of the model.
        if (onModelLayer) SetLayerDeep(spawned, GameObject.Layer);
        return spawned;
    }

    private static void SetLayerDeep(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var c in go.Transform.Children) SetLayerDeep(c.GameObject, layer);
    }

    /// <summary>The player's own model casts shadows only (a first-person weapon is shown).</summary>
    public static void _ShadowsOnly() => SetPlayerShadows(ShadowMode.ShadowsOnly);

    public static void _ShadowsNormal() => SetPlayerShadows(ShadowMode.On);

    private static void SetPlayerShadows(ShadowMode mode)
    {
        var p = Kivamet._FPSController;
        if (!p || !p!._Model) return;
        ModelBuilder.SetShadowMode(p._Model!, mode);
    }

    /// <summary>
    /// The attribute tells the compiler that these non-nullable statics are set here, which lets
    /// the static constructor leave the work to this method.
    /// </summary>
    [MemberNotNull(nameof(_PrefabPlayer), nameof(_PrefabPlayerBody), nameof(_PrefabPlayerHat), nameof(_PrefabPlayerMask), nameof(_PrefabPlayerHair), nameof(_PrefabTransport))]
    internal static void _ResetStatics()
    {
        _PrefabPlayer = PlayerUpgrades.DefaultSkin;
        _PrefabPlayerBody = "";
        _PrefabPlayerHat = "";
        _PrefabPlayerMask = "";
        _PrefabPlayerHair = "";
        _PrefabTransport = "";
        _PrefabPlayerSex = true;
    }
}

