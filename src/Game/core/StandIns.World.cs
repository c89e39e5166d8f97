using Engine;

namespace Game;

// Stand-ins of the escape-game subsystem: only what the framework, the texts and the items use.

/// <summary>Staged NPC dialogs; the core only clears the flag at each level start.</summary>
public class Dialogs : Component
{
    public static bool _isShowDialog;
}
