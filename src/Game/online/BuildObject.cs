using Engine;
using Protocol;

namespace Game;

/// <summary>
/// A build slot of the base: a tap and a 1 s hold open the build-choice window; the server's reply
/// places the object and hides the slot's marker until a removal empties it again.
/// </summary>
public class BuildObject : interactableObject
{
    public const float HoldSeconds = 1f;

    public string[] _NameItems = [];
    public BoxCollider? _BoxCollider;
    public GameObject? placeObject;
    public List<KeyValuePair<string, int>> deleteBuildObjects = new();

    private string _requested = "";
    private bool _hidden;

    /// <summary>The item of this client's last build request for the slot, until its ingredients were taken.</summary>
    public string RequestedItem => _requested;

    /// <summary>No object stands in the slot (its marker shows and it can be tapped).</summary>
    public bool IsEmpty => !_hidden && !placeObject;

    public override void _Action()
    {
        if (WebManager.playerId == -1) return;
        CanvasActionWithTimer.Open(this, HoldSeconds);
    }

    public override void _ActionWithTimer()
    {
        if (CanvasClansObject.instance) return;
        var go = Resources.Spawn(CanvasClansObject.PathTemplate);
        var window = go ? go!.GetComponent<CanvasClansObject>() : null;
        if (!window) return;
        // before the window's start lists its rows
        window!.itemsBuild = [.. window.itemsBuild, .. _NameItems];
        window._BuildObject = this;
    }

    public void AddDeleteBuildObject(string key, int value) => deleteBuildObjects.Add(new KeyValuePair<string, int>(key, value));

    public void _DeleteBuildObjects()
    {
        foreach (var (name, count) in deleteBuildObjects) BackPackService._DeleteItem(name, count, false);
        deleteBuildObjects.Clear();
        _requested = "";
    }

    public int SlotId => GetComponent<ObjectId>() is { } id && id ? id._id : 0;

    public void _BuildObject(string obj)
    {
        if (!ClansObjectBase.instance) return;
        _requested = obj;
        ClansObjectBase.Send(ClanBaseMessages.BuildRequest(ClansObjectBase.instance!.BaseId, Kivamet._ClanIdPlayer, obj, SlotId));
    }

    internal void Hide() => Show(false);

    internal void Empty()
    {
        Show(true);
        if (placeObject) Destroy(placeObject!);
        placeObject = null;
    }

    private void Show(bool on)
    {
        _hidden = !on;
        if (_MeshRenderer) _MeshRenderer!.Enabled = on;
        if (_BoxCollider) _BoxCollider!.Enabled = on;
    }
}
