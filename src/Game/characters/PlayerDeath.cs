/*
 * Takes a hit on the player from lost health to a lost attempt. Damage lowers the health and
 * spawns a CanvasBlood; at zero it takes an attempt and either loads GameOver or spawns
 * CanvasLifeMinus. The player's state guards the sequence: it leaves _Norm on death, which makes
 * Damage ignore hits, and CanvasLifeMinus sets it back when closed. Health, attempts, state and
 * pause are shared through Kivamet.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The player's damage: health, the blood overlay, and at zero an attempt lost.</summary>
public static class SetupFPSController
{
    public const string PathBlood = "Engine/UI/CanvasBlood";
    public const string PathLifeMinus = "Engine/UI/CanvasLifeMinus";

    public static void Damage(float damageTmp, string weaponName)
    {
        if (Kivamet._StatePlayer != StatePlayerConst._Norm) return;
        // The cast drops the fraction: 12.7 takes 12 and 0.9 takes nothing. Health may go below
        // zero here.
        Kivamet._LifesFull -= (int)damageTmp;
        Resources.Spawn(PathBlood);
        EventManager.TriggerEvent("changeLifes", null);
        if (Kivamet._LifesFull > 0) return;

        Kivamet._Lifes -= 1;
        Kivamet._StatePlayer = StatePlayerConst._Death;
        // Raised a second time because the attempts have changed since the first.
        EventManager.TriggerEvent("changeLifes", null);
        if (Kivamet._FPSController) Kivamet._FPSController!._SetSpawn();
        Kivamet._GamePause = true;
        // With no attempt left the scene changes and no window opens, so the pause set above is
        // not lifted here.
        if (Kivamet._Lifes <= 0)
        {
            SceneManager.LoadScene("GameOver");
            return;
        }
        Resources.Spawn(PathLifeMinus);
        if (CanvasControll.instance) CanvasControll.instance!._Show();
    }
}

/// <summary>The blood overlay: splats at the screen's edges; one overlay, open 3 s after the last hit.</summary>
public class CanvasBlood : Component
{
    public const string PathItem = "Engine/UI/BloodItem";

    public static CanvasBlood? instance;
    public RectTransform? _Canvas;
    public int itemCount = 6;
    public float _timerLeft = 3f;
    public bool _Init;

    protected override void Start()
    {
        // A hit while an overlay is up adds one splat to it and restarts its 3 seconds; the new
        // overlay then removes itself. Only a first overlay draws the full itemCount.
        if (instance && instance != this)
        {
            instance!._timerLeft = 3f;
            instance._AddBlood();
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        instance = this;
        _Init = true;
        for (int i = 0; i < itemCount; i++) _AddBlood();
    }

    public void _AddBlood()
    {
        if (!_Canvas) return;
        var template = PrefabS.instance ? PrefabS.instance!._Load(PathItem) : Resources.Load(PathItem);
        if (!template) return;
        var splat = Instantiate(template!, _Canvas!.Transform, false);
        var size = _Canvas.Rect.Size;
        // Positions count from the centre, where half the width would be the edge. Dividing by 1.8
        // lands a little beyond: a width of 1800 gives 1000, while the edge is at 900.
        float w = size.X / 1.8f, h = size.Y / 1.8f;
        // Picks a side, top, right, bottom or left, and then a random point along it.
        Vector2 at = Rand.Range(0, 4) switch
        {
            0 => new Vector2(Rand.Range(-w, w), h),
            1 => new Vector2(w, Rand.Range(-h, h)),
            2 => new Vector2(Rand.Range(-w, w), -h),
            _ => new Vector2(-w, Rand.Range(-h, h)),
        };
        var rt = RectTransform.Of(splat);
        // Both anchors sit at the canvas centre, which makes the position above an offset from
        // that centre.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = at;
        float s = Rand.Range(0.8f, 1.2f);
        rt.Transform.LocalScale = new Vector3(s, s, 1f);
        rt.Transform.LocalRotation = Mathx.Euler(0f, 0f, Rand.Range(0f, 360f));
    }

    protected override void Update()
    {
        _timerLeft -= Time.DeltaTime;
        if (_timerLeft <= 0f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        // An overlay that gave way to another never set _Init, so it leaves the instance alone.
        if (_Init && instance == this) instance = null;
    }

    internal static void _ResetStatics() => instance = null;
}

/// <summary>The life-lost window: an encouragement and the attempts left; OK after 4 s gives full health back.</summary>
public class CanvasLifeMinus : Component
{
    public GameObject? _ButtonOk;
    public Text? _Text;

    protected override void Start()
    {
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        if (_ButtonOk) _ButtonOk!.SetActive(false);
        StartRoutine(Open());
        // One of five encouragements, texts 118 to 122, then text 123 with the attempts left,
        // which Damage has already lowered.
        if (_Text)
            _Text!.Value = KivametTranslateConts.Get(Rand.RangeInclusive(118, 122)) + "\n" + KivametTranslateConts.Get(123) + " " + Kivamet._Lifes;
        EventManager.TriggerEvent("CanvasLifeMinus", null);
    }

    private IEnumerator Open()
    {
        yield return new WaitForSeconds(2f);
        // The interstitial comes halfway through the wait, 2 seconds before the OK button appears.
        RoadServices.ShowInterstitial();
        yield return new WaitForSeconds(2f);
        if (_ButtonOk) _ButtonOk!.SetActive(true);
    }

    protected override void Update()
    {
        RoadServices.FreeCursor();
        Kivamet._GamePause = true;
    }

    public void _CloseWindow()
    {
        Kivamet._GamePause = false;
        // From here on Damage counts hits again.
        Kivamet._StatePlayer = StatePlayerConst._Norm;
        Kivamet._LifesFull = 100;
        EventManager.TriggerEvent("changeLifes", null);
        if (CanvasControll.instance) CanvasControll.instance!._Show();
        // Read before the object is destroyed, as the click at the end still needs the position.
        var at = Transform.Position;
        GameObject.SetActive(false);
        Destroy(GameObject);
        if (Kivamet._Device != "mobile")
        {
            if (CanvasControll.instance) CanvasControll.instance!._hideCursor();
            else RoadServices.LockCursor();
        }
        RoadServices.Click(at);
    }
}
