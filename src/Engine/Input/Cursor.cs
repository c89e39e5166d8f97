namespace Engine;

public enum CursorLockMode { None, Locked }

/// <summary>Cursor lock and visibility; the window host applies them every frame. Held per world.</summary>
public static class Cursor
{
    public static CursorLockMode LockState
    {
        get => InputSystem.Instance.CursorLock;
        set => InputSystem.Instance.CursorLock = value;
    }

    public static bool Visible
    {
        get => InputSystem.Instance.CursorVisible;
        set => InputSystem.Instance.CursorVisible = value;
    }
}
