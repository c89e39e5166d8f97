/*
 * Times ray casts, path queries and whole simulated frames, and prints the figures to the console.
 * Run goes through the parts in a fixed order, and Rays, Paths and Frame each work in a host of
 * their own, with a scene drawn from a seeded Random and a warm-up before the timed loop.
 * BuildHouse makes the scene for Paths, Frame and PathBench. Its callers step the host once and
 * then bake, and the bake has to come before any point is sampled or any agent is placed.
 */
using System.Diagnostics;
using Engine;

/// <summary>Ray casts against a crowded scene, A* across a walled house, and one frame of walking agents.</summary>
static class PhysicsBench
{
    public static void Run()
    {
        Calibrate();
        Rays();
        var (bakeMs, paths) = Paths();
        Frame();
        Console.WriteLine($"(bake of the 50 m x 50 m house: {bakeMs:F0} ms, {paths} paths)");
    }

    /// <summary>A fixed scalar workload, printed so figures from different machines can be compared.</summary>
    private static void Calibrate()
    {
        float f = 0;
        var sw = Stopwatch.StartNew();
        // Each addition needs the previous sum, so the loop measures a dependent chain and not how
        // many additions can overlap. Printing f > 0 below keeps the result in use.
        for (int i = 0; i < 100_000_000; i++) f += i * 0.5f;
        Console.WriteLine($"machine: 100M dependent float multiply-adds in {sw.ElapsedMilliseconds} ms ({f > 0}); about 100 ms on a 4 GHz core");
    }

