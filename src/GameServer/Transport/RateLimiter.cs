using Protocol;

namespace GameServer.Transport;

/// <summary>
/// Token buckets per kind for one connection. Excess messages are dropped; when drops keep coming
/// (the abuse bucket runs dry) the connection is closed.
/// </summary>
public sealed class RateLimiter
{
    private struct Bucket
    {
        public double Tokens;
        public long Stamp;
    }

    private readonly TimeProvider _time;
    // one bucket per limit class, not per kind byte: idle connections are many
    private readonly Bucket[] _buckets = new Bucket[Classes];
    private const int Classes = 19;
    private Bucket _abuse;
    private const double AbuseBurst = 100, AbuseRefill = 10;

    /// <summary>The kind an empty message is counted as: no message has kind 0, so it shares the unknown kinds' bucket.</summary>
    public const byte NoKind = 0;

    public RateLimiter(TimeProvider time)
    {
        _time = time;
        long now = time.GetTimestamp();
        for (int i = 0; i < 256; i++)
        {
            var (_, burst) = Limit((byte)i);
            _buckets[Class((byte)i)] = new Bucket { Tokens = burst, Stamp = now };
        }
        _abuse = new Bucket { Tokens = AbuseBurst, Stamp = now };
    }

    private static int Class(byte kind) => kind switch
    {
        (byte)MessageTypeByte.PlayerFrame => 0,
        (byte)MessageTypeByte.BotFrame => 1,
        (byte)MessageTypeByte.PlayerAnim => 2,
        (byte)MessageTypeByte.Room => 3,
        (byte)MessageTypeByte.Time => 4,
        (byte)MessageTypeByte.Chat => 5,
        (byte)MessageTypeByte.RoomAction => 6,
        (byte)MessageTypeByte.ObjectSync => 7,
        (byte)MessageTypeByte.Look => 8,
        (byte)MessageTypeByte.Revive => 9,
        (byte)MessageTypeByte.Nickname => 10,
        (byte)MessageTypeByte.Hit => 11,
        9 => 12,
        10 => 13,
        11 => 14,
        13 => 15,
        14 => 16,
        15 => 17,
        _ => 18,
    };

    /// <summary>Rate per second and burst for a kind.</summary>
    public static (double Rate, double Burst) Limit(byte kind) => kind switch
    {
        (byte)MessageTypeByte.PlayerFrame => (10, 10),
        (byte)MessageTypeByte.BotFrame => (200, 200),
        (byte)MessageTypeByte.PlayerAnim => (10, 10),
        (byte)MessageTypeByte.Room => (5, 5),
        (byte)MessageTypeByte.Time => (2, 2),
        (byte)MessageTypeByte.Chat => (1 / 1.5, 3),
        (byte)MessageTypeByte.RoomAction => (30, 30),
        (byte)MessageTypeByte.ObjectSync => (10, 10),
        (byte)MessageTypeByte.Look => (5, 5),
        (byte)MessageTypeByte.Revive or (byte)MessageTypeByte.Nickname => (1, 2),
        (byte)MessageTypeByte.Hit => (20, 20),
        9 or 10 or 11 or 13 or 14 or 15 => (4, 8),
        _ => (2, 4),
    };

    public enum Verdict { Pass, Drop, Abuse }

    public Verdict Take(byte kind)
    {
        long now = _time.GetTimestamp();
        var (rate, burst) = Limit(kind);
        ref var b = ref _buckets[Class(kind)];
        Refill(ref b, now, rate, burst);
        if (b.Tokens >= 1)
        {
            b.Tokens -= 1;
            return Verdict.Pass;
        }
        Refill(ref _abuse, now, AbuseRefill, AbuseBurst);
        _abuse.Tokens -= 1;
        return _abuse.Tokens <= 0 ? Verdict.Abuse : Verdict.Drop;
    }

    private void Refill(ref Bucket b, long now, double rate, double burst)
    {
        double seconds = _time.GetElapsedTime(b.Stamp, now).TotalSeconds;
        b.Stamp = now;
        b.Tokens = Math.Min(burst, b.Tokens + seconds * rate);
    }
}
