using Engine;

namespace Game;

/// <summary>
/// Asks once for a star rating; four or five stars open the store page. Decides at its start
/// whether to stay: an answer in the store, or "later" in this run, closes it at once.
/// </summary>
public class CanvasRate : Component
{
    public const string PathTemplate = "Engine/UI/CanvasRate";
    public const string Key = "CanvasRate";
    public const int AnswerRated = 45;
    public const int AnswerLow = 123;

    /// <summary>The player chose later in this run of the process.</summary>
    public static bool _DontShow;

    public Image?[] _Stars = new Image?[5];
    private int _IndexRate;

    /// <summary>The chosen number of stars (the stored answer before any choice).</summary>
    public int IndexRate => _IndexRate;

    /// <summary>The game's identifier in the store, appended to the store address prefix.</summary>
    public static string AppIdentifier => GameSettings.Get("appIdentifier", "house.escape");

    protected override void Start()
    {
        if (_DontShow) { _Close(); return; }
        _IndexRate = RoadServices.GetInt(Key, 0);
        if (_IndexRate != 0) { _Close(); return; }
        Dim();
    }

    private void Dim()
    {
        for (int i = 0; i < 5 && i < _Stars.Length; i++) SetAlpha(_Stars[i], 0.1f);
    }

    private static void SetAlpha(Image? star, float alpha)
    {
        if (!star) return;
        var c = star!.Color;
        star.Color = new Color(c.R, c.G, c.B, alpha);
    }

    public void _Rate(int _Index)
    {
        _IndexRate = _Index;
        Dim();
        for (int i = 0; i < _Index && i < 5 && i < _Stars.Length; i++) SetAlpha(_Stars[i], 1f);
        RoadServices.Click(Transform.Position);
    }

    public void _ButtonRate()
    {
        int answer = AnswerLow;
        if (_IndexRate is 4 or 5)
        {
            RoadServices.OpenLink(SetupMain._linkStore + AppIdentifier);
            answer = AnswerRated;
        }
        RoadServices.SetInt(Key, answer);
        RoadServices.Click(Transform.Position);
        _Close();
    }

    public void _ButtonLater()
    {
        _DontShow = true;
        _Close();
        RoadServices.Click(Transform.Position);
    }

    private void _Close()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
