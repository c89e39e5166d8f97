/*
 * Runs one coroutine for the character: wait, hang a Message3DV2 bubble 2 m above it, draw the
 * next wait. The bubble takes its text, lifetime and look target from the fields here, and
 * _snowOnce ends the loop after one turn.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>A speech bubble that a character shows now and then, never while a dialog is staged.</summary>
public class BotAnyDialog : Component
{
    public int _IDtranslate;
    public float _Interval = -1f;
    public float _TimerDestroy = 5f;
    public bool _snowOnce;
    /// <summary>What the bubble faces; none faces the player's eyes.</summary>
    public GameObject? _LookTarget;
    public float _timer;

    protected override void Start()
    {
        _timer = NextInterval();
        StartRoutine(Speak());
    }

    /// <summary>
    /// An interval of -1 means a new random wait of 40 to 69 s each turn; any other value is used
    /// as it is.
    /// </summary>
    private float NextInterval() => _Interval == -1f ? Rand.RangeInclusive(40, 69) : _Interval;

    private IEnumerator Speak()
    {
        while (true)
        {
            yield return new WaitForSeconds(_timer);
            // A turn that falls during a dialog is dropped, not postponed: the next one comes
            // after a full wait.
            if (!Dialogs._isShowDialog && Resources.Exists(Message3DV2.PathTemplate))
            {
                var bubble = Instantiate(Resources.Load(Message3DV2.PathTemplate)!, Transform, false);
                bubble.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                var m = bubble.GetComponent<Message3DV2>();
                if (m)
                {
                    m!._text = Translate.Get(_IDtranslate);
                    m._TimerDestroy = _TimerDestroy;
                    m._LookTarget = _LookTarget;
                }
            }
            if (_snowOnce) yield break;
            _timer = NextInterval();
        }
    }
}

