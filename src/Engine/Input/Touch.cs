namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen in this frame.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    /// <summary>Stable for the life of the touch; ids of lifted fingers may be reused.</summary>
    public int FingerId { get; }
    /// <summary>Pixels, origin bottom left.</summary>
    public Vector2 Position { get; }
    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 DeltaPosition { get; }
    public TouchPhase Phase { get; }
    public override string ToString() => $"Touch({FingerId} {Phase} {Position})";
}
