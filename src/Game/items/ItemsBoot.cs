using Engine;

namespace Game;

/// <summary>Plugs persistence, the object registry and the item templates into the core's start-up.</summary>
public static class ItemsBoot
{
    public static void Register()
    {
        GameServices.LoadSavedGame = LoadSaveClass._LoadData;
        GameServices.SaveGame = LoadSaveClass._SaveData;
        GameServices.ResetObjectRegistry = ObjectId.ResetRegistry;
        PlayerHooks.BackPackOpen = () => BackPack.instance;
        PlayerHooks.BackPackMass = () => BackPack.MassBackPack;
        ItemTemplates.Register();
        WorldObjectTemplates.Register();
        ObjectsRoom.Register();
        ItemsScene.Register();
    }

    /// <summary>Puts the statics of persistence, the registry and the item lists back to their start values (tests).</summary>
    public static void ResetStatics()
    {
        SPlayerPrefs._ResetStatics();
        LoadSaveClass._ResetStatics();
        ObjectId.ResetRegistry();
        ObjectId._maxId = 0;
        ObjectId._hasScheduledLog = false;
        ObjectsSkins._ResetDefaults();
        BackPack._ResetStatics();
        CanvasBackPackObjectUse._ResetStatics();
        ItemIcons._ResetStatics();
        ItemDropQueue._ResetStatics();
        CanvasObjectToOpen.instance = null;
    }
}
