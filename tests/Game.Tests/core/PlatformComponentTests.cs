/*
 * Puts small scene components on objects of their own, runs the simulated host for some frames and
 * checks what each component left behind. The constructor loads a scene whose bootstrap object
 * carries LoadPromo and steps once, so a test begins in a running scene. With<T> then adds the
 * component under test, and the test steps the host before it asserts. Values such as
 * Kivamet._Device and Application.Version are process-wide, so they are set before the frame in
 * which a component may read them.
 */
using Engine;

namespace Game.Tests.Road;

public class PlatformComponentTests : RoadGameTest
{
    public PlatformComponentTests()
    {
        LoadScene("PlatformScene", _ => new GameObject("Bootstrap", typeof(LoadPromo)));
        Host.Step();
    }

    /// <summary>
    /// The setup runs after AddComponent has returned but before the caller's next Host.Step, so
    /// the fields it fills are in place for the component's first frame.
    /// </summary>
    private GameObject With<T>(Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return go;
    }

    /// <summary>
    /// The object of HideAndroid is hidden in both rows and that of HideWebgl is shown in both. The
    /// others change with the device: "mobile" hides HideMobile's object, "desktop" hides
    /// HideDesctop's.
    /// </summary>
    [Theory]
    [InlineData("mobile", false, true, false, true, false)]
    [InlineData("desktop", false, false, true, true, true)]
    public void Device_components_hide_by_device_kind(string device, bool androidShown, bool desctopShown, bool mobileShown, bool webglShown, bool keyHelpAlive)
    {
        Kivamet._Device = device;
        var a = With<HideAndroid>();
        var d = With<HideDesctop>();
        var m = With<HideMobile>();
        var w = With<HideWebgl>();
        var k = With<KeyHelp>();
        Host.Step();
        Host.Step();
        Assert.Equal(androidShown, a.ActiveSelf);
        Assert.Equal(desctopShown, d.ActiveSelf);
        Assert.Equal(mobileShown, m.ActiveSelf);
        Assert.Equal(webglShown, w.ActiveSelf);
        // The cast asks the engine whether the object is still alive, because the C# reference
        // stays non-null after a destroy.
        Assert.Equal(keyHelpAlive, (bool)k); // on phones the key help is destroyed, not only hidden
    }

    /// <summary>
    /// The object is hidden when both strings are equal, two empty ones included. "vk" against "VK"
    /// differs in case and "-1" against an empty host differs too, so both stay.
    /// </summary>
    [Theory]
    [InlineData("-1", "", true)]
    [InlineData("", "", false)]
    [InlineData("vk", "vk", false)]
    [InlineData("vk", "VK", true)]
    public void HideIfPlatform_compares_the_host_name_exactly(string platform, string host, bool stays)
    {
        HtmlPlugin._platform = host;
        var go = With<HideIfPlatform>(h => h._Platform = platform);
        Host.Step();
        Assert.Equal(stays, go.ActiveSelf);
    }

    [Fact]
    public void The_version_label_shows_the_version_the_device_and_a_closing_space()
    {
        Application.Version = "1.4";
        Kivamet._Device = "desktop";
        var text = new GameObject("Label").AddComponent<Text>();
        With<DeviceInfo>(d => d._Text = text);
        Host.Step();
        Assert.Equal("1.4 desktop ", text.Value);
    }

    [Fact]
    public void The_frame_counter_shows_0_until_a_period_of_more_than_a_second_then_that_periods_frames()
    {
        var fps = With<FPS>().GetComponent<FPS>()!;
        Host.Step(); // start
        Assert.Equal(160, Time.TargetFrameRate);
        Assert.Equal(0, Time.VSyncCount);
        int frames = 0;
        // The limit of 200 ends the loop if the counter never changes. 60 frames of 1/60 s make
        // about 1 s, which is not above it, so the 61st closes the period.
        while (fps.Shown == 0 && frames < 200) { Host.Step(); frames++; }
        // 1/60 s frames: the period ends in the first frame that takes it above 1 s, that frame counted
        Assert.InRange(frames, 59, 61);
        Assert.Equal(61, fps.Shown);
        // Half a second is less than a period, so the last full count must still be shown.
        Host.RunFrames(30);
        Assert.Equal(61, fps.Shown);
    }

    [Fact]
    public void ActivateObject_with_no_time_shows_its_object_in_the_first_frame_and_later_after_its_time()
    {
        var now = new GameObject("Now"); now.SetActive(false);
        var later = new GameObject("Later"); later.SetActive(false);
        With<ActivateObject>(a => { a._timeStart = 0; a._object = now; });
        With<ActivateObject>(a => { a._timeStart = 0.5f; a._object = later; });
        Host.Step();
        Assert.True(now.ActiveSelf);
        Assert.False(later.ActiveSelf);
        // The checks lie on both sides of 0.5 s: about 0.42 s has passed here with the first step,
        // and about 0.57 s after the next run.
        Host.RunFor(0.4f);
        Assert.False(later.ActiveSelf);
        Host.RunFor(0.15f);
        Assert.True(later.ActiveSelf);
    }

    [Fact]
    public void The_snapshot_gives_its_target_back_once_the_picture_is_taken()
    {
        // The count covers the whole process, so it is compared with its value before the snapshot
        // and not with zero.
        int live = RenderTexture.LiveCount;
        var cam = new GameObject("SnapCam").AddComponent<Camera>();
        With<CaptureCameraToImage>(c => c.captureCamera = cam);
        Host.Step();
        Assert.Equal(live, RenderTexture.LiveCount);
        Assert.True(cam.TargetTexture == null);
    }

    [Fact]
    public void The_snapshot_is_a_512_square_opaque_picture_of_what_the_camera_cleared_to()
    {
        var cam = new GameObject("SnapCam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // An alpha of 0.2 differs from the 1 expected below, so a picture that kept the camera's
        // alpha would fail.
        cam.BackgroundColor = new Color(1f, 0f, 0f, 0.2f);
        var raw = new GameObject("Picture").AddComponent<RawImage>();
        With<CaptureCameraToImage>(c => { c.captureCamera = cam; c.targetImage = raw; });
        Host.Step();
        var picture = Assert.IsType<PixelTexture>(raw.Texture);
        Assert.Equal((512, 512, TextureFormat.RGB24), (picture.Width, picture.Height, picture.Format));
        Assert.Equal(1, picture.Version); // applied once
        foreach (var (x, y) in new[] { (0, 0), (511, 511), (256, 100) })
            Assert.Equal(new Color(1f, 0f, 0f, 1f), picture.GetPixel(x, y)); // no alpha in RGB: opaque
        // The active render texture is global state, and one left set would redirect later drawing
        // and pixel reads.
        Assert.True(RenderTexture.Active == null);
    }
}
