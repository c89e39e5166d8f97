/*
 * Draws requested icons into their render textures. Request creates the studio component when
 * there is none and queues a job; LateUpdate first clears stages whose time is up, then fills the
 * free places from the queue through Stage. A job that cannot be staged, or is still held when the
 * component is destroyed, goes back to ItemIcons.NotRendered, so the icon can be requested again.
 */
using Engine;

namespace Game;

/// <summary>Renders requested icons: a model copy and a camera per icon, kept two frames, then removed.</summary>
public sealed class IconStudio : Component
{
    public static IconStudio? instance;

    private sealed class Job
    {
        public string Id = "";
        public RenderTexture Texture = null!;
        public GameObject? Stage;
        public int FramesLeft = 2;
    }

    private readonly Queue<Job> _waiting = new();
    private readonly List<Job> _running = new();
    /// <summary>
    /// Caps the stages alive at once: with 24 running, nothing new starts until one is removed.
    /// </summary>
    private const int PerFrame = 24;

    internal static void Request(string id, RenderTexture tex)
    {
        if (!instance)
        {
            var go = new GameObject("IconStudio");
            instance = go.AddComponent<IconStudio>();
        }
        instance!._waiting.Enqueue(new Job { Id = id, Texture = tex });
    }

    protected override void LateUpdate()
    {
        // Runs backwards so RemoveAt shifts only entries already visited. New jobs start after
        // this loop, so one started in frame N drops to 1 in N+1 and is removed in N+2.
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var job = _running[i];
            if (--job.FramesLeft > 0) continue;
            if (job.Stage) Destroy(job.Stage);
            _running.RemoveAt(i);
        }
        int slot = 0;
        while (_waiting.Count > 0 && _running.Count < PerFrame)
        {
            var job = _waiting.Dequeue();
            job.Stage = Stage(job.Id, job.Texture, ItemIcons.SlotPosition(slot++));
            if (job.Stage) _running.Add(job); else ItemIcons.NotRendered(job.Texture);
        }
    }

    // a copy of the model, lit by its own glow, and a camera that sees only what is near it
    private static GameObject? Stage(string id, RenderTexture target, Vector3 at)
    {
        var row = ItemTable.Get(id);
        if (row == null) return null;
        var stage = new GameObject("IconStage " + id);
        stage.Transform.Position = at;
        var model = new GameObject("Model");
        model.Transform.SetParent(stage.Transform, false);
        ItemModels.Build(model.Transform, row.model);
        foreach (var r in model.GetComponentsInChildren<Renderer>(true))
        {
            // The colour is read before the material that carries it is replaced.
            var c = r.Color;
            r.Material = new Material("Icon") { Color = c, Emission = new Color(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f, 1f) };
        }
        var b = ItemModels.LocalBounds(model);
        float radius = MathF.Max(0.02f, b.Extents.Length());
        var camGo = new GameObject("IconCamera");
        camGo.Transform.SetParent(stage.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.TargetTexture = target;
        // A sphere fills the 30 degree view at radius / sin(15 degrees); 1.02 leaves a thin
        // margin. Radius 0.1 gives about 0.394.
        float dist = radius / MathF.Sin(15f * Mathx.Deg2Rad) * 1.02f;
        var centre = at + b.Center;
        var dir = Vector3.Normalize(new Vector3(1f, 0.75f, -0.45f));
        camGo.Transform.Position = centre + dir * dist;
        camGo.Transform.LookAt(centre);
        // The clip range is 1.5 radii either side of the centre, enough for the whole model.
        cam.NearClipPlane = MathF.Max(0.01f, dist - radius * 1.5f);
        cam.FarClipPlane = dist + radius * 1.5f;
        return stage;
    }

    protected override void OnDestroy()
    {
        foreach (var job in _running) ItemIcons.NotRendered(job.Texture);
        foreach (var job in _waiting) ItemIcons.NotRendered(job.Texture);
        if (instance == this) instance = null;
    }
}
