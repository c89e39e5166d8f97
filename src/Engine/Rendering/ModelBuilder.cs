namespace Engine;

/// <summary>Bone names of a box-built character; the animator's poses rotate objects with these names.</summary>
public static class CharacterBones
{
    /// <summary>At the feet; turning it lays the whole body down.</summary>
    public const string Root = "Root";
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    public static readonly IReadOnlyList<string> All = [Root, Hips, Torso, Head, ArmL, ArmR, LegL, LegR];
}

/// <summary>Builds models out of primitive shapes.</summary>
public static class ModelBuilder
{
    /// <summary>An object with one primitive renderer, optionally under a parent (local placement).</summary>
    public static GameObject Primitive(PrimitiveKind kind, string name, Transform? parent, Vector3 localPosition, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
            go.Layer = parent.GameObject.Layer;
        }
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Color = color;
        return go;
    }

    /// <summary>An empty object (a joint) under a parent at a local position.</summary>
    public static GameObject Joint(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>
    /// A character about 1.8 m tall standing on its origin, facing +z, made of boxes. Each bone of
    /// <see cref="CharacterBones"/> is an empty joint placed where the limb turns (hips, neck,
    /// shoulders, hip sockets) with its box as a child, so rotating a bone swings the limb about
    /// its joint. Returns the model root (give it an an Animator).
    /// </summary>
    public static GameObject BoxCharacter(string name, Color body, Color skin, Color legs)
    {
        var root = new GameObject(name);
        var r = Joint(CharacterBones.Root, root.Transform, Vector3.Zero).Transform;
        var hips = Joint(CharacterBones.Hips, r, new Vector3(0, 0.9f, 0)).Transform;
        var torso = Joint(CharacterBones.Torso, hips, Vector3.Zero).Transform;
        Primitive(PrimitiveKind.Box, "TorsoMesh", torso, new Vector3(0, 0.3f, 0), new Vector3(0.45f, 0.6f, 0.25f), body);
        var head = Joint(CharacterBones.Head, torso, new Vector3(0, 0.6f, 0)).Transform;
        Primitive(PrimitiveKind.Box, "HeadMesh", head, new Vector3(0, 0.14f, 0), new Vector3(0.25f, 0.28f, 0.25f), skin);
        foreach (var (bone, x) in new[] { (CharacterBones.ArmL, -0.3f), (CharacterBones.ArmR, 0.3f) })
        {
            var arm = Joint(bone, torso, new Vector3(x, 0.55f, 0)).Transform;
            Primitive(PrimitiveKind.Box, bone + "Mesh", arm, new Vector3(0, -0.3f, 0), new Vector3(0.13f, 0.6f, 0.13f), body);
        }
        foreach (var (bone, x) in new[] { (CharacterBones.LegL, -0.12f), (CharacterBones.LegR, 0.12f) })
        {
            var leg = Joint(bone, hips, new Vector3(x, 0f, 0)).Transform;
            Primitive(PrimitiveKind.Box, bone + "Mesh", leg, new Vector3(0, -0.45f, 0), new Vector3(0.17f, 0.9f, 0.17f), legs);
        }
        return root;
    }

    /// <summary>Sets the shadow mode of every renderer at and under an object (first-person bodies).</summary>
    public static void SetShadowMode(GameObject model, ShadowMode mode)
    {
        foreach (var rr in model.GetComponentsInChildren<Renderer>(true)) rr.ShadowMode = mode;
    }
}
