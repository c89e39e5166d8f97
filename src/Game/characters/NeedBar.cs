/*
 * Draws a need from 0 to 100 as a fill image and warns when it runs low. NeedBar holds the whole
 * drawing logic, while Food and Water supply the event name, the stored value, the colour and the
 * notice. Redraw runs once in Start and then at each event, so code that changes a value must
 * raise that event for the bar to follow.
 */
using Engine;

namespace Game;

/// <summary>Food and water bars: hidden at 70 or more, red with a one-time notice at 20 or less.</summary>
public abstract class NeedBar : Component
{
    public Image? _image;
    /// <summary>
    /// True once the notice for the present low spell was given. 15 gives the notice, 12 gives
    /// none, 40 re-arms it, and 20 gives it again.
    /// </summary>
    private bool _showNeedFood;

    protected abstract string EventName { get; }
    protected abstract int ReadValue();
    protected abstract void WriteValue(int v);
    protected abstract Color NormalColour { get; }
    protected abstract int NoticeId { get; }
    protected abstract string Icon { get; }

    protected override void Start()
    {
        EventManager.StartListening(EventName, Redraw);
        Redraw(null);
    }

    protected void Redraw(object? data)
    {
        if (!GameObject) return;
        int v = ReadValue();
        // A negative value is corrected in the store too, and before the image check, so this
        // happens even without an image.
        if (v < 0) { v = 0; WriteValue(0); }
        if (!_image) return;
        if (v >= 70)
        {
            _image!.GameObject.SetActive(false);
            return;
        }
        if (v <= 20)
        {
            _image!.Color = new Color(1f, 0f, 0f, 1f);
            if (!_showNeedFood)
            {
                Kivamet._Message(KivametTranslateConts.Get(NoticeId), 6f, Icon);
                _showNeedFood = true;
            }
        }
        else
        {
            _showNeedFood = false;
            _image!.Color = NormalColour;
        }
        // The fill is the value as a share of 100: 45 fills 0.45 of the bar.
        _image.FillAmount = Mathx.Clamp01(v / 100f);
    }
}


public class Food : NeedBar
{
    public void changeFood(object? data) => Redraw(data);
    protected override string EventName => "changeFood";
    protected override int ReadValue() => Kivamet._Food;
    protected override void WriteValue(int v) => Kivamet._Food = v;
    protected override Color NormalColour => new(0.722f, 0.471f, 0.271f, 1f);
    protected override int NoticeId => 77;
    protected override string Icon => "Textures/UI/food";
}


public class Water : NeedBar
{
    public void changeWater(object? data) => Redraw(data);
    protected override string EventName => "changeWater";
    protected override int ReadValue() => Kivamet._Water;
    protected override void WriteValue(int v) => Kivamet._Water = v;
    protected override Color NormalColour => new(0.396f, 0.788f, 0.788f, 1f);
    protected override int NoticeId => 74;
    protected override string Icon => "Textures/UI/water";
}

