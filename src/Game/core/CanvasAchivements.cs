using System.Globalization;
using Engine;

namespace Game;

/// <summary>The achievements list of the main menu, built once at its start; not a modal window.</summary>
public class CanvasAchivements : Component
{
    public const string PathTemplate = "Engine/UI/CanvasAchivements";

    /// <summary>Parent of the rows (the scroll view's content).</summary>
    public Transform? _Content;

    protected override void Start()
    {
        if (!_Content) _Content = Transform;
        foreach (var a in Kivamet._Achivments ?? new List<Achivments>())
        {
            if (a._Hidden) continue;
            var row = Resources.Spawn(CanvasAchivementsItem.PathTemplate);
            if (!row) continue;
            row!.Transform.SetParent(_Content!, false);
            var item = row.GetComponent<CanvasAchivementsItem>();
            if (item) item!.Show(a);
        }
    }

    /// <summary>The row text of a record: its title, and its progress while the goal is above one and not reached.</summary>
    public static string RowText(Achivments a)
    {
        string text = RoadServices.GameText(a._IDtranslate);
        if (a._CountMax > 1 && !a._Completed)
            text += " (" + a._Count.ToString(CultureInfo.InvariantCulture) + "/" + a._CountMax.ToString(CultureInfo.InvariantCulture) + ")";
        return text;
    }

    public void _Close()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
        RoadServices.Click(Transform.Position);
    }
}

/// <summary>One row of the achievements list.</summary>
public class CanvasAchivementsItem : Component
{
    public const string PathTemplate = "Engine/UI/CanvasAchivementsItem";

    public Text? _Text;
    public GameObject? _Complete;

    public void Show(Achivments a)
    {
        if (_Text) _Text!.Value = CanvasAchivements.RowText(a);
        if (_Complete) _Complete!.SetActive(a._Completed);
    }
}
