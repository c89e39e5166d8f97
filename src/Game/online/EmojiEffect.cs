/*
 * Shows one emoji as a small built model plus a particle burst in the same colour. Apply takes a
 * material: its colour tints both, and its name picks the mood that BuildFace turns into spheres
 * and boxes. Update then turns the face toward the local player. Apply has to run before there is
 * a face to turn, and calling it again swaps the old face for a new one.
 */
using Engine;

namespace Game;

/// <summary>The emoji over an avatar: a face of solid shapes turned to the camera, with a burst in its colour.</summary>
public class EmojiEffect : Component
{
    public const float Lifetime = 2.5f;

    public ParticleEffect? _Particles;
    public GameObject? _Face;
    public ChatEmoji.Mood _Mood;

    /// <summary>
    /// A material name that ChatEmoji does not know falls back to the Smile mood but still keeps
    /// the material's own colour.
    /// </summary>
    public void Apply(Material material)
    {
        if (_Particles) _Particles!.Color = material.Color;
        var emoji = ChatEmoji.ByMaterial(material.Name);
        _Mood = emoji?.Mood ?? ChatEmoji.Mood.Smile;
        if (_Face) Destroy(_Face!);
        _Face = BuildFace(_Mood, material.Color);
        // Passing false keeps the face's local placement, so it sits at this object's origin
        // rather than at the world origin where it was built.
        _Face.Transform.SetParent(Transform, false);
    }

    private static GameObject BuildFace(ChatEmoji.Mood mood, Color colour)
    {
        var root = new GameObject("Face");
        var dark = new Color(0.2f, 0.12f, 0.08f, 1f);
        // Adds one piece under the root, placed in the face's own space.
        void Part(PrimitiveKind kind, string name, Vector3 at, Vector3 size, Color c, float rollDegrees = 0f)
        {
            var p = ModelBuilder.Primitive(kind, name, root.Transform, at, size, c);
            // The pieces are for show, so their colliders go at once, before physics or a ray can
            // meet them.
            foreach (var col in p.GetComponentsInChildren<Collider>(true)) DestroyImmediate(col);
            // unlit: the face reads the same from any side of the sun
            foreach (var r in p.GetComponentsInChildren<Renderer>(true))
                if (r.Material != null) r.Material = new Material(r.Material) { Shader = "Unlit" };
            if (rollDegrees != 0f) p.Transform.LocalEulerAngles = new Vector3(0f, 0f, rollDegrees);
        }
        if (mood == ChatEmoji.Mood.Heart)
        {
            Part(PrimitiveKind.Sphere, "Left", new Vector3(-0.1f, 0.06f, 0f), new Vector3(0.24f, 0.24f, 0.12f), colour);
            Part(PrimitiveKind.Sphere, "Right", new Vector3(0.1f, 0.06f, 0f), new Vector3(0.24f, 0.24f, 0.12f), colour);
            // The 45 degree roll stands the box on a corner, giving the heart its lower tip.
            Part(PrimitiveKind.Box, "Point", new Vector3(0f, -0.06f, 0f), new Vector3(0.23f, 0.23f, 0.11f), colour, 45f);
            return root;
        }
        // the front looks along -Z: the face turns its +Z away from the camera
        Part(PrimitiveKind.Sphere, "Head", Vector3.Zero, new Vector3(0.44f, 0.44f, 0.2f), colour);
        // z = -0.1 is half the head's depth of 0.2, which puts the features on its front surface.
        Part(PrimitiveKind.Sphere, "EyeL", new Vector3(-0.08f, 0.06f, -0.1f), new Vector3(0.06f, 0.07f, 0.03f), dark);
        Part(PrimitiveKind.Sphere, "EyeR", new Vector3(0.08f, 0.06f, -0.1f), new Vector3(0.06f, 0.07f, 0.03f), dark);
        switch (mood)
        {
            case ChatEmoji.Mood.Smile:
                Part(PrimitiveKind.Box, "Mouth", new Vector3(0f, -0.09f, -0.1f), new Vector3(0.14f, 0.025f, 0.02f), dark);
                // The corners sit higher than the middle (-0.07 against -0.09), and the rolls lift
                // their outer ends into a smile.
                Part(PrimitiveKind.Box, "MouthL", new Vector3(-0.085f, -0.07f, -0.1f), new Vector3(0.05f, 0.025f, 0.02f), dark, -40f);
                Part(PrimitiveKind.Box, "MouthR", new Vector3(0.085f, -0.07f, -0.1f), new Vector3(0.05f, 0.025f, 0.02f), dark, 40f);
                break;
            case ChatEmoji.Mood.Laugh:
                Part(PrimitiveKind.Box, "Mouth", new Vector3(0f, -0.09f, -0.1f), new Vector3(0.18f, 0.08f, 0.02f), dark);
                break;
            case ChatEmoji.Mood.Wow:
                Part(PrimitiveKind.Sphere, "Mouth", new Vector3(0f, -0.1f, -0.1f), new Vector3(0.07f, 0.09f, 0.02f), dark);
                break;
            // The remaining moods share a frown: corners lower than the middle (-0.13 against
            // -0.11), rolls reversed.
            default:
                Part(PrimitiveKind.Box, "Mouth", new Vector3(0f, -0.11f, -0.1f), new Vector3(0.14f, 0.025f, 0.02f), dark);
                Part(PrimitiveKind.Box, "MouthL", new Vector3(-0.085f, -0.13f, -0.1f), new Vector3(0.05f, 0.025f, 0.02f), dark, 40f);
                Part(PrimitiveKind.Box, "MouthR", new Vector3(0.085f, -0.13f, -0.1f), new Vector3(0.05f, 0.025f, 0.02f), dark, -40f);
                if (mood == ChatEmoji.Mood.Angry)
                {
                    // These rolls drop the inner ends of the brows toward the nose.
                    Part(PrimitiveKind.Box, "BrowL", new Vector3(-0.08f, 0.13f, -0.1f), new Vector3(0.09f, 0.02f, 0.02f), dark, -25f);
                    Part(PrimitiveKind.Box, "BrowR", new Vector3(0.08f, 0.13f, -0.1f), new Vector3(0.09f, 0.02f, 0.02f), dark, 25f);
                }
                break;
        }
        return root;
    }

    protected override void Update()
    {
        var fps = Kivamet._FPSController;
        if (!fps || !_Face) return;
        var dir = Transform.Position - fps!.Transform.Position;
        // Dropping the height keeps the face upright; it turns about the vertical axis alone.
        dir.Y = 0f;
        // Within 1 mm horizontally there is no direction to normalise, so the last rotation stays.
        if (dir.LengthSquared() > 1e-6f) _Face!.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }
}
