/*
 * Shared ground for the physics tests: known layer names and settings, small scene builders and a
 * recorder of contact calls. The base constructor resets the static physics state and then names
 * the layers that tests use by number; Dispose resets it again, so changes such as ignored layer
 * pairs do not leak into the next test. The journal of ContactLog is not part of that reset.
 */
using Engine;

namespace Engine.Tests;

/// <summary>Fresh host plus the physics statics (layers, gravity, trigger rule) back at their defaults.</summary>
public abstract class PhysicsTest : EngineTest
{
    /// <summary>
    /// The reset has to come before the definitions, because a layer that already has another name
    /// cannot be redefined.
    /// </summary>
    protected PhysicsTest()
    {
        Layers.Reset();
        Physics.ResetSettings();
        Layers.Define(8, "Player");
        Layers.Define(9, "Skins");
        Layers.Define(10, "FX");
        Layers.Define(11, "BotEnemy");
    }

    public override void Dispose()
    {
        Layers.Reset();
        Physics.ResetSettings();
        base.Dispose();
    }

    /// <summary>
    /// Size is the full edge length, centred on pos, unlike the half extents that
    /// Physics.OverlapBox takes.
    /// </summary>
    protected static GameObject Box(string name, Vector3 pos, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    protected static GameObject Sphere(string name, Vector3 pos, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>A floor slab whose top is at y = 0.</summary>
    protected static GameObject Floor(float size = 40f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>
    /// Compares the straight-line distance with the tolerance, not each axis on its own; a distance
    /// equal to tol fails.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}

/// <summary>Writes every trigger and contact call it gets into a shared journal as "object:call:other".</summary>
public class ContactLog : Component
{
    /// <summary>
    /// Static, so entries from objects of an earlier test stay in it until a test clears it.
    /// </summary>
    public static readonly List<string> Journal = new();

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}:enter:{other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Journal.Add($"{Name}:stay:{other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Name}:exit:{other.Name}");
    protected internal override void OnCollisionEnter(Collision collision) => Journal.Add($"{Name}:collide:{collision.GameObject!.Name}");

    /// <summary>
    /// Returns a new list and leaves the journal alone. Without("stay") drops "Zone:stay:Player"
    /// and keeps "Zone:enter:Player".
    /// </summary>
    public static List<string> Without(string call) => Journal.Where(j => !j.Contains(":" + call + ":")).ToList();
}
