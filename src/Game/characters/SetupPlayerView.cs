/*
 * Holds the standing and crouched camera and collider positions as shared statics. The static
 * constructor fills them before first use, and calling _ResetStatics again discards later changes.
 */
namespace Game;

/// <summary>The player's view settings.</summary>
public static class SetupPlayerView
{
    // the statics' defaults are written once, in the reset below
    static SetupPlayerView() => _ResetStatics();

    public static Vector3 _CameraPosition;
    public static Vector3 _CameraPositionSit;
    public static bool canSit;
    public static Vector3 _CharacterControllerCenterStay;
    public static Vector3 _CharacterControllerCenterSit;
    public static float stepOffset;

    /// <summary>
    /// A field added above needs its default here too, or a reset leaves it changed.
    /// </summary>
    internal static void _ResetStatics()
    {
        _CameraPosition = new Vector3(0f, 1.42f, 0f);
        _CameraPositionSit = new Vector3(0f, 0.8f, 0f);
        canSit = true;
        _CharacterControllerCenterStay = new Vector3(0f, 0.9f, 0f);
        _CharacterControllerCenterSit = new Vector3(0f, 0.33f, 0f);
        stepOffset = 0.45f;
    }
}

