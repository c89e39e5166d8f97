using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// A container of items: a 2 s hold opens its window, which shows a turning preview of the model
/// and one row per item left. What it holds is put in by code after it started and lives as long
/// as the scene.
/// </summary>
public class ObjectToOpen : interactableObject
{
    public const float HoldSeconds = 2f;
    public const string PathWindow = "UI/CanvasObjectToOpen";

    /// <summary>The model the window previews.</summary>
    public GameObject? _parentObject;
    /// <summary>Local position of the preview copy under the window's preview anchor.</summary>
    public Vector3 _parentObjectCorrect;
    /// <summary>Local rotation (Euler degrees) of the preview copy.</summary>
    public Vector3 _parentObjectCorrectR;

    public List<ObjectsInObjectToOpen> _ObjectsInObjectToOpen = new();
    public List<ObjectsInObjectToOpenOptm> _ObjectsInObjectToOpenOptm = new();

    /// <summary>This container's open window; none while closed.</summary>
    public CanvasObjectToOpen? _window;

    protected override void Start() => _Start();

    /// <summary>The start: both content lists begin empty, whatever the scene object carried.</summary>
    public virtual void _Start()
    {
        _ObjectsInObjectToOpen = new List<ObjectsInObjectToOpen>();
        _ObjectsInObjectToOpenOptm = new List<ObjectsInObjectToOpenOptm>();
    }

    /// <summary>Adds a free entry with the item's id and icon.</summary>
    public virtual void _AddItemToObject(Objects _ObjectsAddT, int _ColsT)
    {
        if (!_ObjectsAddT) return;
        _ObjectsInObjectToOpen.Add(new ObjectsInObjectToOpen { _Name = _ObjectsAddT._Name, _Ico = _ObjectsAddT._Ico, _Price = 0, _Cols = _ColsT });
    }

    /// <summary>Adds an entry at the item's price.</summary>
    public virtual void _AddItemToObjectWithPrice(Objects _ObjectsAddT, int _ColsT)
    {
        if (!_ObjectsAddT) return;
        _ObjectsInObjectToOpen.Add(new ObjectsInObjectToOpen { _Name = _ObjectsAddT._Name, _Ico = _ObjectsAddT._Ico, _Price = _ObjectsAddT.price, _Cols = _ColsT });
    }

    /// <summary>Adds a compact priced entry; icon and price are read from the item's template at each opening.</summary>
    public virtual void _AddItemToObjectWithPrice(string _Name, int _Cols) =>
        _ObjectsInObjectToOpenOptm.Add(new ObjectsInObjectToOpenOptm { _Name = _Name, _Price = true, _Cols = _Cols });

    /// <summary>A new list of the entries of both lists, in order (the same records, not copies).</summary>
    public static List<ObjectsInObjectToOpen> CombineObjects(List<ObjectsInObjectToOpen> list1, List<ObjectsInObjectToOpen> list2)
    {
        var all = new List<ObjectsInObjectToOpen>(list1.Count + list2.Count);
        all.AddRange(list1);
        all.AddRange(list2);
        return all;
    }

    /// <summary>Starts the hold (a second tap while it runs only clicks again).</summary>
    public override void _Action()
    {
        // E reaches this at once, also while a window is open: the E that closes this container's
        // window must not start a hold that opens it again two seconds later; the click plays in every case
        if (Kivamet._openedWindows.Count > 0)
        {
            RoadServices.Sound(CanvasActionWithTimer.PathClickSound, Transform.Position);
            return;
        }
        CanvasActionWithTimer.Open(this, HoldSeconds);
    }

    /// <summary>The hold completed: open the window.</summary>
    public override void _ActionWithTimer() => StartRoutine(Opening());

    private IEnumerator Opening()
    {
        yield return new WaitForSeconds(ActionDelay);
        if (Kivamet._openedWindows.Count > 0) yield break;
        if (CanvasControll.instance && !CanvasControll.instance!._Click3DWorld) yield break;
        if (_window) yield break;

        if (_Outline) Destroy(_Outline);

        var fromCompact = new List<ObjectsInObjectToOpen>();
        foreach (var c in _ObjectsInObjectToOpenOptm)
        {
            if (!c._Price) continue;
            var template = Resources.Load(Objects._GetPathObject(c._Name));
            var item = template ? template!.GetComponent<Objects>() : null;
            // an id without a template could never be taken or bought: no row for it
            if (!item) continue;
            fromCompact.Add(new ObjectsInObjectToOpen { _Name = item!._Name, _Ico = item._Ico, _IcoRemote = item._IcoRemote, _Price = item.price, _Cols = c._Cols });
        }

        var go = Resources.Spawn(PathWindow);
        var window = go ? go!.GetComponent<CanvasObjectToOpen>() : null;
        if (!window) yield break;
        _window = window;
        window!._ObjectRenderData = _parentObject;
        window._parentObjectCorrect = _parentObjectCorrect;
        window._parentObjectCorrectR = _parentObjectCorrectR;
        window._ObjectsInObjectToOpen = CombineObjects(_ObjectsInObjectToOpen, fromCompact);
        Viewed = true;
    }
}

/// <summary>A vending machine: a container whose entries usually carry a price.</summary>
public class Vendings : ObjectToOpen
{
}

/// <summary>The general container that the level script fills.</summary>
public class UniversalOpenObject : ObjectToOpen
{
}
