/*
 * Fades an image out by lowering its alpha in Update, then waits and destroys its own object.
 * TimerLeft is first the length of the fade and, once Alpha reaches 0, the countdown to removal.
 */
using Engine;

namespace Game;

/// <summary>The fade overlay: opaque to clear over <see cref="TimerLeft"/>, then gone as long again.</summary>
public class FxBlackWhite : Component
{
    public Image? image;
    public float Alpha = 1f;
    public float TimerLeft = 1f;

    protected override void Start() => Apply();

    private void Apply()
    {
        if (!image) return;
        var c = image!.Color;
        image.Color = new Color(c.R, c.G, c.B, MathF.Max(0f, Alpha));
    }

    protected override void Update()
    {
        if (Alpha > 0f)
        {
            // With TimerLeft at 2, half the alpha goes each second; at zero or below, one frame
            // clears it without a division.
            Alpha -= TimerLeft > 0f ? Time.DeltaTime / TimerLeft : 1f;
            if (Alpha < 0f) Alpha = 0f;
            Apply();
            return;
        }
        TimerLeft -= Time.DeltaTime;
        if (TimerLeft <= 0f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}

