namespace Engine;

/// <summary>
/// Queries against the colliders of the current world.
/// Rules: a ray never hits the collider it starts inside; queries skip triggers unless asked
/// (<see cref="QueryTriggerInteraction.Collide"/>, or <see cref="QueriesHitTriggers"/> set true);
/// the default mask skips the "Ignore Raycast" layer. Ray hits come nearest first.
/// </summary>
public static class Physics
{
    public const float Infinity = float.PositiveInfinity;
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;

    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries see triggers when they say <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool QueriesHitTriggers { get; set; }

    private static World? _world;
    private static PhysicsSystem? _sys;

    // cached per world: a system lookup by type costs more than a short ray cast
    private static PhysicsSystem Sys
    {
        get
        {
            var w = World.Current;
            if (!ReferenceEquals(w, _world) || _sys is null) { _sys = w.GetSystem<PhysicsSystem>(); _world = w; }
            return _sys;
        }
    }

    private static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>Back to the start-up settings (gravity, trigger rule).</summary>
    public static void ResetSettings()
    {
        Gravity = new Vector3(0f, -9.81f, 0f);
        QueriesHitTriggers = false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Sys.Raycast(origin, direction, out hit, maxDistance, layerMask, HitsTriggers(triggers));

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Sys.Raycast(origin, direction, out _, maxDistance, layerMask, HitsTriggers(triggers));

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Sys.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, HitsTriggers(triggers));

    /// <summary>Every collider the ray enters, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        Sys.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), list);
        return list.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/> into a caller's list (cleared first), without allocating.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        Sys.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), results);
        return results.Count;
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        Sys.Overlap(WorldShape.Sphere(center, radius), layerMask, HitsTriggers(triggers), list);
        return list.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        Sys.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, HitsTriggers(triggers), list);
        return list.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        Sys.Overlap(WorldShape.Capsule(point0, point1, radius), layerMask, HitsTriggers(triggers), list);
        return list.ToArray();
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(center, radius, layerMask, triggers).Length > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(center, halfExtents, orientation, layerMask, triggers).Length > 0;

    /// <summary>Colliders on these two layers pass through each other and raise no trigger calls (queries are not affected).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Sys.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Sys.LayersIgnored(layer1, layer2);

    /// <summary>
    /// The collider under a screen point (pixels, origin bottom left) seen through <see cref="Camera.Main"/>;
    /// none without a camera. The UI takes the pointer before this is asked.
    /// </summary>
    public static bool PickAtScreenPoint(Vector2 screenPoint, out RaycastHit hit, int layerMask = DefaultRaycastLayers, float maxDistance = Infinity)
    {
        hit = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        return Raycast(cam!.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask);
    }

    /// <summary>The collider under a screen point, or none.</summary>
    public static Collider? PickAtScreenPoint(Vector2 screenPoint, int layerMask = DefaultRaycastLayers, float maxDistance = Infinity) =>
        PickAtScreenPoint(screenPoint, out var hit, layerMask, maxDistance) ? hit.Collider : null;

    /// <summary>Brings moved colliders up to date now (queries do this by themselves).</summary>
    public static void SyncTransforms() => Sys.Sync();
}
