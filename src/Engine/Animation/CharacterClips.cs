namespace Engine;

/// <summary>
/// Ready clips for box-built characters (<see cref="ModelBuilder.BoxCharacter"/>), keyed on the
/// bones of <see cref="CharacterBones"/>. Angles are local Euler degrees: negative x swings a limb
/// forward, x on the root tips the whole body. Each call makes a fresh clip, so events can be
/// added to it.
/// </summary>
public static class CharacterClips
{
    private static Vector3 X(float deg) => new(deg, 0, 0);

    public static AnimationClip Idle(string name = "idle") =>
        new AnimationClip(name, 2f, true)
            .Key(CharacterBones.Torso, 0f, X(0)).Key(CharacterBones.Torso, 0.5f, X(2)).Key(CharacterBones.Torso, 1f, X(0))
            .Key(CharacterBones.ArmL, 0f, new Vector3(0, 0, -4)).Key(CharacterBones.ArmL, 0.5f, new Vector3(0, 0, -7)).Key(CharacterBones.ArmL, 1f, new Vector3(0, 0, -4))
            .Key(CharacterBones.ArmR, 0f, new Vector3(0, 0, 4)).Key(CharacterBones.ArmR, 0.5f, new Vector3(0, 0, 7)).Key(CharacterBones.ArmR, 1f, new Vector3(0, 0, 4));

    /// <summary>A gait cycle: legs swing by ±swing degrees, arms against them; one cycle has two steps (at 0.25 and 0.75).</summary>
    public static AnimationClip Gait(string name, float length, float swing, float lean = 0f, float armForward = 0f, float crouch = 0f)
    {
        var c = new AnimationClip(name, length, true);
        foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
        {
            float s = MathF.Sin(t * 2f * MathF.PI);
            c.Key(CharacterBones.LegL, t, X(-crouch - swing * s));
            c.Key(CharacterBones.LegR, t, X(-crouch + swing * s));
            // each arm swings against the leg on its side, unless both hold a weapon forward
            float arm = swing * 0.8f * s;
            c.Key(CharacterBones.ArmL, t, X(armForward != 0f ? -armForward : arm));
            c.Key(CharacterBones.ArmR, t, X(armForward != 0f ? -armForward : -arm));
            c.Key(CharacterBones.Torso, t, X(lean));
        }
        return c;
    }

    public static AnimationClip Walk(string name = "walk") => Gait(name, 1f, 25f);
    public static AnimationClip Run(string name = "run") => Gait(name, 0.6f, 40f, lean: 10f);
    public static AnimationClip WalkWeapon(string name = "walkWeapon") => Gait(name, 1f, 25f, armForward: 70f);
    public static AnimationClip WalkSit(string name = "walkSit") => Gait(name, 1.2f, 15f, lean: 25f, crouch: 40f);

    public static AnimationClip IdleWeapon(string name = "idleWeapon") =>
        new AnimationClip(name, 2f, true)
            .Key(CharacterBones.ArmL, 0f, X(-70)).Key(CharacterBones.ArmR, 0f, X(-70))
            .Key(CharacterBones.Torso, 0f, X(0)).Key(CharacterBones.Torso, 0.5f, X(3)).Key(CharacterBones.Torso, 1f, X(0));

    /// <summary>A strike with both arms: raised, brought down at 40 %, back.</summary>
    public static AnimationClip Attack(string name = "attack") =>
        new AnimationClip(name, 1f, true)
            .Key(CharacterBones.ArmL, 0f, X(-60)).Key(CharacterBones.ArmL, 0.25f, X(-160)).Key(CharacterBones.ArmL, 0.4f, X(-30)).Key(CharacterBones.ArmL, 1f, X(-60))
            .Key(CharacterBones.ArmR, 0f, X(-60)).Key(CharacterBones.ArmR, 0.25f, X(-160)).Key(CharacterBones.ArmR, 0.4f, X(-30)).Key(CharacterBones.ArmR, 1f, X(-60))
            .Key(CharacterBones.Torso, 0f, X(0)).Key(CharacterBones.Torso, 0.4f, X(15)).Key(CharacterBones.Torso, 1f, X(0));

    /// <summary>Seated: thighs forward, hands on the knees.</summary>
    public static AnimationClip Sit(string name = "idleSit") =>
        new AnimationClip(name, 2f, true)
            .Key(CharacterBones.LegL, 0f, X(-90)).Key(CharacterBones.LegR, 0f, X(-90))
            .Key(CharacterBones.ArmL, 0f, X(-30)).Key(CharacterBones.ArmR, 0f, X(-30));

    /// <summary>Falls on its back over 0.8 s and stays.</summary>
    public static AnimationClip Dead(string name = "death") =>
        new AnimationClip(name, 0.8f, false)
            .Key(CharacterBones.Root, 0f, X(0)).Key(CharacterBones.Root, 1f, X(-90))
            .Key(CharacterBones.ArmL, 0f, X(0)).Key(CharacterBones.ArmL, 1f, new Vector3(0, 0, -60))
            .Key(CharacterBones.ArmR, 0f, X(0)).Key(CharacterBones.ArmR, 1f, new Vector3(0, 0, 60));

    public static AnimationClip Jump(string name = "jump") =>
        new AnimationClip(name, 0.8f, false)
            .Key(CharacterBones.LegL, 0f, X(0)).Key(CharacterBones.LegL, 0.5f, X(-30)).Key(CharacterBones.LegL, 1f, X(0))
            .Key(CharacterBones.LegR, 0f, X(0)).Key(CharacterBones.LegR, 0.5f, X(-10)).Key(CharacterBones.LegR, 1f, X(0))
            .Key(CharacterBones.ArmL, 0f, X(0)).Key(CharacterBones.ArmL, 0.5f, X(-150)).Key(CharacterBones.ArmL, 1f, X(0))
            .Key(CharacterBones.ArmR, 0f, X(0)).Key(CharacterBones.ArmR, 0.5f, X(-150)).Key(CharacterBones.ArmR, 1f, X(0));

    /// <summary>The right arm raised and waving.</summary>
    public static AnimationClip Wave(string name = "waving") =>
        new AnimationClip(name, 1f, true)
            .Key(CharacterBones.ArmR, 0f, new Vector3(-160, 0, 20)).Key(CharacterBones.ArmR, 0.5f, new Vector3(-160, 0, -20)).Key(CharacterBones.ArmR, 1f, new Vector3(-160, 0, 20));

    /// <summary>The clip for a character flag name ("idle", "walk", "attack", "death", ...); unknown names get the idle pose.</summary>
    public static AnimationClip ForFlag(string flag) => flag switch
    {
        "idle" => Idle(flag),
        "idleSit" => Sit(flag),
        "walk" => Walk(flag),
        "walkSit" => WalkSit(flag),
        "run" => Run(flag),
        "jump" => Jump(flag),
        "idleWeapon" => IdleWeapon(flag),
        "walkWeapon" => WalkWeapon(flag),
        "attack" => Attack(flag),
        "death" or "dead" => Dead(flag),
        "waving" => Wave(flag),
        _ => Idle(flag),
    };
}
