using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// An NPC on a closed path whose place is a function of the estimated server time of day, so that
/// every client of a room shows it at the same point.
/// </summary>
public class WebNPCPath : Component
{
    public List<GameObject> pathPoints = new();
    public float moveSpeed = 2f;
    public Animator? _Animator;
    public float _SpeedRotationToPoint = 5f;
    public List<float> segmentLengths = new();
    public List<float> segmentTimes = new();
    public float totalPathTime;
    public DateTime syncedServerTime;
    public DateTime syncedLocalTime;
    public bool timeSynced;
    public string AnimT2 = "";

    protected override void Start()
    {
        SetAnimation("idle");
        if (WebManager.serverTime == DateTime.MinValue) StartRoutine(WaitForServerTime());
        else Synchronise();
        Measure();
    }

    private IEnumerator WaitForServerTime()
    {
        while (WebManager.serverTime == DateTime.MinValue) yield return null;
        Synchronise();
    }

    private void Synchronise()
    {
        syncedServerTime = WebManager.serverTime;
        syncedLocalTime = Time.UtcNow;
        timeSynced = true;
        SetAnimation("walk");
    }

    private void Measure()
    {
        segmentLengths.Clear();
        segmentTimes.Clear();
        totalPathTime = 0f;
        int n = pathPoints.Count;
        for (int i = 0; i < n; i++)
        {
            var a = pathPoints[i];
            var b = pathPoints[(i + 1) % n];
            float length = a && b ? Vector3.Distance(a.Transform.Position, b.Transform.Position) : 0f;
            segmentLengths.Add(length);
            float time = moveSpeed > 0f ? length / moveSpeed : 0f;
            segmentTimes.Add(time);
            totalPathTime += time;
        }
    }

    /// <summary>Seconds into the loop at a server time: its time of day modulo the loop's time.</summary>
    public static double LoopTime(DateTime serverTime, double totalPathTime) =>
        totalPathTime > 0 ? serverTime.TimeOfDay.TotalSeconds % totalPathTime : 0;

    /// <summary>The segment that holds the loop time and the fraction of the way along it.</summary>
    public static (int segment, float t) Locate(IReadOnlyList<float> segmentTimes, double loopTime)
    {
        double sum = 0;
        for (int i = 0; i < segmentTimes.Count; i++)
        {
            if (sum + segmentTimes[i] > loopTime)
            {
                float t = segmentTimes[i] > 0f ? (float)((loopTime - sum) / segmentTimes[i]) : 0f;
                return (i, Mathx.Clamp01(t));
            }
            sum += segmentTimes[i];
        }
        float first = segmentTimes.Count > 0 && segmentTimes[0] > 0f ? (float)(loopTime / segmentTimes[0]) : 0f;
        return (0, Mathx.Clamp01(first));
    }

    /// <summary>The server time as this client estimates it now.</summary>
    public DateTime EstimatedServerTime => syncedServerTime + (Time.UtcNow - syncedLocalTime);

    /// <summary>The estimated server time the NPC was last placed for.</summary>
    public DateTime LastEstimate { get; private set; }

    protected override void Update()
    {
        int n = pathPoints.Count;
        if (!timeSynced || n < 2) return;
        LastEstimate = EstimatedServerTime;
        var (seg, t) = Locate(segmentTimes, LoopTime(LastEstimate, totalPathTime));
        var a = pathPoints[seg];
        var b = pathPoints[(seg + 1) % n];
        if (!a || !b) return;
        var from = a.Transform.Position;
        var to = b.Transform.Position;
        Transform.Position = Vector3.Lerp(from, to, t);
        var d = to - from;
        var dir = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        if (dir.LengthSquared() > 0.001f)
            Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(dir), Time.DeltaTime * _SpeedRotationToPoint);
    }

    public void SetAnimation(string name)
    {
        if (name == AnimT2) return;
        AnimT2 = name;
        AnimatorFlags.Only(_Animator, name);
    }
}

