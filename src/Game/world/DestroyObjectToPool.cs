using System.Collections;
using Engine;

namespace Game;

/// <summary>Returns a pooled object to the scene's cache a fixed time after each activation.</summary>
public class DestroyObjectToPool : Component
{
    public float _TimeLeft = 5f;
    /// <summary>The path the object is pooled under.</summary>
    public string prefabPath = "";
    public AudioSource? _AudioSource;

    private Routine? _wait;

    protected override void Awake()
    {
        if (!_AudioSource) _AudioSource = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        // A reused footstep or shell sound plays again from its start at each use.
        if (!_AudioSource) _AudioSource = GetComponent<AudioSource>();
        if (_AudioSource)
        {
            _AudioSource!.Stop();
            _AudioSource.Play();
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

