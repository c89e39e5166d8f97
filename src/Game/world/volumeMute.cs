/*
 * Keeps the listener's volume and Kivamet._Volume equal on a click and shows _Disabled while the
 * latter is 0. While a CanvasSetup exists, each update refreshes the mark, so changes made
 * elsewhere show too.
 */
using Engine;

namespace Game;

/// <summary>The mute button: switches the master volume between 0 and 1.</summary>
public class volumeMute : Component
{
    public GameObject? _Disabled;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (CanvasSetup.instance) Refresh();
    }

    public void _Click()
    {
        // The former level is not kept: 0.4 goes to 0, and the next click gives 1.
        float v = AudioListener.Volume == 0f ? 1f : 0f;
        AudioListener.Volume = v;
        Kivamet._Volume = v;
        Refresh();
    }

    private void Refresh()
    {
        if (_Disabled) _Disabled!.SetActive(Kivamet._Volume == 0f);
    }
}

