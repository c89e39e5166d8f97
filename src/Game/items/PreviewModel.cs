using Engine;

namespace Game;

/// <summary>Turns the preview anchor slowly about its vertical axis: to and fro, so the front stays in view, or all the way round.</summary>
public class PreviewTurn : Component
{
    public float Amplitude = 40f;
    /// <summary>Seconds of one swing there and back, or of one whole turn.</summary>
    public float Period = 8f;
    /// <summary>Turn all the way round instead of swinging.</summary>
    public bool FullTurn;

    private float _time;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float phase = _time * 2f * MathF.PI / Period;
        Transform.LocalRotation = Mathx.Euler(0f, FullTurn ? phase * 180f / MathF.PI : Amplitude * MathF.Sin(phase), 0f);
    }
}

/// <summary>Copies of models for previews: shapes and placement only, no behaviour, colliders or ids.</summary>
public static class PreviewModel
{
    public static GameObject Copy(GameObject source)
    {
        var copy = CopyNode(source.Transform, null);
        copy.Name = source.Name + " (preview)";
        return copy;
    }

    private static GameObject CopyNode(Transform source, Transform? parent)
    {
        var go = new GameObject(source.GameObject.Name) { Layer = source.GameObject.Layer };
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = parent == null ? Vector3.Zero : source.LocalPosition;
        go.Transform.LocalRotation = parent == null ? Quaternion.Identity : source.LocalRotation;
        go.Transform.LocalScale = source.LocalScale;
        var mesh = source.GameObject.GetComponent<MeshRenderer>();
        if (mesh)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh!.Mesh;
            r.Material = mesh.Material;
            r.Color = mesh.Color;
        }
        foreach (var child in source.Children)
            if (child.GameObject.ActiveSelf) CopyNode(child, go.Transform);
        return go;
    }
}
