/*
 * Builds the floor list of a lift and passes the player's choice on. OnOpened makes a row from
 * _DefaultItem for each entry of _LiftListData and gives it its level and this window. A clicked
 * row calls _Click here, which tells _LiftTrigger the level and closes. The list has to be filled
 * before OnOpened runs, as the rows are built there once.
 */
using Engine;

namespace Game;

/// <summary>One floor of a lift.</summary>
public sealed class LiftListData
{
    public string NameLevel;
    public int Level;

    public LiftListData(string nameLevel, int level)
    {
        // A null name becomes an empty one, so the field holds text for the row to show.
        NameLevel = nameLevel ?? "";
        Level = level;
    }
}


/// <summary>The lift window: a row per floor; a choice goes to the lift's trigger.</summary>
public class CanvasLiftMain : ModalWindow
{
    public static CanvasLiftMain? instance;
    public LiftMaintriggerClass? _LiftTrigger;
    public List<LiftListData> _LiftListData = new();
    public Transform? _Content;
    public GameObject? _DefaultItem;

    protected override bool SavesOnClose => true;
    protected override bool UnpausesOnDestroy => true;

    protected override void SetInstance() => instance = this;

    protected override void ClearInstance()
    {
        if (instance == this) instance = null;
    }

    protected override void OnOpened()
    {
        if (_DefaultItem)
        {
            foreach (var floor in _LiftListData)
            {
                // Without _Content the rows go beside the template, under its own parent.
                var row = Instantiate(_DefaultItem!, _Content ? _Content : _DefaultItem!.Transform.Parent, false);
                var item = row.GetComponent<CanvasLiftMainItem>();
                if (item)
                {
                    item!._CanvasLiftMain = this;
                    item._Level = floor.Level;
                    if (item._TextNumberFloor) item._TextNumberFloor!.Value = floor.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    if (item._TextNameFloor) item._TextNameFloor!.Value = floor.NameLevel;
                }
                row.SetActive(true);
            }
            // The template is hidden last and stays as a pattern; its copies were switched on one
            // by one above.
            _DefaultItem!.SetActive(false);
        }
    }

    protected override void OnOpenFrame()
    {
        if (Input.GetKeyUp(KeyCode.Q)) _Close();
    }

    protected override bool ClosesOnEscape => true;

    public void _Click(int SelectLevelT)
    {
        if (_LiftTrigger) _LiftTrigger!.SelectLevel(SelectLevelT);
        _Close();
    }
}

