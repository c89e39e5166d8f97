/*
 * Drives the intro from shot to shot. Start shows the first shot and queues the changes to shots
 * 2, 3 and 4 by time, while shot 5 has no timer and waits for a call to _ActivatePromo5. That call
 * runs LastShot, which finishes in SkipPromo, so a played-out intro and the skip event both reach
 * the level through _LoadScene.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The intro controller: five shots switched on a fixed timetable; the hunter's strike ends shot 4,
/// shot 5 ends with the level. Skipping goes to the level at once (behind the loading overlay).
/// </summary>
public class MatrelPromo : Component
{
    public const string EventSkip = "SkipPromo";
    public const string PathLaugh = "__Matrel/Sounds/MatrelLaugh";
    public const float LoadWait = 1.46f;

    public static MatrelPromo? instance;

    public GameObject? _Promo1, _Promo2, _Promo3, _Promo4, _Promo5;
    public Bots? _Bot0;

    protected override void Start()
    {
        instance = this;
        if (_Promo1) _Promo1!.SetActive(true);
        foreach (var shot in new[] { _Promo2, _Promo3, _Promo4, _Promo5 })
            if (shot) shot!.SetActive(false);
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        // The three routines start together, so each wait counts from Start and not from the
        // previous shot: shot 2 comes at 5 s, shot 3 at 15 s with the bot switched on, and shot 4
        // at 20 s.
        StartRoutine(Shot(5f, _Promo2, _Promo1, null));
        StartRoutine(Shot(15f, _Promo3, _Promo2, StartBot));
        StartRoutine(Shot(20f, _Promo4, _Promo3, null));
        EventManager.StartListening(EventSkip, SkipPromo, this);
    }

    protected override void OnDestroy()
    {
        EventManager.StopListening(EventSkip, SkipPromo);
        // The slot is cleared only while it still points here, so a controller that has since
        // replaced this one stays reachable.
        if (instance == this) instance = null;
    }

    private static IEnumerator Shot(float at, GameObject? next, GameObject? previous, Action? then)
    {
        yield return new WaitForSeconds(at);
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        if (next) next!.SetActive(true);
        if (previous) previous!.SetActive(false);
        then?.Invoke();
    }

    private void StartBot()
    {
        if (!_Bot0) return;
        _Bot0!.Enabled = true;
        var animator = _Bot0.GetComponentInChildren<Animator>();
        if (animator) animator!.SetOnly("walk");
    }

    /// <summary>
    /// The unused argument is there to fit the event's handler signature; LastShot passes null.
    /// </summary>
    public void SkipPromo(object? _) => StartRoutine(_LoadScene("Game"));

    /// <summary>Ends shot 4 and plays shot 5, which ends with the level.</summary>
    public void _ActivatePromo5()
    {
        if (_Promo4) _Promo4!.SetActive(false);
        if (_Promo5) _Promo5!.SetActive(true);
        StartRoutine(LastShot());
    }

    private IEnumerator LastShot()
    {
        // The laugh comes 3 s into shot 5 and loading begins 2 s later, so the shot runs 5 s
        // before the overlay appears.
        yield return new WaitForSeconds(3f);
        PromoSounds.Flat(PathLaugh, Transform.Position);
        yield return new WaitForSeconds(2f);
        SkipPromo(null);
    }

    public IEnumerator _LoadScene(string name)
    {
        Kivamet._CreateLoading();
        yield return new WaitForSeconds(LoadWait);
        SceneManager.LoadScene(name, LoadSceneMode.Single);
    }
}
