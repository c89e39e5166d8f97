using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>The keypad of a code lock: digits, OK and close; a right code opens the lock.</summary>
public class MessageCodeButtons : ModalWindow
{
    public static MessageCodeButtons? instance;

    /// <summary>The lock that opened the window.</summary>
    public CodeButtons? _CodeButtons;
    public Text? _Text;

    protected override bool ReleasesInput => false;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }
    protected override void OnOpened() { if (_Text) _Text!.Value = ""; }

    /// <summary>The digits typed so far.</summary>
    public string Entry => _Text ? _Text!.Value ?? "" : "";

    public void _ClickNumber(int _numberT)
    {
        if (_Text) _Text!.Value = Entry + _numberT.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RoadServices.Sound("Sounds/Standart/Tobrin/m", Transform.Position);
    }

    public void _Action()
    {
        if (_CodeButtons && string.Equals(Entry, _CodeButtons!._CODE, StringComparison.Ordinal))
        {
            _CodeButtons._ActivateObjectAction();
            _Close();
        }
        if (_Text) _Text!.Value = "";
        RoadServices.Click(Transform.Position);
    }
}