    /// <summary>Runs the work until the JIT has had time to optimise it (tiered compilation waits for a quiet spell).</summary>
    private static void WarmUp(Action work)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 600) work();
        // The pause gives background compilation time to finish, and the call after it enters the
        // new code before anything is timed. The number of calls depends on the machine's speed,
        // so the work must be repeatable.
        Thread.Sleep(300);
        work();
    }

    private static HeadlessHost NewHost() =>
        new(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "he-bench-physics"), LogToFile = false, Seed = 7 });

    private static void Rays()
    {
        using var host = NewHost();
        // Colliders and rays come from this one sequence, so adding or moving a draw changes
        // everything drawn after it.
        var rnd = new Random(1);
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.Position = new Vector3(rnd.NextSingle() * 100 - 50, rnd.NextSingle() * 5, rnd.NextSingle() * 100 - 50);
            go.Transform.Rotation = Mathx.Euler(0, rnd.NextSingle() * 360, 0);
            // Cycling through the shapes gives 667 boxes, 667 spheres and 666 capsules; the floor
            // below makes the 2,001 colliders named in the report.
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(0.5f + rnd.NextSingle() * 2.5f, 0.5f + rnd.NextSingle() * 2.5f, 0.5f + rnd.NextSingle() * 2.5f); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.25f + rnd.NextSingle(); break;
                default: { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0.3f; c.Height = 1.8f; break; }
            }
        }
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        host.RunFrames(2);

        const int n = 10000;
        var origins = new Vector3[n];
        var dirs = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            origins[i] = new Vector3(rnd.NextSingle() * 100 - 50, 0.5f + rnd.NextSingle() * 2.5f, rnd.NextSingle() * 100 - 50);
            // The vertical part runs from -0.4 up to 0.2, so about two thirds of the rays slope
            // down towards the floor, whose top is at y = 0.
            var d = new Vector3(rnd.NextSingle() * 2 - 1, rnd.NextSingle() * 0.6f - 0.4f, rnd.NextSingle() * 2 - 1);
            dirs[i] = Vector3.Normalize(d);
        }
        WarmUp(() => { for (int i = 0; i < 500; i++) Physics.Raycast(origins[i], dirs[i], out _); });

        double best = double.MaxValue, sum = 0;
        int hits = 0;
        const int runs = 7;
        for (int r = 0; r < runs; r++)
        {
            // Reset for each run, so the percentage printed describes the last run alone and not
            // the sum of seven. The rays are the same in each run.
            hits = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++)
                if (Physics.Raycast(origins[i], dirs[i], out _)) hits++;
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            sum += sw.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"ray casts: {n} unlimited rays against 2,001 static colliders: best {best:F2} ms, mean {sum / runs:F2} ms of {runs} runs ({best * 1000 / n:F2} us per ray, {hits * 100 / n}% hit)");
    }

    /// <summary>A 50 m x 50 m house: 5 x 5 rooms of 10 m with 0.2 m walls, each inner wall with a 1.2 m door.</summary>
    internal static void BuildHouse(Random rnd)
    {
        void Box(string name, Vector3 c, Vector3 s)
        {
            var go = new GameObject(name);
            go.Transform.Position = c;
            go.AddComponent<BoxCollider>().Size = s;
        }
        Box("floor", new Vector3(25, -0.5f, 25), new Vector3(50, 1, 50));
        const float h = 2.5f, t = 0.2f, door = 1.2f;
        // Six wall lines on each axis, at 0, 10 and so on to 50, are laid in five 10 m segments.
        // One pass of the inner loop places a segment along x and its counterpart along z.
        for (int k = 0; k <= 5; k++)
        {
            float at = k * 10f;
            for (int seg = 0; seg < 5; seg++)
            {
                float a = seg * 10f, b = a + 10f;
                bool outer = k == 0 || k == 5;
                if (outer)
                {
                    // The extra t lengthens the wall by 0.1 m at both ends, which closes the
                    // house's corners. Outer segments take no random draw.
                    Box("wx", new Vector3((a + b) / 2, h / 2, at), new Vector3(10 + t, h, t));
                    Box("wz", new Vector3(at, h / 2, (a + b) / 2), new Vector3(t, h, 10 + t));
                    continue;
                }
                // wall along x at z = at, and along z at x = at, each with a door at a random place
                float dx = a + 1.5f + rnd.NextSingle() * (10 - 3 - door);
                // The wall is two boxes with the door as the gap between them. The door starts 1.5
                // to 7.3 m into the segment, leaving at least 1.5 m of wall on either side. With a
                // = 10 and a draw of 0.5, dx is 14.4: one box covers 10 to 14.4, the other 15.6 to
                // 20.
                Box("wx", new Vector3((a + dx) / 2, h / 2, at), new Vector3(dx - a, h, t));
                Box("wx", new Vector3((dx + door + b) / 2, h / 2, at), new Vector3(b - dx - door, h, t));
                float dz = a + 1.5f + rnd.NextSingle() * (10 - 3 - door);
                Box("wz", new Vector3(at, h / 2, (a + dz) / 2), new Vector3(t, h, dz - a));
                Box("wz", new Vector3(at, h / 2, (dz + door + b) / 2), new Vector3(t, h, b - dz - door));
            }
        }
        // furniture
        for (int i = 0; i < 120; i++)
            Box("f", new Vector3(1 + rnd.NextSingle() * 48, 0.4f, 1 + rnd.NextSingle() * 48), new Vector3(0.4f + rnd.NextSingle(), 0.8f, 0.4f + rnd.NextSingle()));
    }

    private static (double bakeMs, int paths) Paths()
    {
        using var host = NewHost();
        var rnd = new Random(2);
        BuildHouse(rnd);
        host.Step();
        // Only the bake is inside this measurement; building the house and the first step are
        // already done.
        var sw = Stopwatch.StartNew();
        NavMesh.Bake();
        double bakeMs = sw.Elapsed.TotalMilliseconds;

        const int n = 1000;
        var from = new Vector3[n];
        var to = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            from[i] = RandomPoint(rnd);
            to[i] = RandomPoint(rnd);
        }
        var path = new NavMeshPath();
        // the agents walk between these too; let the path code reach its optimised form first
        WarmUp(() => { for (int i = 0; i < 20; i++) NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path); });
        var times = new double[n];
        int complete = 0, partial = 0;
        double longest = 0;
        var total = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Any status other than PathComplete is counted as partial.
            if (path.Status == NavMeshPathStatus.PathComplete) complete++; else partial++;
            longest = Math.Max(longest, path.Length);
        }
        total.Stop();
        // Sorting comes before the report, which reads the median at index 500 and the worst time
        // from the end.
        Array.Sort(times);
        Console.WriteLine($"paths: {n} paths (jump-point A*) on the 0.25 m grid ({NavMesh.WalkableCellCount} walkable cells): total {total.Elapsed.TotalMilliseconds:F0} ms, median {times[n / 2]:F3} ms, worst {times[^1]:F3} ms; {complete} complete, {partial} partial; longest {longest:F1} m");
        return (bakeMs, n);

        static Vector3 RandomPoint(Random rnd)
        {
            while (true)
            {
                var p = new Vector3(0.5f + rnd.NextSingle() * 49, 0, 0.5f + rnd.NextSingle() * 49);
                if (NavMesh.SamplePosition(p, out var hit, 0.5f)) return hit.Position;
            }
        }
    }

    private sealed class Walker : Component
    {
        /// <summary>
        /// Must be set before the first Update, which uses it unchecked; Frame assigns it right
        /// after adding the component.
        /// </summary>
        public CharacterController Cc = null!;
        public Vector3 Dir;
        protected internal override void Update()
        {
            // Dir has length 1, so this is 4 m/s along the ground, with a steady 2 m/s downwards
            // that keeps pressing the controller onto the floor.
            var f = Cc.Move(new Vector3(Dir.X * 4, -2, Dir.Z * 4) * Time.DeltaTime);
            // The result is a set of flags, so the side bit is masked out of it. Touching a wall
            // reverses the whole direction, and the walker goes back the way it came.
            if ((f & CollisionFlags.Sides) != 0) Dir = -Dir;
        }
    }

    private static void Frame()
    {
        using var host = NewHost();
        var rnd = new Random(3);
        BuildHouse(rnd);
        host.Step();
        NavMesh.Bake();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("agent" + i);
            NavMesh.SamplePosition(new Vector3(2 + rnd.NextSingle() * 46, 0, 2 + rnd.NextSingle() * 46), out var hit, 1f);
            go.Transform.Position = hit.Position;
            var box = go.AddComponent<BoxCollider>(); // a hit box, as the hunters carry
            // A centre at half the height puts the bottom of the box at the object's origin, so it
            // spans 0 to 1.8 m above the feet.
            box.Center = new Vector3(0, 0.9f, 0); box.Size = new Vector3(0.5f, 1.8f, 0.5f);
            var a = go.AddComponent<NavMeshAgent>();
            a.Speed = 2.5f;
            agents.Add(a);
        }
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("player" + i);
            go.Transform.Position = new Vector3(5 + i * 10, 0, 5);
            var cc = go.AddComponent<CharacterController>();
            cc.Height = 1.6f; cc.Radius = 0.3f; cc.Center = new Vector3(0, 0.8f, 0); cc.StepOffset = 0.45f;
            var w = go.AddComponent<Walker>();
            w.Cc = cc; w.Dir = Vector3.Normalize(new Vector3(1, 0, 0.3f));
        }
        host.RunFrames(10);

        void Retarget()
        {
            // Agents still waiting for a path are skipped, so a request in progress is not
            // replaced; the others get a new goal once they are within 0.5 m of the old one.
            foreach (var a in agents)
                if (!a.PathPending && a.RemainingDistance < 0.5f)
                    a.SetDestination(new Vector3(1 + rnd.NextSingle() * 48, 0, 1 + rnd.NextSingle() * 48));
        }
        for (int f = 0; f < 300; f++) { Retarget(); host.Step(); }
        // The simulation moves on during the warm-up and Retarget draws from rnd, so the agents'
        // state and the re-plan count can differ between runs despite the fixed seed.
        WarmUp(() => { for (int f = 0; f < 20; f++) { Retarget(); host.Step(); } });

        // steady walking frames (no new paths) and frames that include re-planning
        const int frames = 2000;
        var walking = new List<double>();
        var all = new List<double>();
        int replans = 0;
        for (int f = 0; f < frames; f++)
        {
            int before = agents.Count(a => a.PathPending);
            Retarget();
            // Retarget leaves pending agents alone, so the rise in the count is the number of new
            // requests: 1 before and 3 after means 2. Both counts are taken outside the timed
            // span, which holds only the step.
            int planned = agents.Count(a => a.PathPending) - before;
            replans += planned;
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            all.Add(ms);
            if (planned == 0) walking.Add(ms);
        }
        // Both lists must be in order for the figures below. With 2,000 frames the 99th percentile
        // is index 1980, which leaves 19 entries above it.
        walking.Sort(); all.Sort();
        // Comparing squares avoids a root: 0.01 stands for a speed of 0.1 m/s.
        int moving = agents.Count(a => a.Velocity.LengthSquared() > 0.01f);
        Console.WriteLine($"frame: 50 agents walking + 2 controllers moving: walking frames median {walking[walking.Count / 2]:F4} ms, mean {walking.Average():F4} ms ({walking.Count} frames); " +
            $"all frames mean {all.Average():F4} ms, 99th percentile {all[all.Count * 99 / 100]:F3} ms, worst {all[^1]:F3} ms, with {replans} re-plans; {moving} agents moving at the end");
    }
}
