using System.Collections;
using Engine;

namespace Game;

/// <summary>Fits a 3D label into a width by breaking it into lines and shrinking its font.</summary>
public class Message3dCorrect : Component
{
    public TextMesh3D? _TextMesh;
    public float _MaxWidth = 1f;
    public int _stepFont = 3;
    public bool _X;
    public bool _Y;
    public bool _Z;
    public bool _Debug;

    private Renderer? _MeshRenderer;
    private int _FontSize;
    private bool _isProcess;
    private int _Stroke = -1;

    /// <summary>Line count of the last fitting; -1 before the first.</summary>
    public int Stroke => _Stroke;
    public bool IsFitting => _isProcess;

    protected override void Start()
    {
        if (_TextMesh)
        {
            _MeshRenderer = _TextMesh!.GameObject.GetComponent<Renderer>();
            _FontSize = (int)_TextMesh.FontSize;
        }
        _isProcess = true;
        StartRoutine(Fit());
    }

    public void _ChangeRender()
    {
        _isProcess = true;
        StartRoutine(Fit());
    }

    public void _SetText(string _TextT)
    {
        if (_isProcess) return;
        if (!_TextMesh) return;
        _TextMesh!.Text = _Stroke != -1 ? ReplaceSpacesWithNewlines(_TextT, _Stroke) : _TextT;
        _isProcess = true;
        StartRoutine(Fit());
    }

    private IEnumerator Fit()
    {
        yield return new WaitForSeconds(0.3f);
        if (!_TextMesh) { _isProcess = false; yield break; }
        float size = 0f;
        if (_MeshRenderer)
        {
            var extent = _MeshRenderer!.WorldBounds.Size;
            if (_X) size = extent.X;
            if (_Y) size = extent.Y;
            if (_Z) size = extent.Z;
        }
        _Stroke = LineCount(size, _MaxWidth);
        if (_Debug) Debug.Log(size + " / " + _MaxWidth + " = " + _Stroke);
        // A long label must not reach a font size of 0 or below.
        _TextMesh!.FontSize = Math.Max(1, _FontSize - _stepFont * _Stroke);
        _TextMesh.Text = ReplaceSpacesWithNewlines(_TextMesh.Text, _Stroke);
        _isProcess = false;
    }

    /// <summary>Lines needed for a measured size; a width of 0 or less (bad template data) keeps one line.</summary>
    internal static int LineCount(float size, float maxWidth)
    {
        if (!(maxWidth > 0f) || !float.IsFinite(size)) return 1;
        double lines = Math.Ceiling((double)size / maxWidth);
        return lines >= int.MaxValue ? int.MaxValue : (int)lines;
    }

    /// <summary>
    /// Breaks a text into about <paramref name="numNewlines"/> lines at spaces; a single word is split
    /// in the middle. A line count of 0 or less breaks nothing.
    /// </summary>
    public static string ReplaceSpacesWithNewlines(string input, int numNewlines)
    {
        input ??= "";
        var pieces = input.Split(' ');
        if (pieces.Length < 2)
        {
            int half = input.Length / 2;
            return input.Substring(0, half) + "\n" + input.Substring(half);
        }
        // Decided explicitly: no divide by zero, and no reliance on how an infinite float converts.
        int perLine = numNewlines <= 0 ? int.MaxValue : (int)MathF.Ceiling((float)pieces.Length / numNewlines);
        var sb = new System.Text.StringBuilder(input.Length + 1);
        for (int k = 1; k <= pieces.Length; k++)
        {
            sb.Append(pieces[k - 1]);
            sb.Append(k % perLine == 0 && k != pieces.Length ? '\n' : ' ');
        }
        return sb.ToString();
    }
}
