using Engine;

namespace Game;

/// <summary>Shows a notice through a per-object slot: a new one only when the previous one is gone.</summary>
internal static class OneNotice
{
    public static void Show(ref GameObject? slot, string text, float seconds)
    {
        if (!slot) slot = Kivamet._Message(text, seconds, "");
    }
}
