using Engine;

namespace Game;

/// <summary>Binds an armour mesh's bones to the same-named bones of a body.</summary>
public class ArmorBoneRebinder : Component
{
    /// <summary>The armour's bone list (its skinned mesh) and root bone.</summary>
    public List<Transform?> armorBones = new();
    public Transform? armorRoot;
    public Animator? bodyAnimator;

    protected override void Start()
    {
        if (!bodyAnimator) return;
        var body = bodyAnimator!.Transform;
        for (int i = 0; i < armorBones.Count; i++)
        {
            var bone = armorBones[i];
            if (bone == null) continue;
            var match = body.GameObject.Name == bone.GameObject.Name ? body : body.FindDeep(bone.GameObject.Name);
            if (match == null) Debug.LogWarning("Кость " + bone.GameObject.Name + " не найдена в теле!");
            armorBones[i] = match;
        }
        if (armorRoot != null)
        {
            var root = body.GameObject.Name == armorRoot.GameObject.Name ? body : body.FindDeep(armorRoot.GameObject.Name);
            if (root != null) armorRoot = root;
        }
    }
}
