/*
 * Hides the skip button for _StartShowButtonTime seconds; _Skip then raises MatrelPromo.EventSkip
 * and removes the window.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The intro's skip window: its button comes after half a second.</summary>
public class CanvasSkipPromo : Component
{
    public GameObject? _ButtonSkip;
    public float _StartShowButtonTime = 0.5f;

    protected override void Start()
    {
        if (_ButtonSkip) _ButtonSkip!.SetActive(false);
        StartRoutine(_ShowButton());
    }

    private IEnumerator _ShowButton()
    {
        yield return new WaitForSeconds(_StartShowButtonTime);
        if (_ButtonSkip) _ButtonSkip!.SetActive(true);
    }

    public void _Skip()
    {
        // The window only announces the skip; ending the intro is left to the listeners of this
        // event.
        EventManager.TriggerEvent(MatrelPromo.EventSkip, null);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
