/*
 * Keeps a text bubble over _target and removes it after _TimerDestroy seconds. Start clears the
 * text and schedules the blip sounds; Update then places the bubble, types _SendText and counts
 * down its life. These three jobs are independent: typing goes on while the target is behind the
 * camera, and the countdown alone heeds Kivamet._GamePause.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>A speech bubble that follows a world object on screen and types its text.</summary>
public class CanvasMessageDialog : Component
{
    public GameObject? _target;
    public Vector3 _targetSm;
    public RectTransform? uiElement;
    public string _SendText = "";
    public float _TimerDestroy = 5f;
    public Text? _textTmp;
    public Camera? _mainCamera;

    private float _opacity = 1f;
    private string _currentText = "";
    private int _currentIndex;
    private float _letterAppearDelay = 0.005f;
    private float _timer;

    /// <summary>1 while the target is in front of the camera, 0 behind it.</summary>
    public float Opacity => _opacity;

    protected override void Start()
    {
        _currentText = "";
        if (_textTmp) _textTmp!.Value = "";
        if (!_mainCamera) _mainCamera = Camera.Main;
        // One blip for every four letters, 0.1 s apart: 20 letters give 5 blips, at 0 to 0.4 s.
        // Under four letters there is none.
        int blips = _SendText.Length >= 4 ? _SendText.Length / 4 : 0;
        for (int k = 0; k < blips; k++)
        {
            float at = k * 0.1f;
            StartRoutine(BlipAfter(at));
        }
    }

    private IEnumerator BlipAfter(float seconds)
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        Dialogs.Blip(Transform.Position);
    }

    protected override void Update()
    {
        if (_target && _mainCamera && uiElement)
        {
            // _targetSm shifts the bubble from the target's origin, in world axes.
            var world = _target!.Transform.Position + _targetSm;
            if (!_mainCamera!.IsBehind(world))
            {
                // anchored at the viewport point, so the bubble sits there at any canvas scale
                var v = _mainCamera.WorldToViewportPoint(world);
                uiElement!.AnchorMin = uiElement.AnchorMax = new Vector2(v.X, v.Y);
                uiElement.AnchoredPosition = Vector2.Zero;
                SetOpacity(1f);
            }
            else SetOpacity(0f);
        }
        if (_currentIndex < _SendText.Length)
        {
            _timer += Time.DeltaTime;
            if (_timer >= _letterAppearDelay)
            {
                _currentText += _SendText[_currentIndex++];
                if (_textTmp) _textTmp!.Value = _currentText;
                // Resetting to zero drops the surplus time, so a frame types one letter at most.
                // At 60 frames a second a frame lasts longer than the 0.005 s delay, and 60
                // letters take about a second.
                _timer = 0f;
            }
        }
        if (!Kivamet._GamePause)
        {
            _TimerDestroy -= Time.DeltaTime;
            if (_TimerDestroy <= 0f)
            {
                GameObject.SetActive(false);
                Destroy(GameObject);
            }
        }
    }

    private void SetOpacity(float a)
    {
        // Update calls this every frame; returning on an unchanged value avoids walking through
        // the child graphics each time.
        if (_opacity == a || !uiElement) return;
        _opacity = a;
        foreach (var g in uiElement!.GameObject.GetComponentsInChildren<Graphic>(true))
        {
            var c = g.Color;
            g.Color = new Color(c.R, c.G, c.B, a);
        }
    }
}
