/*
 * Hands the whole sequence to one coroutine at start, so _NameScene loads about _TimeBefore plus
 * _TimeAfter seconds later: with 2 and 3, after roughly 5.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>A scene change on a timer: wait, overlay, wait, load.</summary>
public class LoadSceneTimer : Component
{
    public float _TimeBefore;
    public float _TimeAfter;
    public string _NameScene = "";

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(_TimeBefore);
        Kivamet._CreateLoading();
        yield return new WaitForSeconds(_TimeAfter);
        SceneManager.LoadScene(_NameScene, LoadSceneMode.Single);
    }
}
