/*
 * Start empties the backpack, applies the skin and launches two independent timed routines:
 * _SpawnBots places hunters at the assigned points, and _SetupGame places quest items in two
 * steps. Each item method names an item and passes it either to IntoContainer, which hands it to a
 * container found by id through LevelHooks, or to OntoMarker, which instantiates it at a random
 * marker of the given type. Both draw their place anew on each run.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The escape level's script: empties the backpack, dresses the player in this game's skin, brings
/// the hunters the mode asks for and, a few seconds in, hides the quest items anew: four into a
/// container drawn from a fixed set of ids, five onto a marker of their own kind.
/// </summary>
public class LoadGameMatrel0 : Component
{
    public const string PathSkin = "__Matrel/Skins/Players/Man0";
    public const string PathMatrel = SnManiac0.PathTemplate;
    public const string PathGrandPa = Grandpa.PathTemplate;
    public const string PathHintButton = "__Matrel/UI/Podskazka";

    public static readonly int[] BrokenBatteryIds = { 2, 3, 4 };
    public static readonly int[] KeyBlueIds = { 10, 11, 12, 13, 14, 15, 16, 17, 18 };
    public static readonly int[] PaperCodeIds = { 26, 27, 28, 29, 30, 31, 32 };
    public static readonly int[] KeyCarIds = { 19, 20, 21, 22, 23, 24 };

    public GameObject? _SpawnMatrel;
    public GameObject? _SpawnGrandpa;

    protected override void Awake()
    {
        // before the player's stats are read, so the attempts come from this game's skin
        MySkin._PrefabPlayer = PathSkin;
    }

    protected override void Start()
    {
        // Both routines wait before they place anything, so the rest of Start, including the
        // emptying of the backpack, runs ahead of the first spawn.
        StartRoutine(_SpawnBots());
        StartRoutine(_SetupGame());
        BackPackService._DeleteAllItems();
        // The path must be set before the event below, so that a listener reading it finds this
        // skin.
        MySkin._PrefabPlayer = PathSkin;
        EventManager.TriggerEvent("changeMySkin", null);
        // the hint button puts itself on the level's main canvas
        Resources.Spawn(PathHintButton);
    }

    public IEnumerator _SpawnBots()
    {
        // Easy brings one hunter after 1 s; norm and hard bring the first after 2 s and the second
        // at 3 s. A mode without a case here brings none.
        switch (Kivamet._GameMode)
        {
            case GameModeStates._Easy:
                yield return new WaitForSeconds(1f);
                SpawnAt(PathMatrel, _SpawnMatrel);
                break;
            case GameModeStates._Norm:
            case GameModeStates._Hard:
                yield return new WaitForSeconds(2f);
                SpawnAt(PathGrandPa, _SpawnGrandpa);
                yield return new WaitForSeconds(1f);
                SpawnAt(PathMatrel, _SpawnMatrel);
                break;
        }
    }

    private static void SpawnAt(string path, GameObject? at)
    {
        // An unassigned spawn point means that hunter is left out, without an error.
        if (!at) return;
        Resources.Spawn(path, at!.Transform.Position, Quaternion.Identity);
    }

    public IEnumerator _SetupGame()
    {
        yield return new WaitForSeconds(3f);
        Each(_SpawnDestroybattery, _SpawnSpawnHammer0, _SpawnKeyBlue, _SpawnGrPaperCode);
        yield return new WaitForSeconds(0.1f);
        Each(SpawnConductiveWire, SpawnElectricalTape, SpawnAxe, SpawnCrowbar, SpawnKeyCar);
    }

    // a failed placement does not stop the others of its step
    private static void Each(params Action[] spawns)
    {
        // The catch sits inside the loop, so if the second of four placements throws, it is logged
        // and the third and fourth still run.
        foreach (var spawn in spawns)
        {
            try { spawn(); }
            catch (Exception e) { Debug.LogError("quest item not placed: " + e.Message); }
        }
    }

    public void _SpawnDestroybattery() => IntoContainer("dmAccumulatorBreak", BrokenBatteryIds);
    public void _SpawnKeyBlue() => IntoContainer("key_blue", KeyBlueIds);
    public void _SpawnGrPaperCode() => IntoContainer("grPaperCode", PaperCodeIds);
    public void SpawnKeyCar() => IntoContainer("key_car0", KeyCarIds);

    public void _SpawnSpawnHammer0() => OntoMarker<SpawnHammer0>("hammer0");
    public void SpawnConductiveWire() => OntoMarker<spawnConductiveWireMatrel>("conductive_wire");
    public void SpawnElectricalTape() => OntoMarker<SpawnElectricalTapeMatrel>("electrical_tape");
    public void SpawnAxe() => OntoMarker<SpawnAxeMatrel>("axe");
    public void SpawnCrowbar() => OntoMarker<SpawnCrowbarMatrel>("crowbar");

    private static void IntoContainer(string itemId, int[] ids)
    {
        var template = Resources.Load(Objects._GetPathObject(itemId));
        if (!template) return;
        // AddToContainer takes an Objects component, so a temporary copy is made just to supply
        // it.
        var copy = Instantiate(template!);
        try
        {
            int id = ids[Rand.Range(0, ids.Length)];
            var container = ObjectId.GetObjectById(id);
            var item = copy.GetComponent<Objects>();
            // One id is drawn per call; if no object answers to it, nothing is placed and no other
            // id is tried.
            if (container && item) LevelHooks.AddToContainer(container!, item!, 1);
        }
        finally
        {
            // The finally block also runs when the hand-over throws, so the copy does not stay
            // behind in the scene.
            copy.SetActive(false);
            Destroy(copy);
        }
    }

    private static void OntoMarker<TMarker>(string itemId) where TMarker : Component
    {
        // Templates are filtered out so that an item lands only on a marker placed in the scene;
        // with no marker left, the item is skipped.
        var markers = FindObjectsOfType<TMarker>().Where(m => !m.GameObject.IsTemplate).ToList();
        if (markers.Count == 0) return;
        var marker = markers[Rand.Range(0, markers.Count)];
        var template = Resources.Load(Objects._GetPathObject(itemId));
        if (!template) return;
        // The offset comes from the item's own Objects component, or is zero without one, and is
        // added in world axes, not turned by the marker's rotation.
        var fix = template!.GetComponent<Objects>() is { } o ? o._GetPositionFix() : Vector3.Zero;
        Instantiate(template, marker.Transform.Position + fix, marker.Transform.Rotation);
    }
}
