/*
 * Checks PrefabS, which caches prefabs by path, spawns them after an asynchronous load and keeps
 * queues of returned objects for reuse. The constructor registers factories for the test paths
 * first, then loads a scene with a LoadPromo bootstrap and steps once, after which
 * PrefabS.instance is expected to be set. Tests reach it through Cache, which reads that static on
 * each use and so follows a scene change. Time passes only through the Host calls, so a result
 * checked without a step between must come from the call itself.
 */
using Engine;

namespace Game.Tests.Core;

public class PrefabSTests : GameTest
{
    public PrefabSTests()
    {
        Resources.Register("Test/Prefab/Box", () => new GameObject("Box"));
        Resources.Register("Test/Prefab/Shell", () =>
        {
            var go = new GameObject("Shell");
            var back = go.AddComponent<DestroyObjectToPool>();
            back._TimeLeft = 0.5f;
            // This has to be the path the object is requested by, since the pool's queues are
            // keyed by path and the object would otherwise come back to another queue.
            back.prefabPath = "Test/Prefab/Shell";
            return go;
        });
        LoadScene("Menu", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
    }

    private static PrefabS Cache => PrefabS.instance!;

    /// <summary>
    /// The name must match exactly, so a pooled copy, named "[Pooled] Box", is not counted as a
    /// "Box".
    /// </summary>
    private static int CountNamed(string name) =>
        EngineObject.FindObjectsOfType<Transform>(true).Count(t => t.GameObject.Name == name);

    [Fact]
    public void A_path_is_loaded_once_and_then_served_from_the_cache_also_for_misses()
    {
        var first = Cache._Load("Test/Prefab/Box");
        var second = Cache._Load("Test/Prefab/Box");
        Assert.True(first && first == second);
        Assert.Null(Cache._Load("Test/Prefab/Nothing"));
        Assert.Null(Cache._Load("Test/Prefab/Nothing"));
        // A miss is stored as an entry too, so four requests leave two entries, in the order in
        // which the paths were first asked for.
        Assert.Equal(new[] { "Test/Prefab/Box", "Test/Prefab/Nothing" }, Cache._cachedPrefabs.Select(c => c.name));
        Assert.Equal(0, CountNamed("Box")); // loading spawns nothing
    }

    [Fact]
    public void A_path_in_another_letter_case_is_another_entry()
    {
        Cache._Load("Test/Prefab/Box");
        Assert.Null(Cache._Load("test/prefab/box"));
        // One entry is the loaded box, the other the recorded miss for the lower-case path.
        Assert.Equal(2, Cache._cachedPrefabs.Count);
    }

    [Fact]
    public void Async_spawns_arrive_after_the_load_at_the_asked_place_and_cached_paths_spawn_at_once()
    {
        var rot = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        // Both calls come before any frame has run, so the second finds no cached entry and starts
        // a load of its own.
        Cache._LoadAsync("Test/Prefab/Box", new Vector3(1, 2, 3), rot);
        Cache._LoadAsync("Test/Prefab/Box", new Vector3(4, 5, 6), Quaternion.Identity);
        Assert.Equal(0, CountNamed("Box"));

        Host.RunFrames(3);
        var boxes = EngineObject.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name == "Box").ToList();
        Assert.Equal(2, boxes.Count);
        // A quaternion and its negative stand for the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.Contains(boxes, t => Vector3.Distance(t.Position, new Vector3(1, 2, 3)) < 1e-4f
                                     && MathF.Abs(Quaternion.Dot(t.Rotation, rot)) > 0.9999f);
        Assert.Contains(boxes, t => Vector3.Distance(t.Position, new Vector3(4, 5, 6)) < 1e-4f);
        Assert.Equal(2, Cache._cachedPrefabs.Count); // both overlapping loads appended; harmless

        // The path is cached by now, and the count goes to 3 with no frame in between.
        Cache._LoadAsync("Test/Prefab/Box", new Vector3(7, 8, 9), Quaternion.Identity);
        Assert.Equal(3, CountNamed("Box"));

