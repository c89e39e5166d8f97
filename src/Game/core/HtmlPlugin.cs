using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>Bridge to a web host. The desktop has none, so every operation does nothing, as on phones.</summary>
public sealed class HtmlPlugin : Component
{
    // the statics' defaults are written once, in the reset below
    static HtmlPlugin() => _ResetStatics();

    public static HtmlPlugin? _instance;

    /// <summary>The web host's name; empty off the web.</summary>
    public static string _platform;

    public void _OpenUrl() { }
    public void _VkInviteBoxT() { }
    public void SaveToVKCloudAll() { }
    public void _SyncFiles() { }
    public void SaveToCloudFromGame(bool markAsSynced) { }

    [MemberNotNull(nameof(_platform))]
    internal static void _ResetStatics()
    {
        _instance = null;
        _platform = "";
    }
}
