/*
 * Shows a text on a 3D label until its countdown ends, then hides and destroys its object. Start
 * caches the label's renderer and writes the text. Each Update looks for a target if none is set,
 * takes at most one shrink step, turns the bubble and counts down.
 */
using Engine;

namespace Game;

/// <summary>The speech bubble over a talking bot: faces the viewer about the vertical axis and shrinks while too deep.</summary>
public class Message3DV2 : Component
{
    public const string PathTemplate = "Engine/UI3D/Message3DV2";

    public TextMesh3D? _TextMesh;
    public float _TimerDestroy = 5f;
    /// <summary>The object the bubble turns to; none means the local player's view camera.</summary>
    public GameObject? _LookTarget;
    /// <summary>
    /// Set it before Start copies it to the label; a later change shows only when shrink steps 2 to
    /// 4 rebuild the text.
    /// </summary>
    public string _text = "";

    private int _step;
    private Renderer? _MeshRenderer;

    public int Step => _step;

    protected override void Start()
    {
        if (_TextMesh)
        {
            _MeshRenderer = _TextMesh!.GameObject.GetComponent<Renderer>();
            _TextMesh.Text = _text;
        }
    }

    protected override void Update()
    {
        if (!_LookTarget && Kivamet._FPSController)
        {
            var cam = Kivamet._FPSController!._cameraR;
            if (cam) { _LookTarget = cam!.GameObject; return; }
        }

        ShrinkStep();
        Face();

        _TimerDestroy -= Time.DeltaTime;
        if (_TimerDestroy <= 0f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }

    private void ShrinkStep()
    {
        if (!_MeshRenderer || !_TextMesh) return;
        if (_MeshRenderer!.WorldBounds.Size.Z <= 2f) return;
        // Counts past 4 change nothing, so 11 is the smallest font.
        _step++;
        switch (_step)
        {
            case 1: _TextMesh!.FontSize = 22; break;
            // Breaks the untouched _text, not the label's broken one: six words give two lines of
            // three here, three lines of two next.
            case 2: _TextMesh!.FontSize = 18; _TextMesh.Text = Message3dCorrect.ReplaceSpacesWithNewlines(_text, 2); break;
            case 3: _TextMesh!.FontSize = 14; _TextMesh.Text = Message3dCorrect.ReplaceSpacesWithNewlines(_text, 3); break;
            case 4: _TextMesh!.FontSize = 11; _TextMesh.Text = Message3dCorrect.ReplaceSpacesWithNewlines(_text, 3); break;
        }
    }

    private void Face()
    {
        // Without anything to face (no target and no player) the bubble keeps its rotation.
        if (!_LookTarget) return;
        // Points from the target to the bubble, so forward faces away from the viewer; dropping Y
        // keeps the bubble upright.
        var away = Transform.Position - _LookTarget!.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-10f) return;
        var forward = Mathx.RotateTowards(Transform.Forward, Vector3.Normalize(away), 10f * Time.DeltaTime, 0f);
        if (forward.LengthSquared() < 1e-10f) return;
        Transform.Rotation = Mathx.LookRotation(forward);
    }

    public static string ReplaceSpacesWithNewlines(string input, int numNewlines) =>
        Message3dCorrect.ReplaceSpacesWithNewlines(input, numNewlines);
}
