using Engine;

namespace Game;

/// <summary>
/// A window of recipe rows, the oven's or a base slot's build choice: the rows under _Transform, one per
/// item id, and the progress panel with its bar.
/// </summary>
public abstract class RecipeWindow : ModalWindow
{
    public GameObject? _ProgressPanel;
    public Image? _ProgressImage;
    public GameObject? _Transform;
    /// <summary>Item ids of the rows, one row each, in this order.</summary>
    public List<string> itemsBuild = new();

    protected override bool ClosesOnEscape => true;
    protected override bool SavesOnClose => true;

    protected override void OnOpened()
    {
        if (_ProgressPanel) _ProgressPanel!.SetActive(false);
        _ShowContent();
    }

    public abstract void _ShowContent();

    /// <summary>The progress panel shown at the row's start.</summary>
    internal void ShowProgress()
    {
        if (_ProgressPanel) _ProgressPanel!.SetActive(true);
    }
}
