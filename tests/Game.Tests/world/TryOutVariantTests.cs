using Engine;

namespace Game.Tests.Escape;

/// <summary>
/// The variants of the try-out rooms, the level and the lobby are their base file with a start action:
/// each loads the base's objects and then has its own piece in use, as the pictures of it show.
/// </summary>
public class TryOutVariantTests : WorldTest
{
    private static bool Live<T>() where T : Component => EngineObject.FindObjectsOfType<T>().Any(c => !c.GameObject.IsTemplate);

    private static readonly Dictionary<string, (string BaseObject, float Seconds, Func<bool> InUse)> Variants = new()
    {
        ["Workshop.Keypad"] = ("Workbench", 1.5f, () => MessageCodeButtons.instance),
        ["Workshop.Oven"] = ("Workbench", 3.5f, () => OvenOreo.instance),
        ["Workshop.Note"] = ("Workbench", 2f, Live<BackPack>),
        ["Workshop.Car"] = ("Workbench", 2.2f, () => Kivamet._StatePlayer == StatePlayerConst._Win),
        // the level itself, in the ghost mode, with the same ending started
        ["GameEnding"] = ("SpawnPlayer", 2.9f, () => Kivamet._StatePlayer == StatePlayerConst._Win && Kivamet._GameMode == GameModeStates._Ghost && Live<LoadGameMatrel0>()),
        ["DriveTalk"] = ("LiftPanel", 4.5f, () => Dialogs._isShowDialog),
        // the player walks onto the waiting area by itself (no server: the notice comes all the same)
        ["LobbyWaiting"] = ("PadWaiting", 3f, () => Notices().Contains("You have entered the waiting area")),
        ["DriveTour"] = ("LiftPanel", 5f, () => Kivamet._StatePlayer == StatePlayerConst._Hide && EngineObject.FindObjectOfType<CarController>()!.Transform.Position.Z > 6f),
    };

    public static TheoryData<string> Names() => new(Variants.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_variant_is_its_base_room_with_its_piece_in_use(string scene)
    {
        var (baseObject, seconds, inUse) = Variants[scene];
        Host.LoadScene(scene);
        Assert.True(GameObject.Find(baseObject), $"{scene} has no {baseObject} of its base file");
        Assert.False(inUse(), $"{scene}: its piece is in use before the start action ran");
        Host.RunFor(seconds);
        Assert.True(inUse(), $"{scene}: its piece is not in use after {seconds} s");
    }
}
