namespace Engine.Raylib;

/// <summary>The window host over Raylib; drawing, input and audio live in this project.</summary>
public static class WindowHostInfo
{
    public const string Name = "raylib";
}
