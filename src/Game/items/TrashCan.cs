using Engine;

namespace Game;

/// <summary>
/// The slot of a bin: a tap asks the player, through the item-use picker, for one thing to throw
/// away. It leaves the backpack and lies in the bin, where a hold on the bin finds it again.
/// </summary>
public class TrashCan : interactableObject, BackPackObjectUseSyncData
{
    /// <summary>The container the thrown things go into.</summary>
    public ObjectToOpen? _Bin;
    /// <summary>The item ids the bin takes, comma-separated.</summary>
    public string _Accepts = "";

    public IEnumerable<string> Accepted =>
        _Accepts.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override void _Action()
    {
        if (CanvasBackPackObjectUse.instance || Kivamet._openedWindows.Count > 0) return;
        var go = Resources.Spawn(CanvasBackPackObjectUse.PathTemplate);
        var picker = go ? go!.GetComponent<CanvasBackPackObjectUse>() : null;
        if (!picker) return;
        // the grid is drawn when the window starts, so the handler and the ids go in first
        picker!._SetSyncHandler(this);
        foreach (var id in Accepted) picker._AddUseItems(id);
    }

    public void BackPackObjectSyncDataV(string _nameObject, int _countObject)
    {
        int have = BackPackService._GetItemCount(_nameObject);
        int n = Math.Min(_countObject, have);
        if (n < 1) return;
        BackPackService._DeleteItem(_nameObject, n, false);
        if (!_Bin) return;
        var entry = _Bin!._ObjectsInObjectToOpen.FirstOrDefault(e => e._Name == _nameObject && e._Price <= 0);
        if (entry != null) { entry._Cols += n; return; }
        var template = Resources.Load(Objects._GetPathObject(_nameObject));
        var item = template ? template!.GetComponent<Objects>() : null;
        _Bin._ObjectsInObjectToOpen.Add(new ObjectsInObjectToOpen
        {
            _Name = _nameObject, _Ico = item ? item!._Ico : null, _IcoRemote = item ? item!._IcoRemote : "", _Cols = n,
        });
    }
}
