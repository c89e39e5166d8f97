using Engine;

namespace Game;

/// <summary>The keyboard help: every key the desktop game reads, removed on phones.</summary>
public class KeyHelp : Component
{
    /// <summary>The rows: a key's own name (letters) or the own text of its name, and the own text of what it does.</summary>
    public static readonly (string Key, string Action)[] Rows =
    {
        ("W A S D", "KeyMove"), ("KeyNameMouse", "KeyLook"), ("KeyNameLeftButton", "KeyStrike"),
        ("KeyNameRightButton", "KeyAim"), ("E", "KeyUse"), ("Q", "KeyBackpack"), ("C", "KeyCrouch"),
        ("KeyNameSpace", "KeyJump"), ("R", "KeyReload"), ("N", "KeyHint"), ("J", "KeyJob"),
        ("Tab", "KeyPlayers"), ("T", "KeyChat"), ("Enter", "KeySend"), ("Esc", "KeyEscape"),
    };

    /// <summary>True for a row whose key is written as it stands on the keyboard.</summary>
    public static bool IsKeyName(string key) => !key.StartsWith("KeyName", StringComparison.Ordinal);

    protected override void Start()
    {
        if (Kivamet._Device != "mobile") return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}

