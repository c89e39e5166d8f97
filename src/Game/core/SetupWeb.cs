/*
 * Holds the online settings as mutable statics, which the static constructor fills through
 * _ResetDefaults before their first use. Calling that method again rebuilds the server table and
 * discards changes made at run time.
 */
using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>The online settings.</summary>
public static class SetupWeb
{
    public static Dictionary<string, string> _Servers;
    public static string _ServerSelect;
    public static string VersionGame;
    public static string secureKeyVK;
    public static bool DropObject;
    public static bool ChatIcon;
    public static bool SetupShowNickName;
    public static bool SetupShowChat;
    public static int countAchivmentsToSendBan;
    public static bool isMultiPlayerGame;

    // the statics' defaults are written once, in the reset below
    static SetupWeb() => _ResetDefaults();

    /// <summary>
    /// The attribute tells the compiler that these non-nullable fields are assigned here, so the
    /// constructor can leave the work to this method.
    /// </summary>
    [MemberNotNull(nameof(_Servers), nameof(_ServerSelect), nameof(VersionGame), nameof(secureKeyVK))]
    internal static void _ResetDefaults()
    {
        // Hosts are read only when this runs, so a later settings change needs another reset.
        _Servers = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["1"] = "wss://" + GameSettings.Get("serverHost1", "localhost") + ":8082",
            ["2"] = "wss://" + GameSettings.Get("serverHost2", "localhost") + ":8082",
        };
        // Must stay a key of _Servers.
        _ServerSelect = "1";
        VersionGame = Application.Version + "_";
        secureKeyVK = "";
        // dropped bags are off unless the operator's settings turn them on
        DropObject = GameSettings.IsOn("dropObject");
        ChatIcon = GameSettings.IsOn("chatIcon");
        SetupShowNickName = false;
        SetupShowChat = false;
        countAchivmentsToSendBan = 2;
        isMultiPlayerGame = false;
    }
}

