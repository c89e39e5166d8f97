namespace Engine;

/// <summary>A push button: <see cref="OnClick"/> runs when a press that began on it is released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractableNow) return;
        OnClick.Invoke();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        OnClick = OnClick.Copy();
    }
}
