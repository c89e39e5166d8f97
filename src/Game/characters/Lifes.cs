/*
 * Fills the health bar from Kivamet._LifesFull at start and on each "changeLifes" event, with 100
 * as full.
 */
using Engine;

namespace Game;

/// <summary>The health bar.</summary>
public class Lifes : Component
{
    public Image? _image;

    protected override void Start()
    {
        EventManager.StartListening("changeLifes", changeLifes);
        changeLifes(null);
    }

    public void changeLifes(object? data)
    {
        if (_image) _image!.FillAmount = Mathx.Clamp01(Kivamet._LifesFull / 100f);
    }
}

