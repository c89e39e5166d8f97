using Engine;

namespace Game;

/// <summary>Templates of the world behaviours: shot trails, dialog bubbles and windows, job and lift windows, the car display and the phone box window.</summary>
public static class BehaviourTemplates
{
    public static void Register()
    {
        Resources.Register(DetectModelsSteps.PathBulletTrail, BulletTrail);
        Resources.Register(DetectModelsSteps.PathBulletMissing, BulletMissing);
        Resources.Register(Dialogs.PathCamera, DialogCamera);
        Resources.Register(DialogAnswerNpc.PathItem, QuestionRow);
        Resources.Register(BaseJob.PathIco, JobIcon);
        Resources.Register(IcoJob.PathExit, JobExit);
        Voice("Sounds/Standart/Tobrin/n", 587f);
        Voice("Sounds/Standart/Tobrin/o", 740f);
        Voice("Sounds/Standart/Tobrin/p", 523f);
    }

    private static void Voice(string path, float hz)
    {
        if (Resources.Exists(path)) return;
        var clip = AudioClip.Tone(hz, 0.06f, 0.4f, name: path[(path.LastIndexOf('/') + 1)..]);
        Resources.Register(path, () =>
        {
            var go = new GameObject(clip.Name);
            go.AddComponent<AudioSource>().Clip = clip;
            go.AddComponent<PlayAndDestroy>();
            return go;
        });
    }

    private static GameObject DialogCamera()
    {
        var go = new GameObject("CameraDialog");
        var cam = go.AddComponent<Camera>();
        cam.Depth = 5f; // over the player's view while it exists
        cam.FieldOfView = 50f;
        return go;
    }

    private static GameObject QuestionRow()
    {
        var go = new GameObject("DialogAnswerNpcItem");
        var rt = RectTransform.Of(go);
        rt.SizeDelta = new Vector2(520, 56);
        var item = go.AddComponent<DialogAnswerNpcItem>();
        var button = RoadUi.Button(go.Transform, "Button", "", 0, 0, 520, 52, item._Click);
        item._Text = RoadUi.LabelOf(button);
        return go;
    }

    private static GameObject JobIcon()
    {
        var go = new GameObject("IcoJob");
        var rt = RectTransform.Of(go);
        rt.SizeDelta = new Vector2(72, 72);
        RoadUi.Pin(go, 0f, 1f);
        rt.AnchoredPosition = new Vector2(60, -150);
        var ico = go.AddComponent<IcoJob>();
        var button = RoadUi.Button(go.Transform, "Button", "", 0, 0, 72, 72, ico._Click);
        ico._Ico = button.GetComponent<Image>();
        return go;
    }

    private static GameObject JobExit()
    {
        var go = RoadUi.Canvas("CanvasJobExit", 40);
        var window = go.AddComponent<CanvasJobExit>();
        RoadUi.Stretch(go.Transform, "Shade", new Color(0, 0, 0, 0.6f));
        var panel = RoadUi.Panel(go.Transform, "Panel", new Color(0.12f, 0.13f, 0.16f, 0.96f), 0, 0, 560, 260);
        RoadUi.Label(panel.Transform, "Title", "Job", 30, 0, 70, 500, 60);
        RoadUi.Button(panel.Transform, "ExitJob", "Quit the job", -130, -60, 220, 64, window._ExitJob);
        RoadUi.Button(panel.Transform, "Close", "Back", 130, -60, 220, 64, window._Close);
        return go;
    }

    private static GameObject BulletTrail()
    {
        var go = new GameObject("FX_Bullet_Trail_Mesh") { Layer = Layers.NameToLayer("FX") };
        ModelBuilder.Primitive(PrimitiveKind.Box, "Streak", go.Transform, Vector3.Zero, new Vector3(0.02f, 0.02f, 0.6f), new Color(1f, 0.9f, 0.6f));
        go.AddComponent<QelBulletTrail>();
        return go;
    }

    private static GameObject BulletMissing()
    {
        var go = new GameObject("BulletMissing") { Layer = Layers.NameToLayer("FX") };
        var dust = go.AddComponent<ParticleEffect>();
        dust.Count = 8;
        dust.Lifetime = 0.5f;
        dust.Size = 0.05f;
        dust.Speed = 0.8f;
        dust.Color = new Color(0.6f, 0.55f, 0.5f);
        return go;
    }
}
