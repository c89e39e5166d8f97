using System.Globalization;
using Engine;

namespace Game;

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

