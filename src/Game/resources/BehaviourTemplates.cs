using Engine;

namespace Game;

/// <summary>Templates of the world behaviours: shot trails, dialog bubbles and windows, job and lift windows, the car display and the phone box window.</summary>
public static class BehaviourTemplates
{
    public static void Register()
    {
        Resources.Register(DetectModelsSteps.PathBulletTrail, BulletTrail);
        Resources.Register(DetectModelsSteps.PathBulletMissing, BulletMissing);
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
