/*
 * Holds the level's control canvas behind a static instance, through which other code shows and
 * hides its buttons. Start fits it to the device and the game's settings. Off phones, Update turns
 * keys into windows and takes the cursor back on a click, but just while Kivamet._openedWindows is
 * empty. The show and hide methods go through SetActive, which accepts a missing object, so a
 * scene may leave out controls it does not need.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The level's on-screen controls: jump and sit buttons, backpack and chat buttons, the use hint,
/// the crosshair, the frame-rate counter and the online-players row; it locks and frees the cursor
/// and opens the player list, backpack and chat history by key on the desktop.
/// </summary>
public class CanvasControll : Component
{
    public const string PathPlayersList = "Engine/LoadWeb/CanvasPlayersList";
    public const string PathBackPack = "Engine/Backpack/BackPack";
    public const string PathChatHistory = "Engine/UI/Chat/CanvasDialogsHistory";
    public const string PathPeopleIcon = "Engine/LoadWeb/CanvasControllPeoplesOnline";
    public const string PathItemSound = "Sounds/Standart/item";

    public static CanvasControll? instance;
    /// <summary>
    /// Static, so the choice to keep the cursor free outlives this canvas until _hideCursor or
    /// _ResetStatics clears it.
    /// </summary>
    public static bool _showCursorAlways;

    public GameObject? _buttonJump;
    /// <summary>
    /// Holds the last show or hide request for the jump button, apart from the object's own active
    /// flag.
    /// </summary>
    public bool _stateJump = true;
    public GameObject? _buttonSit;
    public bool _stateSit = true;
    public List<Image> _imagesMobile = new();
    public GameObject? _helpButtonClick;
    public Image? _Pricel;
    public GameObject? _FPS;
    public Transform? ContentPeoplesOnline;
    public GameObject? IcoScrollViewPeoples;
    public GameObject? _buttonBackPack;
    public GameObject? _buttonChat;
    public Text? TextPeoplesOnline;
    public Image? _ImgFixJoystick, _ImgMove;
    /// <summary>
    /// False for a moment after _BlockClick3DWorld, so code that reads it can ignore a click meant
    /// for the interface.
    /// </summary>
    public bool _Click3DWorld = true;

    private static bool Mobile => Kivamet._Device == "mobile";

    protected override void Start()
    {
        instance = this;
        if (!Mobile)
        {
            foreach (var i in _imagesMobile) if (i) i.Enabled = false;
            RoadServices.LockCursor();
        }
        if (!SetupPlayerView.canSit && _buttonSit) _buttonSit!.SetActive(false);
        if (Kivamet._FPSGraphics) _ShowFPS(); else _HideFPS();
        _HideButtonClick();
        if (!SetupWeb.isMultiPlayerGame && IcoScrollViewPeoples) IcoScrollViewPeoples!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (Mobile) return;
        bool noWindow = Kivamet._openedWindows.Count == 0;
        // Releasing the left button over the game locks the cursor again, unless a window is open
        // or the cursor was asked to stay visible.
        if (noWindow && !_showCursorAlways && Input.GetMouseButtonUp(0)) RoadServices.LockCursor();
        // With a window open the keys below do nothing, so windows do not stack up through them.
        if (!noWindow) return;
        if (Input.GetKeyUp(KeyCode.Tab))
        {
            Spawn(PathPlayersList, Transform.Position);
            Spawn(RoadServices.ClickPath, Transform.Position);
        }
        if (Input.GetKeyUp(KeyCode.Q))
        {
            Resources.Spawn(PathBackPack);
            // The sound belongs at the player's position; the canvas position stands in when there
            // is no player. The same point goes to WebManager, so both calls agree.
            var at = Kivamet._FPSController ? Kivamet._FPSController!.Transform.Position : Transform.Position;
            Spawn(PathItemSound, at);
            WebManager.WebSendSound(PathItemSound, at);
        }
        if (Input.GetKeyUp(KeyCode.T))
        {
            Spawn(PathChatHistory, Transform.Position);
            Spawn(RoadServices.ClickPath, Transform.Position);
        }
    }

    /// <summary>
    /// Window paths and sound paths alike go through RoadServices.Sound, which takes a path and a
    /// position.
    /// </summary>
    private static void Spawn(string path, Vector3 at) => RoadServices.Sound(path, at);

    public void _Show()
    {
        // The shooting canvas is switched along with this one here and in _Hide, so the two stay
        // in step.
        GameObject.SetActive(true);
        if (CanvasShoot.instance) CanvasShoot.instance!.GameObject.SetActive(true);
    }

    public void _Hide()
    {
        GameObject.SetActive(false);
        if (CanvasShoot.instance) CanvasShoot.instance!.GameObject.SetActive(false);
    }

    public void _ShowJump() { SetActive(_buttonJump, true); _stateJump = true; }
    public void _HideJump() { SetActive(_buttonJump, false); _stateJump = false; }

    public void _ShowSit()
    {
        // The button stays hidden when the player may not sit, yet _stateSit still records the
        // request; do not read it as proof that the button is visible.
        if (SetupPlayerView.canSit) SetActive(_buttonSit, true);
        _stateSit = true;
    }

    public void _HideSit() { SetActive(_buttonSit, false); _stateSit = false; }
    public void _ShowBackPack() => SetActive(_buttonBackPack, true);
    public void _HideBackPack() => SetActive(_buttonBackPack, false);
    public void _ShowChat() => SetActive(_buttonChat, true);
    public void _HideChat() => SetActive(_buttonChat, false);
    public void _ShowButtonClick() => SetActive(_helpButtonClick, true);
    public void _HideButtonClick() => SetActive(_helpButtonClick, false);
    public void _ShowFPS() => SetActive(_FPS, true);
    public void _HideFPS() => SetActive(_FPS, false);

    private static void SetActive(GameObject? go, bool on)
    {
        // Touches the object just when its state would change, so repeated calls cost nothing.
        if (go && go!.ActiveSelf != on) go.SetActive(on);
    }

    public void _showCursor()
    {
        _showCursorAlways = true;
        RoadServices.FreeCursor();
    }

    public void _hideCursor()
    {
        _showCursorAlways = false;
        RoadServices.LockCursor();
    }

    public void _BlockClick3DWorld()
    {
        _Click3DWorld = false;
        StartRoutine(UnblockLater());
    }

    private IEnumerator UnblockLater()
    {
        yield return new WaitForSeconds(0.1f);
        _Click3DWorld = true;
    }

    public void _SetIconsOnlinePleoples(int _count)
    {
        if (!ContentPeoplesOnline) return;
        // The row shows the other players plus one icon for the local player, so n + 1 icons are
        // lit, with a limit of 18. The text below uses the unclamped count: 20 others light 18
        // icons and print 21.
        int n = Math.Min(_count, 17);
        int icons = ContentPeoplesOnline!.ChildCount;
        // Icons are added when fewer than n + 1 exist: with 3 others and 1 icon present, 3 - 1 + 1
        // = 3 are created, which makes 4. Icons are not removed when players leave; the loop below
        // hides the surplus for later use.
        if (n >= icons)
        {
            // Without the template no icons are added, but the existing ones and the number are
            // still updated.
            var template = Resources.Exists(PathPeopleIcon) ? Resources.Load(PathPeopleIcon) : null;
            if (template)
                for (int i = 0; i < n - icons + 1; i++) Instantiate(template!, ContentPeoplesOnline, false);
        }
        for (int i = 0; i < ContentPeoplesOnline.ChildCount; i++) SetActive(ContentPeoplesOnline.GetChild(i).GameObject, i <= n);
        if (TextPeoplesOnline) TextPeoplesOnline!.Value = (_count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    internal static void _ResetStatics()
    {
        instance = null;
        _showCursorAlways = false;
    }
}
