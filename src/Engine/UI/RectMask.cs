namespace Engine;

/// <summary>Clips the drawing and hit testing of everything below it to its own rect.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => RectTransform.Of(GameObject);
}
