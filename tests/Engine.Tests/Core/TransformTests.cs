/*
 * Pins down the conventions of the engine's maths: +z is forward, +y is up, angles are in degrees
 * and positive yaw turns towards +x. The transform tests build small hierarchies and compare world
 * and local values after moving or reparenting them. The interpolation and vector tests call the
 * Mathx helpers directly with edge-case input. The random tests reseed the shared generator before
 * they compare draws or collect the values of a range.
 */
using Engine;

namespace Engine.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, because rotations built from sines and cosines leave small rounding
    /// errors that an exact comparison would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward to +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_rotations_point_forward_the_engine_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var go = new GameObject("t");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    /// <summary>
    /// Compares the rotations and not the angles, since different triples can describe the same
    /// rotation: 350 and -10 degrees of pitch, for example.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    [InlineData(80, 100, 200)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        var q1 = Mathx.Euler(x, y, z);
        var q2 = Mathx.Euler(e);
        Assert.True(Mathx.Angle(q1, q2) < 0.05f, $"{x},{y},{z} came back as {e}");
    }

    /// <summary>
    /// A yaw of 90 degrees takes right from +x to -z and leaves up alone, which fixes the
    /// handedness of the axes.
    /// </summary>
    [Fact]
    public void Look_rotation_matches_euler_yaw_and_right_up_are_consistent()
    {
        var q = Mathx.LookRotation(new Vector3(1, 0, 0));
        Assert.True(Mathx.Angle(q, Mathx.Euler(0, 90, 0)) < 0.01f);
        var go = new GameObject("t");
        go.Transform.Rotation = Mathx.Euler(0, 90, 0);
        Near(new Vector3(0, 0, -1), go.Transform.Right);
        Near(Vector3.UnitY, go.Transform.Up);
    }

    [Fact]
    public void World_placement_follows_the_parent_and_reparenting_keeps_world_or_local_values()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var child = new GameObject("c");
        child.Transform.Position = new Vector3(0, 1, 0);
        // Keeping the world placement under a parent scaled by 2 forces the local scale to 1 / 2 =
        // 0.5.
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(0, 1, 0), child.Transform.Position);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), other.Transform.LocalPosition);
        Near(new Vector3(12, 0, 0), other.Transform.Position); // forward of the parent is +x, scaled by 2

        parent.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(2, 0, 0), other.Transform.Position);
        // Directions are rotated but not scaled: the result has length 1, although the parent's
        // scale is 2.
        Near(new Vector3(1, 0, 0), parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformDirection(Vector3.UnitX));
        // Points do undo the scale: world (2, 0, 0) is halved and turned back to local (0, 0, 1).
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(other.Transform.Position));
    }

    /// <summary>
    /// Two objects share the name "hand" at different depths. Find by plain name returns the direct
    /// child, and a path reaches the deeper one. Parenting the root under its own descendant
    /// throws, as it would close a loop.
    /// </summary>
    [Fact]
    public void Find_child_by_name_depth_first_and_by_path()
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a").Transform; a.SetParent(root);
        var a1 = new GameObject("hand").Transform; a1.SetParent(a);
        var b = new GameObject("hand").Transform; b.SetParent(root);
        Assert.Same(a1, root.FindDeep("hand")); // depth-first: a's subtree before the later sibling
        Assert.Same(b, root.Find("hand"));
        Assert.Same(a1, root.Find("a/hand"));
        Assert.Null(root.Find("nothing"));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a1));
    }

    /// <summary>
    /// Factors beyond 0 to 1 stop at the end points, so 33 gives 10 and -1 gives 0. Callers may
    /// pass speed times frame time without overshooting after a long frame.
    /// </summary>
    [Fact]
    public void Interpolation_clamps_its_factor()
    {
        Assert.Equal(10f, Mathx.Lerp(0f, 10f, 33f));
        Assert.Equal(0f, Mathx.Lerp(0f, 10f, -1f));
        Near(new Vector3(1, 0, 0), Mathx.Lerp(Vector3.Zero, Vector3.UnitX, 5f));
        var a = Quaternion.Identity;
        var b = Mathx.Euler(0, 90, 0);
        Assert.True(Mathx.Angle(Mathx.Slerp(a, b, 14f), b) < 0.01f);
        Assert.True(Mathx.Angle(Mathx.Slerp(a, b, -3f), a) < 0.01f);
    }

    /// <summary>
    /// The zero vector has no direction, and dividing by its length would give NaN, so 0 is the
    /// defined answer.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]           // zero vector: angle 0
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    public void Angle_between_vectors(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, Mathx.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    /// <summary>
    /// A vector of length 1e-6 counts as zero and stays zero instead of being blown up to unit
    /// length. RotateTowards takes its limit in radians while Angle answers in degrees, so a limit
    /// of pi/4 on a 90 degree turn yields 45.
    /// </summary>
    [Fact]
    public void Normalize_safe_and_rotate_towards()
    {
        Assert.Equal(Vector3.Zero, Mathx.NormalizeSafe(new Vector3(1e-6f, 0, 0)));
        Near(Vector3.UnitX, Mathx.NormalizeSafe(new Vector3(3, 0, 0)));
        var v = Mathx.RotateTowards(Vector3.UnitZ, Vector3.UnitX, MathF.PI / 4, 0);
        Assert.Equal(45f, Mathx.Angle(Vector3.UnitZ, v), 2);
    }
}

/// <summary>
/// Seeds the shared generator at the start of each test, which makes every run draw the same
/// values.
/// </summary>
public class RandomTests : EngineTest
{
    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        Rand.Seed(42);
        // ToList forces the draws to happen now. Select is lazy, so without it both sequences
        // would be drawn during the comparison, after the second seed.
        var a = Enumerable.Range(0, 50).Select(_ => (Rand.Range(0, 100), Rand.Range(0f, 1f), Rand.InsideUnitSphere)).ToList();
        Rand.Seed(42);
        var b = Enumerable.Range(0, 50).Select(_ => (Rand.Range(0, 100), Rand.Range(0f, 1f), Rand.InsideUnitSphere)).ToList();
        Assert.Equal(a, b);
    }

    /// <summary>
    /// With 2000 draws from five values, a missing value is practically impossible unless the range
    /// itself is wrong. An empty range such as (7, 7) returns its minimum.
    /// </summary>
    [Fact]
    public void Integer_ranges_exclude_the_maximum_and_inclusive_ranges_include_it()
    {
        Rand.Seed(1);
        var ex = Enumerable.Range(0, 2000).Select(_ => Rand.Range(4, 9)).ToHashSet();
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, ex.OrderBy(x => x));
        var inc = Enumerable.Range(0, 2000).Select(_ => Rand.RangeInclusive(0, 3)).ToHashSet();
        Assert.Equal(new[] { 0, 1, 2, 3 }, inc.OrderBy(x => x));
        Assert.Equal(7, Rand.Range(7, 7));
        Assert.All(Enumerable.Range(0, 500), _ => Assert.True(Rand.InsideUnitSphere.Length() <= 1f));
    }
}
