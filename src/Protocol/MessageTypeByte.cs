namespace Protocol;

/// <summary>Byte 0 of every message: its kind. Room messages use the letters 'g' to 'o'.</summary>
public enum MessageTypeByte : byte
{
    ConnectionId = 1,
    PlayerFrame = 2,
    BotFrame = 3,
    PlayerLeft = 4,
    BotController = 5,
    BotAnimation = 6,
    PlayerAnim = 7,
    ItemDrop = 8,
    Service = 9,
    ClanBase = 10,
    Market = 11,
    Unused12 = 12,
    Session = 13,
    Account = 14,
    BankWarehouse = 15,
    Room = 103,
    Time = 104,
    Chat = 105,
    RoomAction = 106,
    ObjectSync = 107,
    Look = 108,
    Revive = 109,
    Nickname = 110,
    Hit = 111,
    PlayerCount = 254,
    Heartbeat = 255,
}

/// <summary>Byte 1 of the client kinds 9, 10, 11, 13, 14 and 15: the operation.</summary>
public static class SubCommand
{
    // kind 9
    public const byte Hello = 8;
    public const byte Leaderboard = 13;
    // kind 13
    public const byte SessionCheck = 1;
    public const byte SessionAnswer = 2;
    public const byte OtherDevice = 3;
    public const byte OtherDeviceAlt = 4;
    // kind 14
    public const byte AccountData = 1;
    public const byte OwnedCars = 2;
    public const byte SaveSync = 3;
    public const byte BanVote = 4;

    /// <summary>True for the client kinds whose byte 1 is a sub-command and whose JSON starts at byte 2.</summary>
    public static bool HasSubCommand(byte kind) => kind is 9 or 10 or 11 or 13 or 14 or 15;
}
