using System.Globalization;
using Engine;

namespace Game;

/// <summary>Hidden always: the game runs as the phone build there.</summary>
public class HideAndroid : Component
{
    protected override void Start() => GameObject.SetActive(false);
}

/// <summary>Hidden off phones.</summary>
public class HideDesctop : Component
{
    protected override void Start() { if (Kivamet._Device != "mobile") GameObject.SetActive(false); }
}

/// <summary>Hidden on phones.</summary>
public class HideMobile : Component
{
    protected override void Start() { if (Kivamet._Device == "mobile") GameObject.SetActive(false); }
}

/// <summary>Marks objects only a browser build hides; nothing happens here.</summary>
public class HideWebgl : Component
{
}

/// <summary>Hidden on the web host whose name equals <see cref="_Platform"/>.</summary>
public class HideIfPlatform : Component
{
    public string _Platform = "-1";
    protected override void Start() { if (string.Equals(HtmlPlugin._platform, _Platform, StringComparison.Ordinal)) GameObject.SetActive(false); }
}

/// <summary>The keyboard help: every key the desktop game reads, removed on phones.</summary>
public class KeyHelp : Component
{
    /// <summary>The rows: a key's own name (letters) or the own text of its name, and the own text of what it does.</summary>
    public static readonly (string Key, string Action)[] Rows =
    {
        ("W A S D", "KeyMove"), ("KeyNameMouse", "KeyLook"), ("KeyNameLeftButton", "KeyStrike"),
        ("KeyNameRightButton", "KeyAim"), ("E", "KeyUse"), ("Q", "KeyBackpack"), ("C", "KeyCrouch"),
        ("KeyNameSpace", "KeyJump"), ("R", "KeyReload"), ("N", "KeyHint"), ("J", "KeyJob"),
        ("Tab", "KeyPlayers"), ("T", "KeyChat"), ("Enter", "KeySend"), ("Esc", "KeyEscape"),
    };

    /// <summary>True for a row whose key is written as it stands on the keyboard.</summary>
    public static bool IsKeyName(string key) => !key.StartsWith("KeyName", StringComparison.Ordinal);

    protected override void Start()
    {
        if (Kivamet._Device != "mobile") return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

/// <summary>The version label: version, device kind.</summary>
public class DeviceInfo : Component
{
    public Text? _Text;
    protected override void Start() { if (_Text) _Text!.Value = Application.Version + " " + Kivamet._Device + " "; }
}

/// <summary>The frame counter: frames of the last period of just over a second.</summary>
public class FPS : Component
{
    public Text? fpsText;
    private int _Updates;
    private int _UpdatesCols;
    private float _TimeUpd;

    /// <summary>The count shown.</summary>
    public int Shown => _Updates;

    protected override void Start()
    {
        Time.TargetFrameRate = 160;
        Time.VSyncCount = 0;
    }

    protected override void Update()
    {
        _UpdatesCols++;
        _TimeUpd += Time.DeltaTime;
        if (_TimeUpd > 1f)
        {
            _Updates = _UpdatesCols;
            _UpdatesCols = 0;
            _TimeUpd = 0;
        }
        if (fpsText) fpsText!.Value = _Updates.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Takes one picture from a camera into a UI picture at start.</summary>
public class CaptureCameraToImage : Component
{
    public Camera? captureCamera;
    public RawImage? targetImage;
    private RenderTexture? renderTexture;

    protected override void Start()
    {
        if (!captureCamera) return;
        renderTexture = new RenderTexture(512, 512, 24);
        captureCamera!.TargetTexture = renderTexture;
        var picture = new PixelTexture(512, 512, TextureFormat.RGB24, false);
        captureCamera.Render();
        RenderTexture.Active = renderTexture;
        picture.ReadPixels(new Rect(0, 0, 512, 512), 0, 0);
        picture.Apply();
        if (targetImage) targetImage!.Texture = picture;
        captureCamera.TargetTexture = null;
        RenderTexture.Active = null;
        // the target's pixels are given back as soon as the picture is taken
        renderTexture.Release();
        renderTexture = null;
    }
}

/// <summary>Marks the level's main world canvas.</summary>
public class CanvasMain : Component
{
}

/// <summary>An empty placeholder for a games service.</summary>
public class GooglePlayGamesManager : Component
{
}