        Cache._LoadAsync("Test/Prefab/Missing", Vector3.Zero, Quaternion.Identity);
        Host.RunFrames(3);
        Assert.Equal(3, CountNamed("Box"));
    }

    [Fact]
    public void Pool_makes_named_copies_on_an_empty_queue_and_reuses_returned_ones_oldest_first()
    {
        var a = Cache.GetFromPool("Test/Prefab/Box", Vector3.Zero, Quaternion.Identity)!;
        var b = Cache.GetFromPool("Test/Prefab/Box", Vector3.One, Quaternion.Identity)!;
        Assert.Equal("[Pooled] Box", a.Name);
        Assert.True(a != b);

        // b goes back before a, so the queue hands out b first although a was created first.
        Cache.ReturnToPool(b, "Test/Prefab/Box");
        Cache.ReturnToPool(a, "Test/Prefab/Box");
        Assert.False(a.ActiveSelf);

        var rot = Quaternion.CreateFromYawPitchRoll(1f, 0, 0);
        var again = Cache.GetFromPool("Test/Prefab/Box", new Vector3(9, 0, 9), rot)!;
        Assert.True(again == b);
        Assert.True(again.ActiveSelf);
        // Reuse must overwrite the place and rotation left from the object's previous use.
        Assert.Equal(new Vector3(9, 0, 9), again.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(again.Transform.Rotation, rot)) > 0.9999f);
        Assert.True(Cache.GetFromPool("Test/Prefab/Box", Vector3.Zero, Quaternion.Identity) == a);
        Assert.Null(Cache.GetFromPool("Test/Prefab/Missing", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Pooled_objects_return_by_themselves_after_their_lifetime()
    {
        var shell = Cache.GetFromPool("Test/Prefab/Shell", Vector3.Zero, Quaternion.Identity)!;
        // 0.3 s is short of the shell's 0.5 s lifetime; the second run brings it to 0.6 s.
        Host.RunFor(0.3f);
        Assert.True(shell.ActiveSelf);
        Host.RunFor(0.3f);
        Assert.False(shell.ActiveSelf);
        Assert.Single(Cache._objectPool["Test/Prefab/Shell"]);

        var reused = Cache.GetFromPool("Test/Prefab/Shell", Vector3.One, Quaternion.Identity)!;
        Assert.True(reused == shell);
        Host.RunFor(0.3f);
        Assert.True(shell.ActiveSelf); // the wait restarted on activation
        Host.RunFor(0.3f);
        Assert.False(shell.ActiveSelf);
    }

    [Fact]
    public void A_pooled_sound_plays_again_from_its_start_each_time_it_is_reused()
    {
        Resources.Register("Test/Prefab/Step", () =>
        {
            var go = new GameObject("Step");
            var src = go.AddComponent<AudioSource>();
            src.PlayOnAwake = false; // only the pool-return component starts it
            // The tone of 0.2 s ends well before the 0.5 s lifetime, so the source has run out
            // when the object returns to the pool.
            src.Clip = AudioClip.Tone(440f, 0.2f);
            var back = go.AddComponent<DestroyObjectToPool>();
            back._TimeLeft = 0.5f;
            back.prefabPath = "Test/Prefab/Step";
            return go;
        });
        var step = Cache.GetFromPool("Test/Prefab/Step", Vector3.Zero, Quaternion.Identity)!;
        var sound = step.GetComponent<AudioSource>()!;
        // No frame has run since the spawn, so the sound must start while the object is being
        // taken from the pool.
        Assert.True(sound.IsPlaying);
        Host.RunFor(0.7f);
        Assert.False(step.ActiveSelf);
        Assert.False(sound.IsPlaying);

        Assert.True(Cache.GetFromPool("Test/Prefab/Step", Vector3.One, Quaternion.Identity) == step);
        Assert.True(sound.IsPlaying);
        // A second voice here would mean that the earlier playback was still held beside the new
        // one.
        Assert.Single(sound.Voices);
        Assert.Equal(0f, sound.Time);
    }

    [Fact]
    public void After_a_scene_change_the_first_spawn_loads_again()
    {
        Cache._Load("Test/Prefab/Box");
        LoadScene("Menu2", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
        // Prefabs cached in the old scene must not carry over, so the list is empty until the next
        // load adds its single entry.
        Assert.Empty(Cache._cachedPrefabs);
        Assert.True(Cache._Load("Test/Prefab/Box"));
        Assert.Single(Cache._cachedPrefabs);
    }

    [Fact]
    public void A_second_cache_in_the_scene_stays_inert_and_its_end_leaves_the_live_cache()
    {
        var live = Cache;
        var spare = new GameObject("Spare").AddComponent<PrefabS>();
        // Initialising the spare by hand must not let it take over the static instance.
        spare._Initialization();
        Assert.True(PrefabS.instance == live);
        EngineObject.Destroy(spare.GameObject);
        // The step lets the destroy take effect; the spare's end must not clear an instance that
        // belongs to the other cache.
        Host.Step();
        Assert.True(PrefabS.instance == live);
    }
}
