using Engine;

namespace Game;

/// <summary>
/// What the bank and the warehouse windows share: the form, a wait panel with a turning image while the
/// server has an operation, the panel that offers to delete another server's record, and the two
/// amount fields. Every operation writes the save store, so closing saves.
/// </summary>
public abstract class PendingTransactionWindow : ModalWindow
{
    public const float SendDelay = 3f;
    public const float SpinSpeed = -100f;

    public GameObject? _PanelObject;
    public InputField? InputFieldSend;
    public InputField? InputFieldGet;
    public GameObject? _WaitPanel;
    public GameObject? WaitImage;
    public GameObject? _PanelDelete;

    protected override bool SavesOnClose => true;

    /// <summary>The opening look: waiting for the server, no delete panel.</summary>
    protected void OpenWaiting()
    {
        Wait();
        Show(_PanelDelete, false);
    }

    /// <summary>Both amount fields start at 0 and keep to what the window allows when an edit ends.</summary>
    protected void ListenToAmounts(Action<string> send, Action<string> get)
    {
        if (InputFieldSend)
        {
            InputFieldSend!.Text = "0";
            InputFieldSend.OnEndEdit.AddListener(send);
        }
        if (InputFieldGet)
        {
            InputFieldGet!.Text = "0";
            InputFieldGet.OnEndEdit.AddListener(get);
        }
    }

    protected void Wait()
    {
        Show(_PanelObject, false);
        Show(_WaitPanel, true);
    }

    protected void ShowForm()
    {
        Show(_PanelObject, true);
        Show(_WaitPanel, false);
    }

    protected void TurnWaitImage()
    {
        if (WaitImage) WaitImage!.Transform.LocalRotation *= Mathx.Euler(0f, 0f, Time.DeltaTime * SpinSpeed);
    }

    protected static void Show(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}
