using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The escape level's script: every run starts with an empty backpack in this game's skin, and
/// the hunters the game mode asks for arrive at their spawn points.
/// </summary>
public class LoadGameMatrel0 : Component
{
    public const string PathSkin = "__Matrel/Skins/Players/Man0";

    public GameObject? _SpawnMatrel;
    public GameObject? _SpawnGrandpa;

    protected override void Start()
    {
        StartRoutine(_SpawnBots());
        BackPackService._DeleteAllItems();
        MySkin._PrefabPlayer = PathSkin;
        // the player's stats may have loaded the saved skin already; this skin sets the attempts
        EventManager.TriggerEvent("changeMySkin", null);
    }

    public IEnumerator _SpawnBots()
    {
        switch (Kivamet._GameMode)
        {
            case "easy":
                yield return new WaitForSeconds(1f);
                SpawnAt(SnManiac0.PathTemplate, _SpawnMatrel);
                break;
            case "norm":
            case "hard":
                yield return new WaitForSeconds(2f);
                SpawnAt(Grandpa.PathTemplate, _SpawnGrandpa);
                yield return new WaitForSeconds(1f);
                SpawnAt(SnManiac0.PathTemplate, _SpawnMatrel);
                break;
        }
    }

    private static void SpawnAt(string path, GameObject? at)
    {
        if (!at) return;
        var template = PrefabS.instance ? PrefabS.instance!._Load(path) : Resources.Load(path);
        if (template) Instantiate(template!, at!.Transform.Position, Quaternion.Identity);
    }
}
