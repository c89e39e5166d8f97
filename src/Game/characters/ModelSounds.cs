/*
 * Spawns sound objects at a model's position when its animation events call _Step, _Kick or
 * _KickValue. Start registers the model with DetectModelsSteps, and OnDestroy removes it. Steps
 * come from the PrefabS pool and are handed to that manager, while hits are instantiated directly.
 */
using Engine;

namespace Game;

/// <summary>Footsteps by floor kind and the hit sounds of an animated model, called from its clips' events.</summary>
public class ModelSounds : Component
{
    public string _NameFloor = "";
    public string _SoundAttack = "";
    public bool checkDistanceToPlayer;
    public int _nextStep;

    /// <summary>
    /// Remembers whether Start found a manager, so OnDestroy removes only what was added.
    /// </summary>
    private bool _registered;

    protected override void Start()
    {
        var manager = DetectModelsSteps.instance;
        if (manager)
        {
            manager!.modelsSounds.Add(this);
            _registered = true;
        }
        // A random start keeps models from all beginning on the same step sound.
        _nextStep = Rand.RangeInclusive(0, 3);
    }

    protected override void OnDestroy()
    {
        if (_registered && DetectModelsSteps.instance) DetectModelsSteps.instance!.modelsSounds.Remove(this);
    }

    /// <summary>
    /// Unlisted floors, the empty name included, fall back to grass. "Stone" with step 2 gives
    /// "Sounds/Standart/Steps/Stone/step2".
    /// </summary>
    public static string StepPrefix(string floor) => floor switch
    {
        "Wood" => "Sounds/Standart/Steps/Cement/step",
        "WoodHome" => "Sounds/Standart/Steps/WoodHome/step",
        "Water" => "Sounds/Standart/Steps/Water/step",
        "Stone" => "Sounds/Standart/Steps/Stone/step",
        _ => "Sounds/Standart/Steps/Grass/step",
    };

    public void _Step()
    {
        // Steps are silent while any window is open.
        if (Kivamet._openedWindows.Count > 0) return;
        if (checkDistanceToPlayer)
        {
            if (!Kivamet._FPSController) return;
            if (Vector3.Distance(Transform.Position, Kivamet._FPSController!.Transform.Position) > 15f) return;
        }
        var manager = DetectModelsSteps.instance;
        if (!manager || !PrefabS.instance) return;
        // Advances before use, so 3 wraps to 0 and the index stays within the four names.
        _nextStep = (_nextStep + 1) % 4;
        var step = PrefabS.instance!.GetFromPool(StepPrefix(_NameFloor) + StepName(_nextStep), Transform.Position, Quaternion.Identity);
        if (step) manager!.AddTrackedObject(step!);
    }

    private static readonly string[] StepNames = { "0", "1", "2", "3" };
    private static string StepName(int i) => StepNames[i];

    public void _Kick() => Spawn(FPSController.PathPunch);

    public void _KickValue()
    {
        if (_SoundAttack != "") Spawn(_SoundAttack);
    }

    private void Spawn(string path)
    {
        // Loads through PrefabS when it exists, otherwise straight from Resources.
        var t = PrefabS.instance ? PrefabS.instance!._Load(path) : Resources.Load(path);
        if (t) Instantiate(t!, Transform.Position, Quaternion.Identity);
    }
}

