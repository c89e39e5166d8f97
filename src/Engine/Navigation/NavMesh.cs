namespace Engine;

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>A path found on the walkable grid: its corners from start to end, and whether it reaches the target.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> _corners = new();
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public Vector3[] Corners => _corners.ToArray();
    public int CornerCount => _corners.Count;
    public Vector3 GetCorner(int i) => _corners[i];

    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < _corners.Count; i++) l += Vector3.Distance(_corners[i - 1], _corners[i]);
            return l;
        }
    }

    public void ClearCorners() { _corners.Clear(); Status = NavMeshPathStatus.PathInvalid; }

    internal void CopyFrom(NavMeshPath other)
    {
        _corners.Clear();
        _corners.AddRange(other._corners);
        Status = other.Status;
    }
}

public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    public bool Hit;
}

/// <summary>
/// The walkable grid of the current world, baked from its static colliders (by <see cref="Bake"/>,
/// or on first use for each scene). Removing an obstacle frees its cells without a bake.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static NavigationSystem Sys => World.Current.GetSystem<NavigationSystem>();

    /// <summary>Bakes the grid now from the colliders in the world.</summary>
    public static void Bake(NavMeshBuildSettings? settings = null) => Sys.Bake(settings);

    /// <summary>Drops the grid; the next query bakes again.</summary>
    public static void Clear() => Sys.ClearData();

    /// <summary>Settings used by bakes that do not name their own.</summary>
    public static NavMeshBuildSettings DefaultSettings
    {
        get => Sys.DefaultSettings;
        set => Sys.DefaultSettings = value ?? new NavMeshBuildSettings();
    }

    /// <summary>The nearest walkable point within a distance of a position.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var d = Sys.Data;
        if (!d.Sample(sourcePosition, maxDistance, out var p, out _))
        {
            hit.Position = new Vector3(float.PositiveInfinity);
            hit.Distance = float.PositiveInfinity;
            return false;
        }
        hit = new NavMeshHit { Position = p, Normal = Vector3.UnitY, Distance = Vector3.Distance(p, sourcePosition), Hit = true };
        return true;
    }

    /// <summary>
    /// A path between two points. False (and an invalid path) when the start is not on the grid;
    /// otherwise complete, or partial up to the reachable point nearest the target.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        Sys.CalculatePath(sourcePosition, targetPosition, path) != NavMeshPathStatus.PathInvalid;

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, AllAreas, path);

    /// <summary>
    /// Whether <see cref="CalculatePath(Vector3, Vector3, NavMeshPath)"/> would find a complete path,
    /// answered from the grid's connected regions (kept as obstacles change) without searching.
    /// </summary>
    public static bool IsReachable(Vector3 sourcePosition, Vector3 targetPosition) => Sys.Reachable(sourcePosition, targetPosition);

    /// <summary>Cells that obstacles currently block (tools and tests).</summary>
    public static int BlockedCellCount => Sys.Data.Blocked.Count(b => b > 0);
    public static int WalkableCellCount => Sys.Data.NodeCount;
}
