using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// One row of a container written in scene data: an object under the container (or on it) that puts
/// its item in once the container has started. A priced row takes icon, remote icon and price from the
/// item at each opening; a free row carries its own remote icon (an address, or a file of the game
/// server's content folder such as "icons/apple.png").
/// </summary>
public class ObjectToOpenEntry : Component
{
    /// <summary>The item id.</summary>
    public string _Name = "";
    public int _Cols = 1;
    /// <summary>Sold at the item's price rather than given.</summary>
    public bool _Price;
    /// <summary>The free row's remote icon; "" for none.</summary>
    public string _IcoRemote = "";

    protected override void Start() => StartRoutine(PutIn());

    private IEnumerator PutIn()
    {
        // the container empties its lists as it starts: come after it
        yield return null;
        var container = GameObject.GetComponentInParent<ObjectToOpen>();
        if (!container)
        {
            Debug.LogWarning($"container row {GameObject.Name}: no container above it");
            yield break;
        }
        if (_Price)
        {
            container!._AddItemToObjectWithPrice(_Name, _Cols);
            yield break;
        }
        var template = Resources.Load(Objects._GetPathObject(_Name));
        var item = template ? template!.GetComponent<Objects>() : null;
        if (!item)
        {
            Debug.LogWarning($"container row {GameObject.Name}: no item '{_Name}'");
            yield break;
        }
        container!._AddItemToObject(item!, _Cols);
        container._ObjectsInObjectToOpen[^1]._IcoRemote = _IcoRemote;
    }
}
