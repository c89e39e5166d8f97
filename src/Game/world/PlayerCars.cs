using Protocol;
using Engine;

namespace Game;

/// <summary>The car models the player owns on the server; the list only grows for the process.</summary>
public static class PlayerCars
{
    public static Dictionary<string, int>? Cars;
    /// <summary>The server's list arrived since the phone box window asked.</summary>
    public static bool isGet;

    public static void AddOrUpdateSkill(string CarName)
    {
        Cars ??= new Dictionary<string, int>(StringComparer.Ordinal);
        Cars[CarName ?? ""] = 1;
    }

    /// <summary>The "user_cars" reply of kind 14: each car's "model" joins the list, then the list counts as arrived.</summary>
    public static void _GetUserCars(byte[] data)
    {
        if (data == null || data.Length < 2) return;
        if (!AccountReply.TryDecode(data, out var reply))
        {
            Debug.LogWarning("an owned-cars reply that is not JSON was dropped");
            return;
        }
        if (reply.Action != "user_cars") return;
        foreach (string model in reply.Cars()) AddOrUpdateSkill(model);
        isGet = true;
    }

    /// <summary>Request 14/2: {"user_id": account id}.</summary>
    public static byte[] Request(string accountId) => SessionMessages.OwnedCars(accountId ?? "");

    internal static void _ResetStatics()
    {
        Cars = null;
        isGet = false;
    }
}
