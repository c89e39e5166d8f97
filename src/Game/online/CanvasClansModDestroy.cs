using System.Globalization;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The removal window of a slot: ten presses of its button that count (each only while the server was
/// heard within the last second) send the removal; releasing Escape, E or Q closes it.
/// </summary>
public class CanvasClansModDestroy : ModalWindow
{
    public const string PathTemplate = "Engine/UI/ClansBase/CanvasClansModDestroy";
    public const int Presses = 10;
    public const int TextDelete = 163;

    public static CanvasClansModDestroy? instance;

    public int _ObjectIdDelete;
    private int countDelete = Presses;

    /// <summary>Counted presses still needed.</summary>
    public int PressesLeft => countDelete;

    protected override bool SavesOnClose => true;
    protected override bool UnpausesOnDestroy => true;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    protected override void OnOpenFrame()
    {
        if (Input.GetKeyUp(KeyCode.Escape) || Input.GetKeyUp(KeyCode.E) || Input.GetKeyUp(KeyCode.Q)) _Close();
    }

    /// <summary>The window's remove button.</summary>
    public void _DeleteObjects()
    {
        if (!WebManager.checkPing(1f, true)) return;
        countDelete--;
        Kivamet._Message(RoadServices.FrameworkText(TextDelete) + "(" + countDelete.ToString(CultureInfo.InvariantCulture) + " / 0)", 1f, "");
        if (countDelete > 0) return;
        if (ClansObjectBase.instance)
            ClansObjectBase.Send(ClanBaseMessages.RemoveRequest(ClansObjectBase.instance!.BaseId, Kivamet._ClanIdPlayer, _ObjectIdDelete));
        _Close();
    }
}
