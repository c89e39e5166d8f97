namespace Game;

/// <summary>The note with the safe's code: reading it from the backpack shows the code and keeps the note.</summary>
public class grPaperCode : Objects
{
    public const int SafeId = 1;

    public override string _GetInfoAboutItem() => RoadServices.GameText(11);

    public override int _ActionInBackpack(int _IdObjectT)
    {
        var safeObject = ObjectId._ObjectIdDict.TryGetValue(SafeId, out var s) ? s : null;
        var safe = safeObject ? safeObject!.GetComponent<CodeButtons>() : null;
        if (safe) Kivamet._Message(safe!._CODE, 3f, "");
        return BackPackService._GetItemCountById(_IdObjectT);
    }
}

