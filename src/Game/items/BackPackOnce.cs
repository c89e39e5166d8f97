/*
 * Pulses the button's image when the backpack event fires, using a coroutine that isAnimating
 * keeps to one at a time, and spawns the backpack window on request, holding it in _BackPack so
 * that a second call does not open another.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The HUD's backpack button: opens the window and pulses when the backpack changes.</summary>
public class BackPackOnce : Component
{
    public RectTransform? _image;
    public GameObject? _BackPack;
    public bool isAnimating;

    protected override void Start() => EventManager.StartListening(BackPackService.EventUpdateBackPack, _UpdatePoyas);

    protected override void OnDestroy() => EventManager.StopListening(BackPackService.EventUpdateBackPack, _UpdatePoyas);

    public void _UpdatePoyas(object? _)
    {
        // Events that arrive during a pulse are dropped, not queued, so a burst of changes gives
        // one pulse of four 0.3 s steps, about 1.2 s.
        if (!isAnimating && GameObject.ActiveInHierarchy) StartRoutine(AnimateImageScale());
    }

    private IEnumerator AnimateImageScale()
    {
        isAnimating = true;
        foreach (float target in new[] { 1.2f, 1f, 1.2f, 1f })
            yield return ScaleImage(_image, target, 0.3f);
        isAnimating = false;
    }

    private static IEnumerator ScaleImage(RectTransform? image, float target, float duration)
    {
        if (image == null || !image) yield break;
        var start = image.Transform.LocalScale;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            // Interpolating from the captured start keeps the motion linear: going from 1 to 1.2,
            // 0.15 s of 0.3 s gives 1.1. The clamp stops a long last frame from overshooting.
            image.Transform.LocalScale = start + (new Vector3(target) - start) * Math.Clamp(elapsed / duration, 0f, 1f);
            yield return null;
        }
        image.Transform.LocalScale = new Vector3(target);
    }

    public void _ShowBackPack()
    {
        if (_BackPack) return;
        _BackPack = Resources.Spawn(BackPack.PathTemplate);
        PlayerView.TryGetPlayerPosition(out var at);
        RoadServices.Sound(Objects.PathItemSound, at);
        WebSendSound(Objects.PathItemSound, at);
    }

    public static void WebSendSound(string path, Vector3 position) => WebManager.WebSendSound(path, position);
}
