using Engine;

namespace Game;

/// <summary>Acid: one of the three the battery recipe needs.</summary>
public class dmAcid : Objects
{
    public override void _Action() => _AddToBackPack();
    public override string _GetInfoAboutItem() => RoadServices.GameText(2);
}

/// <summary>The broken car battery, an ingredient of the working one.</summary>
public class dmAccumulatorBreak : Objects
{
    public override void _Action() => _AddToBackPack();
    public override string _GetInfoAboutItem() => RoadServices.GameText(4);
}

/// <summary>The working battery, crafted at the workbench and fitted into the car.</summary>
public class dmAccumulator : Objects
{
    public override void _Action() => _AddToBackPack();
    public override string _GetInfoAboutItem() => RoadServices.GameText(3);
}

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

// Places where the level script may lay an item; every object carrying one is a candidate.
public class SpawnHammer0 : Component { }
public class spawnConductiveWireMatrel : Component { }
public class SpawnElectricalTapeMatrel : Component { }
public class SpawnAxeMatrel : Component { }
public class SpawnCrowbarMatrel : Component { }

