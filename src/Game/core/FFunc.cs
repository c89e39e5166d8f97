using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>Small functions that several subsystems share.</summary>
public static class FFunc
{
    /// <summary>The device's unique identifier. The desktop reads none, so account ids take the GUID path.</summary>
    public static Func<string> DeviceUniqueIdentifier;

    // the statics' defaults are written once, in the reset below
    static FFunc() => _ResetStatics();

    [MemberNotNull(nameof(DeviceUniqueIdentifier))]
    internal static void _ResetStatics() => DeviceUniqueIdentifier = () => "";

    private static readonly Regex ClanTag = new(@"^([\[\{\<\(].{1,10}?[\]\}\>\)])\s*", RegexOptions.CultureInvariant);
    private static readonly Regex MarkupTag = new(@"<.*?>", RegexOptions.CultureInvariant);
    private const string RandomChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>"mm:ss", or "h:mm:ss" from an hour on or when forced; the seconds are whole (never "60").</summary>
    public static string __TimeFormatter(float seconds, bool forceHHMMSS)
    {
        // Truncate before formatting: a "00" format on a float would round 59.6 up to "60".
        long whole = float.IsFinite(seconds) ? (long)Math.Truncate((double)seconds) : 0;
        long h = whole / 3600;
        long m = (whole / 60) % 60;
        long s = whole % 60;
        var inv = CultureInfo.InvariantCulture;
        return h != 0 || forceHHMMSS
            ? string.Format(inv, "{0}:{1:00}:{2:00}", h, m, s)
            : string.Format(inv, "{0:00}:{1:00}", m, s);
    }

    public static int __RandomPlusMinus() => Rand.Range(0, 2) == 0 ? 1 : -1;

    /// <summary>The sprite at a resource path (images name their sprite by path), or none.</summary>
    public static string? __LoadSprite(string path) =>
        !string.IsNullOrEmpty(path) && Resources.LoadAsset<object>(path) != null ? path : null;

    /// <summary>Reads a vector sent as three centimetre integers joined by "|"; bad input gives zero.</summary>
    public static Vector3 StringToVector3(string vectorString)
    {
        var parts = (vectorString ?? "").Split('|');
        if (parts.Length != 3)
        {
            Debug.LogError("Ошибка разбора строки: неверный формат данных");
            return Vector3.Zero;
        }
        var values = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!short.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out short v))
            {
                string reason = long.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                    ? "Value was either too large or too small for an Int16."
                    : "The input string '" + parts[i] + "' was not in a correct format.";
                Debug.LogError("Ошибка преобразования строки '" + vectorString + "' в Vector3: " + reason);
                return Vector3.Zero;
            }
            values[i] = v / 100f;
        }
        return new Vector3(values[0], values[1], values[2]);
    }

    /// <summary>A new account id: "and_" + device id (or a GUID) + UTC time, lower-cased.</summary>
    public static string GenerateDeviceId()
    {
        string id = DeviceUniqueIdentifier() ?? "";
        if (id.Length <= 9) id = Guid.NewGuid().ToString("N");
        return ("and_" + id + Time.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture)).ToLowerInvariant();
    }

    /// <summary>Drops one leading clan tag and every markup tag from a nickname.</summary>
    public static string CleanNickname(string? nickname)
    {
        if (string.IsNullOrEmpty(nickname)) return "";
        string rest = ClanTag.Replace(nickname, "", 1);
        return MarkupTag.Replace(rest, "");
    }

    public static string GenerateRandomString(int length)
    {
        var random = new Random();
        var sb = new StringBuilder(Math.Max(length, 0));
        for (int i = 0; i < length; i++) sb.Append(RandomChars[random.Next(RandomChars.Length)]);
        return sb.ToString();
    }

    /// <summary>The folder name of this platform's downloads: the operating system's, unless the settings name another.</summary>
    public static string GetPlatformName()
    {
        string name = GameSettings.Get("platformName", "");
        return name != "" ? name : Application.Platform;
    }
}
