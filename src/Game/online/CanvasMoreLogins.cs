using Engine;

namespace Game;

/// <summary>The second-login notice: counts down, then goes to the main menu, whose start ends the session.</summary>
public class CanvasMoreLogins : Component
{
    public const string PathTemplate = "Engine/UI/CanvasMoreLogins";

    public static CanvasMoreLogins? instance;

    public Text? _Text;
    public float _Timer = 10f;
    public int _State;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        _Timer -= Time.DeltaTime;
        if (_Text) _Text!.Value = ((int)Math.Max(0f, _Timer)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_Timer <= 0f && _State == 0)
        {
            _State = 1;
            SceneManager.LoadScene("Main");
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
