using System.Collections;
using Engine;

namespace Game;

// Stand-ins of the escape-game subsystem: only what the framework, the texts and the items use.

/// <summary>The scene's footstep-surface manager; the start-up initialises one on every bootstrap.</summary>
public class DetectModelsSteps : Component
{
    public static DetectModelsSteps? instance;

    /// <summary>Layers its rays hit: every layer but those listed in <see cref="ExcludedLayers"/>.</summary>
    public List<string> _layerMaskExcept = new();
    public static readonly string[] ExcludedLayers = { "Player", "Ignore Raycast", "Skins", "BotEnemy", "FX" };

    public List<Component> _stepSources = new();
    public List<GameObject> _trackedObjects = new();

    public void _Initialization()
    {
        instance = this;
        _layerMaskExcept = new List<string>(ExcludedLayers);
        _stepSources = new List<Component>();
        _trackedObjects = new List<GameObject>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>Staged NPC dialogs; the core only clears the flag at each level start.</summary>
public class Dialogs : Component
{
    public static bool _isShowDialog;
}

/// <summary>Returns a pooled object to the scene's cache a fixed time after each activation.</summary>
public class DestroyObjectToPool : Component
{
    public float _TimeLeft = 5f;
    public string prefabPath = "";

    private Routine? _wait;

    protected override void OnEnable()
    {
        // A reused footstep or shell sound plays again from its start at each use.
        var sound = GameObject.GetComponent<AudioSource>();
        if (sound)
        {
            sound!.Stop();
            sound.Play();
        }
        if (_wait != null) StopRoutine(_wait);
        _wait = StartRoutine(WaitAndReturn());
    }

    protected override void OnDisable()
    {
        if (_wait != null) StopRoutine(_wait);
        _wait = null;
    }

    private IEnumerator WaitAndReturn()
    {
        yield return new WaitForSeconds(_TimeLeft);
        _wait = null;
        if (PrefabS.instance) PrefabS.instance!.ReturnToPool(GameObject, prefabPath);
    }
}
