using Engine;

namespace Game;

/// <summary>What a look shop reads of an item's record: its price, whether it comes unlocked, and for hair the model it fits.</summary>
public readonly record struct LookRecord(int moneyToUnlock, bool stateUnlock, bool isMan);


/// <summary>Where a family's model goes on its preview rig.</summary>
public enum LookPlacement
{
    /// <summary>Under the attach point, at its origin, turned as the point.</summary>
    ChildOfPoint,
    /// <summary>At the point's position, unrotated, kept by the window.</summary>
    AtPointUnrotated,
    /// <summary>At the point's position, turned as the point, kept by the window.</summary>
    AtPointTurned,
}


/// <summary>
/// One family of the hair, hat and mask shops: everything in which the three windows differ. The
/// windows themselves are one class (<see cref="LookFamilyWindow"/>) reading one of these.
/// </summary>
public sealed class LookFamily
{
    public string RowTemplate = "";
    public string RigTemplate = "";
    /// <summary>Only records whose isMan matches the worn model get a row.</summary>
    public bool ListsBySex;
    public LookPlacement Placement;
    /// <summary>Logged when an item's record template is missing; "" logs nothing.</summary>
    public string MissingRecordError = "";
    /// <summary>A record marked unlocked opens the row without a purchase (else only an owned record does).</summary>
    public bool UnlockedByRecord;
    /// <summary>The window pauses the game and releases the player's held movement.</summary>
    public bool PausesGame;
    /// <summary>A row click shows the big preview (else it only sets its texture).</summary>
    public bool ClickShowsPreview;
    /// <summary>The price stays shown once the selection is owned.</summary>
    public bool PriceAlwaysShown;
    /// <summary>A purchase plays the coin at the player and sends it to the room (else the window's click).</summary>
    public bool CoinOnPurchase;
    /// <summary>A use sends the look to the room.</summary>
    public bool SendsLook;
    /// <summary>The window offers "none".</summary>
    public bool HasNone;
    public Func<GameObject, LookRecord?> ReadRecord = _ => null;
    public Func<string, bool> IsOwned = _ => false;
    public Action<string> AddOwned = _ => { };
    public Action<string> Wear = _ => { };

    private static LookRecord? Read<T>(GameObject template, Func<T, LookRecord> read) where T : Component
    {
        var data = template.GetComponent<T>();
        return data ? read(data!) : null;
    }

    public static readonly LookFamily Hair = new()
    {
        RowTemplate = "Skins/UI/CanvasHairsItem",
        RigTemplate = "Skins/UI/CameraHair",
        ListsBySex = true,
        Placement = LookPlacement.ChildOfPoint,
        MissingRecordError = "CanvasHairs - нет DATA файла у волос",
        UnlockedByRecord = true,
        PausesGame = true,
        ClickShowsPreview = true,
        CoinOnPurchase = true,
        SendsLook = true,
        HasNone = true,
        ReadRecord = t => Read<HairData>(t, d => new LookRecord(d.moneyToUnlock, d.stateUnlock, d.isMan)),
        IsOwned = p => (Kivamet._HairDictionary ??= new()).Find(r => r._PrefabPath == p)?.stateUnlock == true,
        AddOwned = p => (Kivamet._HairDictionary ??= new()).Add(new HairClasses(p, true)),
        Wear = p => MySkin._PrefabPlayerHair = p,
    };

    public static readonly LookFamily Hat = new()
    {
        RowTemplate = "Skins/UI/CanvasHatsItem",
        RigTemplate = "Skins/UI/CameraHat",
        Placement = LookPlacement.AtPointUnrotated,
        PriceAlwaysShown = true,
        ReadRecord = t => Read<HatData>(t, d => new LookRecord(d.moneyToUnlock, d.stateUnlock, true)),
        IsOwned = p => (Kivamet._HatDictionary ??= new()).Find(r => r._PrefabPath == p)?.stateUnlock == true,
        AddOwned = p => (Kivamet._HatDictionary ??= new()).Add(new HatClasses(p, true)),
        Wear = p => MySkin._PrefabPlayerHat = p,
    };

    public static readonly LookFamily Mask = new()
    {
        RowTemplate = "Skins/UI/CanvasMasksItem",
        RigTemplate = "Skins/UI/CameraMask",
        Placement = LookPlacement.AtPointTurned,
        MissingRecordError = "CanvasMasks - нет DATA файла у маски",
        UnlockedByRecord = true,
        PausesGame = true,
        ClickShowsPreview = true,
        CoinOnPurchase = true,
        SendsLook = true,
        HasNone = true,
        ReadRecord = t => Read<MaskData>(t, d => new LookRecord(d.moneyToUnlock, d.stateUnlock, true)),
        IsOwned = p => (Kivamet._MaskDictionary ??= new()).Find(r => r._PrefabPath == p)?.stateUnlock == true,
        AddOwned = p => (Kivamet._MaskDictionary ??= new()).Add(new MaskClasses(p, true)),
        Wear = p => MySkin._PrefabPlayerMask = p,
    };
}

