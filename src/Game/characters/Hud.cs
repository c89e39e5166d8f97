/*
 * Shows the player's state on screen and runs small windows and labels over the game. The need
 * bars, the health bar and the money counter subscribe to EventManager by name and redraw from the
 * shared Kivamet or MoneyManager values, not from the event's payload; each also redraws once in
 * Start. The offer, gift and help windows free the cursor every frame, and the offer and help
 * windows also hold Kivamet._GamePause true until they end. Timed labels add up or count down
 * Time.DeltaTime, then deactivate and destroy their own object.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>Food and water bars: hidden at 70 or more, red with a one-time notice at 20 or less.</summary>
public abstract class NeedBar : Component
{
    public Image? _image;
    /// <summary>
    /// True once the notice has been posted, so repeated redraws at 20 or less post it once. A
    /// redraw in the 21 to 69 band clears it.
    /// </summary>
    private bool _showNeedFood;

    protected abstract string EventName { get; }
    protected abstract int ReadValue();
    /// <summary>
    /// Called by Redraw to store 0 when ReadValue gives a negative number.
    /// </summary>
    protected abstract void WriteValue(int v);
    protected abstract Color NormalColour { get; }
    protected abstract int NoticeId { get; }
    protected abstract string Icon { get; }

    protected override void Start()
    {
        EventManager.StartListening(EventName, Redraw);
        Redraw(null);
    }

    protected void Redraw(object? data)
    {
        // Covers an event that arrives after the bar's object has been destroyed.
        if (!GameObject) return;
        int v = ReadValue();
        // Runs before the image check, so a negative stored value is corrected to 0 even when no
        // image is assigned.
        if (v < 0) { v = 0; WriteValue(0); }
        if (!_image) return;
        if (v >= 70)
        {
            _image!.GameObject.SetActive(false);
            return;
        }
        if (v <= 20)
        {
            _image!.Color = new Color(1f, 0f, 0f, 1f);
            if (!_showNeedFood)
            {
                Kivamet._Message(KivametTranslateConts.Get(NoticeId), 6f, Icon);
                _showNeedFood = true;
            }
        }
        else
        {
            _showNeedFood = false;
            _image!.Color = NormalColour;
        }
        // Reached only with v from 0 to 69, so a value of 45 fills 0.45 of the bar.
        _image.FillAmount = Mathx.Clamp01(v / 100f);
    }
}

/// <summary>
/// Binds the shared bar logic to Kivamet._Food; the thresholds stay in NeedBar and apply to water
/// as well.
/// </summary>
public class Food : NeedBar
{
    /// <summary>
    /// Public way to force a redraw. The argument is passed on but Redraw does not read it.
    /// </summary>
    public void changeFood(object? data) => Redraw(data);
    protected override string EventName => "changeFood";
    protected override int ReadValue() => Kivamet._Food;
    protected override void WriteValue(int v) => Kivamet._Food = v;
    protected override Color NormalColour => new(0.722f, 0.471f, 0.271f, 1f);
    protected override int NoticeId => 77;
    protected override string Icon => "Textures/UI/food";
}

/// <summary>
/// Binds the same logic to Kivamet._Water, with its own event, colour, notice text and icon.
/// </summary>
public class Water : NeedBar
{
    public void changeWater(object? data) => Redraw(data);
    protected override string EventName => "changeWater";
    protected override int ReadValue() => Kivamet._Water;
    protected override void WriteValue(int v) => Kivamet._Water = v;
    protected override Color NormalColour => new(0.396f, 0.788f, 0.788f, 1f);
    protected override int NoticeId => 74;
    protected override string Icon => "Textures/UI/water";
}

/// <summary>The health bar.</summary>
public class Lifes : Component
{
    public Image? _image;

    protected override void Start()
    {
        EventManager.StartListening("changeLifes", changeLifes);
        changeLifes(null);
    }

    /// <summary>
    /// Reads the shared health value at each call: 75 fills 0.75 of the bar, and anything over 100
    /// is held at full.
    /// </summary>
    public void changeLifes(object? data)
    {
        if (_image) _image!.FillAmount = Mathx.Clamp01(Kivamet._LifesFull / 100f);
    }
}

/// <summary>The money counter; a rise flies coins into it.</summary>
public class Money : Component
{
    public Text? _text;
    public List<Image> _coins = new();
    public float moveSpeed = 300f;
    public bool isMovingCoins;
    /// <summary>
    /// Balance at the last call. It begins at 0, so the first positive balance also counts as a
    /// rise.
    /// </summary>
    public int _oldCountMoney;

    /// <summary>
    /// Subscribes in Awake, ahead of Start, so a change raised between the two already reaches the
    /// counter.
    /// </summary>
    protected override void Awake() => EventManager.StartListening("changeMoney", changeMoney);

    protected override void Start()
    {
        changeMoney(null);
        foreach (var c in _coins) if (c) c.GameObject.SetActive(false);
    }

    public void changeMoney(object? data)
    {
        if (!GameObject) return;
        int money = MoneyManager._GetMoney();
        if (_text) _text!.Value = money.ToString(CultureInfo.InvariantCulture);
        // A rise during a flight updates the text but starts no second flight. The old count still
        // moves on below, so that rise is not replayed later.
        if (!isMovingCoins && money > _oldCountMoney) StartRoutine(FlyCoins());
        _oldCountMoney = money;
    }

    /// <summary>
    /// Switches the coins on at scattered offsets, then moves them a step per frame until each has
    /// been switched off at the counter.
    /// </summary>
    private IEnumerator FlyCoins()
    {
        moveSpeed = 300f;
        foreach (var c in _coins)
        {
            if (!c) continue;
            c.GameObject.SetActive(true);
            // Both offsets are drawn from -500 to -50, so a coin begins at least 50 units from its
            // anchor on each axis.
            RectTransform.Of(c.GameObject).AnchoredPosition = new Vector2(Rand.RangeInclusive(-500, -50), Rand.RangeInclusive(-500, -50));
        }
        isMovingCoins = true;
        // Read once, so the coins head for where the counter stood when the flight began.
        var target = Transform.Position;
        while (true)
        {
            bool any = false;
            // An active coin is one still in flight, which is why the loop needs no separate
            // arrival list. With an empty coin list it ends on the first pass.
            foreach (var c in _coins) if (c && c.GameObject.ActiveSelf) any = true;
            if (!any) break;
            // Speed grows by 5000 units per second each second: from 300 it reaches about 800
            // after 0.1 s. It is reset to 300 at the start of each flight.
            moveSpeed += Time.DeltaTime * 5000f;
            foreach (var c in _coins)
            {
                if (!c || !c.GameObject.ActiveSelf) continue;
                var t = c.Transform;
                // The 5-unit tolerance counts as arrival; switching the coin off here is what lets
                // the outer loop finish.
                if (Vector3.Distance(t.Position, target) <= 5f) c.GameObject.SetActive(false);
                else t.Position = Mathx.MoveTowards(t.Position, target, Time.DeltaTime * moveSpeed);
            }
            yield return null;
        }
        isMovingCoins = false;
    }
}

/// <summary>The level label: "Level: N" 0.3 s after start, only where levels are shown.</summary>
public class Level : Component
{
    public Text? _textValue;

    protected override void Start()
    {
        if (!SetupMain._ShowMainLevels)
        {
            GameObject.SetActive(false);
            return;
        }
        // Blanks the label so that no placeholder text shows during the delay in Fill.
        if (_textValue) _textValue!.Value = "";
        StartRoutine(Fill());
    }

    /// <summary>
    /// Reads the level after the wait, so a value set during those 0.3 s is the one displayed.
    /// </summary>
    private IEnumerator Fill()
    {
        yield return new WaitForSeconds(0.3f);
        if (_textValue) _textValue!.Value = KivametTranslateConts.Get(8) + ": " + Kivamet._LevelPlayer.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The fade overlay: opaque to clear over <see cref="TimerLeft"/>, then gone as long again.</summary>
public class FxBlackWhite : Component
{
    public Image? image;
    public float Alpha = 1f;
    /// <summary>
    /// Serves as the divisor of the fade while Alpha is above 0 and is counted down only
    /// afterwards, so 1 gives one second of fade and one of waiting.
    /// </summary>
    public float TimerLeft = 1f;

    protected override void Start() => Apply();

    private void Apply()
    {
        if (!image) return;
        var c = image!.Color;
        image.Color = new Color(c.R, c.G, c.B, MathF.Max(0f, Alpha));
    }

    protected override void Update()
    {
        if (Alpha > 0f)
        {
            // A DeltaTime of 0.02 with TimerLeft at 0.5 removes 0.04 of alpha. A zero or negative
            // TimerLeft removes a full 1 at once.
            Alpha -= TimerLeft > 0f ? Time.DeltaTime / TimerLeft : 1f;
            if (Alpha < 0f) Alpha = 0f;
            Apply();
            return;
        }
        TimerLeft -= Time.DeltaTime;
        if (TimerLeft <= 0f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}

/// <summary>A reward offer for food or water; a scene may hold one.</summary>
public abstract class NeedOffer : Component
{
    public GameObject? _ButtonClose;
    public GameObject? _ButtonAds;
    public GameObject? _messageReward;

    /// <summary>
    /// Number handed to ADSKivamet.OfferReward to say which reward is on offer; RewardTextId
    /// selects the text that goes with it.
    /// </summary>
    protected abstract int RewardNumber { get; }
    protected abstract int RewardTextId { get; }

    protected override void Start()
    {
        // Each subclass has its own static instance, so registering goes through this abstract
        // call instead of a field here.
        SetInstance(true);
        if (_ButtonClose) _ButtonClose!.SetActive(false);
        if (_ButtonAds) _ButtonAds!.SetActive(false);
        RoadServices.ReleasePlayerInput();
        StartRoutine(ShowButtons());
    }

    /// <summary>
    /// Both buttons stay hidden for 2 s, so the offer can be neither closed nor accepted through
    /// them straight away.
    /// </summary>
    private IEnumerator ShowButtons()
    {
        yield return new WaitForSeconds(2f);
        if (_ButtonClose) _ButtonClose!.SetActive(true);
        if (_ButtonAds) _ButtonAds!.SetActive(true);
    }

    /// <summary>
    /// Repeats the free cursor and the pause every frame, so they hold even if other code changes
    /// them while the window is open.
    /// </summary>
    protected override void Update()
    {
        RoadServices.FreeCursor();
        Kivamet._GamePause = true;
    }

    /// <summary>
    /// Passes this window's object along with the offer and does not close the window itself.
    /// </summary>
    public void _showAds()
    {
        ADSKivamet.OfferReward(RewardNumber, KivametTranslateConts.Get(RewardTextId), GameObject);
        RoadServices.Click(Transform.Position);
    }

    /// <summary>
    /// Deactivates before destroying; the pause and the cursor are restored in OnDestroy, not here.
    /// </summary>
    public void _Close()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(Transform.Position);
    }

    /// <summary>
    /// Undoes the pause and the free cursor here so that this happens however the window is
    /// destroyed. On "mobile" the cursor is not locked again.
    /// </summary>
    protected override void OnDestroy()
    {
        SetInstance(false);
        Kivamet._GamePause = false;
        if (Kivamet._Device != "mobile") RoadServices.LockCursor();
    }

    /// <summary>
    /// Implementations must clear the static reference only when it still points to this window,
    /// because OnDestroy passes false for every window.
    /// </summary>
    protected abstract void SetInstance(bool on);
}

public class CanvasFoodWant : NeedOffer
{
    public static CanvasFoodWant? instance;
    protected override int RewardNumber => 4;
    protected override int RewardTextId => 79;
    /// <summary>
    /// If window B opens while A is still up, B becomes the instance, and the identity check stops
    /// A's removal from clearing it.
    /// </summary>
    protected override void SetInstance(bool on) { if (on) instance = this; else if (instance == this) instance = null; }
}

public class CanvasWaterWant : NeedOffer
{
    public static CanvasWaterWant? instance;
    protected override int RewardNumber => 3;
    protected override int RewardTextId => 76;
    /// <summary>
    /// Same ownership rule as for the food offer, kept in a separate static so that the two kinds
    /// do not displace each other.
    /// </summary>
    protected override void SetInstance(bool on) { if (on) instance = this; else if (instance == this) instance = null; }
}

/// <summary>The picture window of a newly received item; its render texture goes with it.</summary>
public class ImageGift : Component
{
    public Camera? _Camera;
    public RawImage? _RawImage;
    public Image? _ImageGift;
    public RawImage? _RawImageGift;
    /// <summary>
    /// Chooses between the two gift pictures: true enables _RawImageGift, false _ImageGift. Start
    /// reads it once, so set it before then.
    /// </summary>
    public bool _showRaw;
    private RenderTexture? _texture;

    protected override void Start()
    {
        // Each window makes its own texture; the camera draws into it and _RawImage shows it.
        // OnDestroy must release it.
        _texture = new RenderTexture(1920, 1080) { Name = "ScreenMemory" };
        if (_Camera) _Camera!.TargetTexture = _texture;
        if (_RawImage) _RawImage!.Texture = _texture;
        if (_RawImageGift) _RawImageGift!.Enabled = _showRaw;
        if (_ImageGift) _ImageGift!.Enabled = !_showRaw;
    }

    protected override void Update() => RoadServices.FreeCursor();

    public void _Close()
    {
        if (Kivamet._Device != "mobile") RoadServices.LockCursor();
        // Taken before the object is destroyed, because the click afterwards still needs the
        // position.
        var at = Transform.Position;
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(at);
    }

    protected override void OnDestroy()
    {
        // The camera is detached first so that it does not keep a released texture as its target.
        if (_Camera) _Camera!.TargetTexture = null;
        _texture?.Release();
        _texture = null;
    }
}

/// <summary>The "+N" toast of a bag taken: shown under the main canvas for 4 s.</summary>
public class ItemFromBag : Component
{
    public const string PathTemplate = "Engine/UI/ItemFromBag";

    public Image? _Ico;
    public Text? _Text;
    public float _Timer;

    protected override void Start()
    {
        // Without a main canvas the toast stays where it was created and still removes itself on
        // time.
        if (Kivamet._Canvas) Transform.SetParent(Kivamet._Canvas!.Transform, false);
    }

    protected override void Update()
    {
        _Timer += Time.DeltaTime;
        if (_Timer >= 4f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}

/// <summary>A money label that hides itself after a few seconds.</summary>
public class CanvasMoneyAdd : Component
{
    public Text? _Text;
    /// <summary>
    /// Counts down from 3 s by default; whoever creates the label can set another duration before
    /// it runs out.
    /// </summary>
    public float _TimeToHide = 3f;

    protected override void Update()
    {
        _TimeToHide -= Time.DeltaTime;
        if (_TimeToHide <= 0f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}

/// <summary>The pointer at the screen's border toward a world object.</summary>
public class CanvasHelpObject : Component
{
    public Transform? target;
    public RectTransform? hintIcon;
    public RectTransform? canvas;
    public Camera? mainCamera;

    protected override void Update()
    {
        // An unassigned camera falls back to the main one each frame, so a change of main camera
        // is picked up.
        var cam = mainCamera ? mainCamera : Camera.Main;
        if (!target || !hintIcon || !canvas || !cam) return;
        var p = cam!.WorldToScreenPoint(target!.Position);
        // A point behind the camera projects mirrored, so both axes are flipped: (300, 200)
        // becomes (-300, -200), which puts the hint on the correct side.
        if (p.Z < 0f) { p.X = -p.X; p.Y = -p.Y; }
        float sw = Screen.Width, sh = Screen.Height;
        // Turns pixels into a fraction of the screen. A zero screen size gives the centre, 0.5,
        // and avoids a division by zero.
        float vx = sw > 0 ? p.X / sw : 0.5f, vy = sh > 0 ? p.Y / sh : 0.5f;
        var size = canvas!.Rect.Size;
        float w = size.X, h = size.Y;
        // Moves the origin to the canvas centre and keeps a 50-unit margin. At width 1000, a
        // fraction of 0.9 gives 400, while 1.2 gives 700 and is held at 450. MathF.Max keeps the
        // upper bound from falling below the lower on a canvas under 100 wide, where Math.Clamp
        // would throw.
        float x = Math.Clamp(w * (vx - 0.5f), -w / 2f + 50f, MathF.Max(-w / 2f + 50f, w / 2f - 50f));
        float y = Math.Clamp(h * (vy - 0.5f), -h / 2f + 50f, MathF.Max(-h / 2f + 50f, h / 2f - 50f));
        hintIcon!.AnchoredPosition = new Vector2(x, y);
        // Tests the point before clamping; the depth test is needed because a flipped point behind
        // the camera could still land inside the screen.
        bool onScreen = p.Z >= 0f && p.X >= 0f && p.X <= sw && p.Y >= 0f && p.Y <= sh;
        if (onScreen) hintIcon.Transform.LocalRotation = Quaternion.Identity;
        else
        {
            // Angle from the screen centre to the target: 0 degrees lies to the right and 90
            // straight up.
            float angle = MathF.Atan2(p.Y - Screen.Height / 2, p.X - Screen.Width / 2) * Mathx.Rad2Deg;
            hintIcon.Transform.LocalRotation = Mathx.Euler(0f, 0f, angle);
        }
    }
}

/// <summary>An information window that keeps the game paused while open.</summary>
public class CanvasInfoHelpPetsEnemy : Component
{
    protected override void Start()
    {
        // The check keeps the entry unique, so the single Remove in OnDestroy takes the window off
        // the list completely.
        if (!Kivamet._openedWindows.Contains(GameObject)) Kivamet._openedWindows.Add(GameObject);
    }

    protected override void Update()
    {
        RoadServices.FreeCursor();
        Kivamet._GamePause = true;
        // Refreshed every frame, and once more in OnDestroy, so the stored time also covers the
        // moment the window goes.
        Kivamet._ClickUiTime = Time.Now;
    }

    /// <summary>
    /// Close the window through this method: the pause is lifted here, while OnDestroy only updates
    /// the list and the click time.
    /// </summary>
    public void _Close()
    {
        Kivamet._GamePause = false;
        var at = Transform.Position;
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(at);
    }

    protected override void OnDestroy()
    {
        Kivamet._openedWindows.Remove(GameObject);
        Kivamet._ClickUiTime = Time.Now;
    }
}

/// <summary>A 3D text showing a game text.</summary>
public class SetText3D : Component
{
    /// <summary>
    /// -1 means no translation, and the mesh keeps the text it already has.
    /// </summary>
    public int IdTranslate = -1;

    protected override void Start()
    {
        if (IdTranslate == -1) return;
        var mesh = GameObject.GetComponent<TextMesh3D>();
        if (mesh) mesh!.Text = Translate.Get(IdTranslate);
    }
}

/// <summary>The price over a shop stand item.</summary>
public class text3Dprice : Component
{
    public TextMesh3D? _TMP_Text;
}

/// <summary>The settings icon: opens the settings window once at a time.</summary>
public class SetupIco : Component
{
    public GameObject? _CanvasSetup;

    public void _CLick()
    {
        // A destroyed window tests as false, so the next click opens a new one; while one exists,
        // a click only gives the click feedback.
        if (!_CanvasSetup) _CanvasSetup = Resources.Spawn("UI/CanvasSetup", Vector3.Zero, Quaternion.Identity);
        RoadServices.Click(Transform.Position);
    }
}

/// <summary>The online debug line.</summary>
public class WebTestCanvas : Component
{
    public Text? _Text;

    protected override void Update()
    {
        if (!_Text) return;
        // the time since the last server message stands in for the ping
        double ms = WebManager.Ping == DateTime.MinValue ? 0 : (Time.UtcNow - WebManager.Ping).TotalMilliseconds;
        // The delay reads 0 until WebManager.Ping has been set, and the cast drops the fraction,
        // so 42.9 shows as 42ms.
        _Text!.Value = "ID: " + WebManager.playerId + " | Leader: False | PlayersOnline: 0 | Ping: " + ((int)ms).ToString(CultureInfo.InvariantCulture) + "ms";
    }
}
