using Engine;
using Game.Tests.Items;

namespace Game.Tests.Road;

/// <summary>
/// What a player reads in a window: nothing of the world, the HUD or a world label shows through the
/// window behind its texts, and the texts stay on the screen at the sizes the game is made for.
/// </summary>
public class WindowCoverTests : WorldObjectsTest
{
    public override void Dispose()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        base.Dispose();
    }

    public static TheoryData<string> Windows() => new()
    {
        Trader.PathWindow, CanvasKeshBank.PathWindow, CanvasKeshWarehouse.PathWindow, CanvasBuyCar.PathWindow,
        CanvasBazar.PathWindow, CanvasBazarBuy.PathWindow,
        CanvasCreateClan.PathTemplate, CanvasInviteClan.PathTemplate,
        CanvasClansObject.PathTemplate, CanvasClansModDestroy.PathTemplate, OvenOreo.PathTemplate,
        CanvasControll.PathChatHistory, CanvasControll.PathPlayersList, СallerPhoneBox.PathWindow,
        BackPack.PathTemplate, SetupFPSController.PathLifeMinus, IcoJob.PathExit,
        CanvasHairs.PathWindow, CanvasHats.PathWindow, CanvasMasks.PathWindow, CanvasSkins.PathWindow,
    };

    private static bool Covers(Graphic g, Vector2 at)
    {
        if (g is not Image image || (image.Type == ImageType.Filled && image.FillAmount < 1f)) return false;
        var clip = g.ClipRect;
        return g.RectTransform.ScreenRect.Contains(at) && (clip is null || clip.Value.Contains(at));
    }

    // how much of what lies under the window a point lets through, from the images drawn before the text
    private static float ShowsThrough(List<Graphic> drawn, int textIndex, Vector2 at)
    {
        float through = 1f;
        for (int i = 0; i < textIndex; i++)
            if (Covers(drawn[i], at)) through *= 1f - Math.Clamp(drawn[i].DrawColor.A, 0f, 1f);
        return through;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_hides_what_lies_behind_its_texts_and_keeps_them_on_screen(string path)
    {
        var window = Resources.Spawn(path)!;
        Host.RunFor(0.6f);
        var canvas = window.GetComponentInChildren<Canvas>()!;
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (1920, 1080) })
        {
            Screen.Width = w;
            Screen.Height = h;
            var drawn = canvas.GetDrawList();
            int read = 0;
            for (int i = 0; i < drawn.Count; i++)
            {
                if (drawn[i] is not Text text || string.IsNullOrWhiteSpace(text.Value)) continue;
                var at = text.RectTransform.ScreenRect.Center;
                var clip = text.ClipRect;
                if (clip is not null && !clip.Value.Contains(at)) continue;
                read++;
                Assert.True(at.X >= 0 && at.Y >= 0 && at.X <= w && at.Y <= h,
                    $"'{text.Value}' ({text.GameObject.Name}) at {at} is off the {w}x{h} screen");
                float through = ShowsThrough(drawn, i, at);
                Assert.True(through < 0.001f, $"'{text.Value}' ({text.GameObject.Name}) lets {through:P1} of what is behind the window through");
            }
            Assert.True(read > 0, "the window shows no text to read");
        }
    }
}
