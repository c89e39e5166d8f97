/*
 * Keeps a count of covering obstacles on grid nodes, so overlapping obstacles can come and go
 * without freeing each other's cells. Enabling registers the obstacle with the navigation system
 * and carves at once if a grid exists; after that, Refresh decides whether the carve is stale. A
 * stale carve is undone and then redone, with the list of covered nodes as the record of what to
 * give back. Disabling unregisters the obstacle and returns those nodes.
 */
namespace Engine;

public enum NavMeshObstacleShape { Box, Capsule }

/// <summary>
/// Blocks the walkable cells under it while it is enabled (locks, planks, walls that can be
/// broken, grilles). Its own colliders are left out of the bake, so disabling, deactivating or
/// destroying it frees its cells at once. It re-carves when it moves.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    private NavMeshObstacleShape _shape = NavMeshObstacleShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private float _height = 2f;
    private bool _carving = true;
    /// <summary>
    /// Null means no carve is in place; an empty list means a carve ran and covered nothing. Each
    /// entry stands for one Block call still owed an Unblock.
    /// </summary>
    internal List<int>? Carved;
    private NavMeshData? _carvedOn;
    private int _version = int.MinValue;
    private bool _shapeDirty = true;

    public NavMeshObstacleShape Shape { get => _shape; set { _shape = value; _shapeDirty = true; } }
    public Vector3 Center { get => _center; set { _center = value; _shapeDirty = true; } }
    public Vector3 Size { get => _size; set { _size = value; _shapeDirty = true; } }
    public float Radius { get => _radius; set { _radius = value; _shapeDirty = true; } }
    public float Height { get => _height; set { _height = value; _shapeDirty = true; } }

    /// <summary>When off, the obstacle blocks nothing (agents would walk into it).</summary>
    public bool Carving { get => _carving; set { _carving = value; _shapeDirty = true; } }

    protected internal override void OnEnable()
    {
        var sys = World.Current.GetSystem<NavigationSystem>();
        if (!sys.Obstacles.Contains(this)) sys.Obstacles.Add(this);
        if (sys.HasData) Refresh(sys, sys.Data);
    }

    protected internal override void OnDisable()
    {
        var sys = World.Current.FindSystem<NavigationSystem>();
        if (sys is null) return;
        sys.Obstacles.Remove(this);
        Uncarve(sys);
    }

    /// <summary>
    /// The clone must not inherit the source's node list: undoing it would take off counts that the
    /// source added.
    /// </summary>
    protected internal override void OnCloned(Component source) { Carved = null; _carvedOn = null; _version = int.MinValue; _shapeDirty = true; }

    internal void Refresh(NavigationSystem sys, NavMeshData d)
    {
        // A carve stands while the shape, the grid instance and the transform version are all
        // unchanged.
        if (!_shapeDirty && ReferenceEquals(_carvedOn, d) && Transform.Version == _version) return;
        // Must come first, since Carve overwrites the list and grid needed to undo the old carve.
        Uncarve(sys);
        Carve(sys, d);
    }

    private void Uncarve(NavigationSystem sys)
    {
        if (Carved is null) return;
        // Counts are given back only to the grid still in use; for a replaced one the record is
        // just dropped.
        if (_carvedOn is not null && ReferenceEquals(_carvedOn, sys.CurrentData))
        {
            foreach (int n in Carved) _carvedOn.Unblock(n);
            if (Carved.Count > 0) _carvedOn.BlockedVersion++;
        }
        Carved = null;
        _carvedOn = null;
        sys.CarveChanged();
    }

    internal void Carve(NavigationSystem sys, NavMeshData d)
    {
        // Recorded before the early return, so an obstacle with carving off also counts as up to
        // date.
        _version = Transform.Version;
        _shapeDirty = false;
        _carvedOn = d;
        Carved = new List<int>();
        if (!_carving || d.NodeCount == 0) return;
        var t = Transform;
        var s = t.LossyScale;
        var c = t.TransformPoint(_center);
        float agentR = d.Settings.AgentRadius, agentH = d.Settings.AgentHeight;
        Vector3 half; Quaternion rot;
        if (_shape == NavMeshObstacleShape.Box) { half = Vector3.Abs(_size * s) * 0.5f; rot = t.Rotation; }
        else
        {
            // A capsule is tested as an upright circle, so the object's rotation does not affect
            // its footprint.
            float r = _radius * Collider.MaxAbs(s.X, s.Z);
            half = new Vector3(r, MathF.Abs(_height * s.Y) * 0.5f, r); rot = Quaternion.Identity;
        }
        var box = WorldShape.Box(c, rot, half);
        var bb = box.Bounds();
        var inv = Quaternion.Conjugate(rot);
        // Widened by the agent radius: with cell 0.25, radius 0.3 and grid origin 0, a box from 1
        // to 2 scans columns 2 to 9.
        int x0 = (int)MathF.Floor((bb.Min.X - agentR - d.MinX) / d.Cell), x1 = (int)MathF.Floor((bb.Max.X + agentR - d.MinX) / d.Cell);
        int z0 = (int)MathF.Floor((bb.Min.Z - agentR - d.MinZ) / d.Cell), z1 = (int)MathF.Floor((bb.Max.Z + agentR - d.MinZ) / d.Cell);
        // An obstacle wholly off the grid ends with start above end, so the loops do not run.
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(d.W - 1, x1); z1 = Math.Min(d.H - 1, z1);
        for (int cz = z0; cz <= z1; cz++)
        for (int cx = x0; cx <= x1; cx++)
        {
            int col = cz * d.W + cx;
            for (int n = d.ColStart[col]; n < d.ColStart[col + 1]; n++)
            {
                float y = d.NodeY[n];
                // the agent standing here would reach into the obstacle's height range
                if (y + agentH < bb.Min.Y || y > bb.Max.Y) continue;
                var p = d.NodePos(n);
                bool inside;
                if (_shape == NavMeshObstacleShape.Capsule)
                {
                    float dx = p.X - c.X, dz = p.Z - c.Z, rr = half.X + agentR;
                    inside = dx * dx + dz * dz <= rr * rr;
                }
                else
                {
                    // Taking the centre's height leaves only the ground offset, which is then
                    // turned into the box's own axes.
                    var l = Vector3.Transform(new Vector3(p.X, c.Y, p.Z) - c, inv);
                    inside = MathF.Abs(l.X) <= half.X + agentR && MathF.Abs(l.Z) <= half.Z + agentR;
                }
                if (!inside) continue;
                // Block and the list entry go together, or Uncarve would leave the count wrong.
                d.Block(n);
                Carved.Add(n);
            }
        }
        if (Carved.Count > 0) { d.BlockedVersion++; sys.CarveChanged(); }
    }
}
