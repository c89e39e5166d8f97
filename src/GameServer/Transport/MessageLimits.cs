using Protocol;

namespace GameServer.Transport;

/// <summary>Size caps per kind, enforced while a message's frames are joined.</summary>
public static class MessageLimits
{
    public const int SaveSync = 64 * 1024;
    public const int Chat = 1024;
    public const int Default = 8 * 1024;

    /// <summary>The cap for a message that starts with these bytes (one or two known so far).</summary>
    public static int CapFor(ReadOnlySpan<byte> head)
    {
        if (head.Length == 0) return SaveSync;
        byte kind = head[0];
        if (kind == (byte)MessageTypeByte.Account)
            return head.Length < 2 || head[1] == SubCommand.SaveSync ? SaveSync : Default;
        if (kind == (byte)MessageTypeByte.Chat) return Chat;
        return Default;
    }
}
