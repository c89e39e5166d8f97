/*
 * Builds the service windows and the ad views in code. ServiceTemplates.Register stores the window
 * builders under paths that the window components define, and has to run before those windows are
 * asked for. A builder adds the component to a new root, wires the buttons to its methods and
 * fills its fields with the parts it updates later. AdViews works differently: its methods are
 * called directly with the ad's words and a click action, and return a finished view to the
 * caller.
 */
using Engine;

namespace Game;

/// <summary>
/// Templates of the service windows: achievements, rating, the reward offer, the bundle progress
/// window, and the views of the game's own ad network. Units of a 1280 x 720 screen, centred.
/// </summary>
public static class ServiceTemplates
{
    private static readonly Color RowColour = new(0.18f, 0.2f, 0.25f, 1f);
    private static readonly Color Gold = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Color Done = new(0.35f, 0.85f, 0.45f, 1f);

    /// <summary>
    /// The paths come from the components themselves, so the code that opens a window and this
    /// registration cannot drift apart.
    /// </summary>
    public static void Register()
    {
        Resources.Register(CanvasAchivements.PathTemplate, BuildAchievements);
        Resources.Register(CanvasAchivementsItem.PathTemplate, BuildAchievementRow);
        Resources.Register(CanvasRate.PathTemplate, BuildRate);
        Resources.Register(CanvasReward.PathTemplate, BuildReward);
        Resources.Register(CanvasSceneBundleLoader.PathTemplate, BuildBundleProgress);
    }

    /// <summary>
    /// Builds the achievements window with an empty scrolling list. The rows come from a template
    /// of their own, and the component gets the list's transform as the place to put them.
    /// </summary>
    private static GameObject BuildAchievements()
    {
        var root = UiKit.Canvas("CanvasAchivements", 30);
        var w = root.AddComponent<CanvasAchivements>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.DimDeep);
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 760, 580);
        UiKit.TranslatedText(UiKit.Label(panel.Transform, "Title", "", 34, 0, 250, 600, 50, UiKit.Accent), 10);
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonClose", "", 290, 250, 150, 48, w._Close), 26);
        var view = UiKit.Panel(panel.Transform, "Scroll", new Color(0.1f, 0.11f, 0.14f, 1f), 0, -30, 700, 460);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = new GameObject("Content");
        content.Transform.SetParent(view.Transform, false);
        var crt = RectTransform.Of(content);
        // Anchored along the top edge with its pivot there too, so the list is as wide as the view
        // and grows downwards from the top. A centred pivot would make it grow both ways and push
        // the first rows out of view.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, 0);
        var layout = content.AddComponent<LayoutGroup>();
        // With rows 64 high, a padding of 10 and a spacing of 8, six rows end at 434 of the view's
        // 460 units; beyond that the list has to scroll.
        layout.PaddingTop = layout.PaddingLeft = layout.PaddingRight = layout.PaddingBottom = 10;
        layout.Spacing = new Vector2(0, 8);
        scroll.Content = crt;
        w._Content = content.Transform;
        return root;
    }

    private static GameObject BuildAchievementRow()
    {
        var row = new GameObject("CanvasAchivementsItem");
        var rt = RectTransform.Of(row);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        // The width is relative to the parent because the anchors stretch: in the 700-wide list,
        // -20 gives 680, which matches the padding of 10 on each side.
        rt.SizeDelta = new Vector2(-20, 64);
        row.AddComponent<Image>().Color = RowColour;
        var item = row.AddComponent<CanvasAchivementsItem>();
        // The text spans -320 to 260 and the mark begins at 278, so a full line does not run under
        // it.
        var text = UiKit.Label(row.Transform, "Text", "", 24, -30, 0, 580, 60);
        text.Alignment = TextAnchor.MiddleLeft;
        item._Text = text;
        var mark = UiKit.Image(row.Transform, "Complete", Done, 300, 0, 44, 44);
        mark.GetComponent<Image>()!.Sprite = "Textures/UI/check";
        item._Complete = mark;
        return row;
    }

    /// <summary>
    /// Builds the rating panel: five numbered stars and the two answer buttons. It has no dimming
    /// layer, and at 410, -225 its edges lie 10 units from the right and bottom of the screen.
    /// </summary>
    private static GameObject BuildRate()
    {
        var root = UiKit.Canvas("CanvasRate", 40);
        var w = root.AddComponent<CanvasRate>();
        // a corner panel: the screen under it stays usable
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 410, -225, 440, 250);
        UiKit.TranslatedText(UiKit.Label(panel.Transform, "Title", "", 30, 0, 85, 400, 50, UiKit.Accent), 18);
        for (int i = 0; i < 5; i++)
        {
            // Holds this star's rating, 1 to 5, for the click lambda. Using i + 1 inside the
            // lambda would read the shared loop variable later and send 6 from each star.
            int n = i + 1;
            var star = UiKit.Button(panel.Transform, "Star" + n, "", -160 + i * 80, 8, 64, 64, () => w._Rate(n), flat: true);
            var img = star.GetComponent<Image>()!;
            img.Sprite = "Textures/UI/star-circle";
            img.Color = Gold;
            UiKit.LabelOf(star).Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            UiKit.LabelOf(star).Color = new Color(0.2f, 0.15f, 0.05f, 1f);
            // Relies on CanvasRate having made _Stars with room for five images by the time it is
            // added, since the array is only filled here.
            w._Stars[i] = img;
        }
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonRate", "", 100, -80, 180, 56, w._ButtonRate), 20);
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonLater", "", -100, -80, 180, 56, w._ButtonLater), 19);
        return root;
    }

    private static GameObject BuildReward()
    {
        var root = UiKit.Canvas("CanvasReward", 60);
        var w = root.AddComponent<CanvasReward>();
        UiKit.Stretch(root.Transform, "Dim", UiKit.DimDeep);
        var panel = UiKit.Panel(root.Transform, "Panel", UiKit.PanelColour, 0, 0, 680, 340);
        UiKit.Image(panel.Transform, "Ico", Gold, 0, 100, 72, 72).GetComponent<Image>()!.Sprite = "Textures/UI/play-arrow";
        // Left empty because the wording depends on the offer, so CanvasReward sets it.
        w._Description = UiKit.Label(panel.Transform, "Description", "", 28, 0, 0, 620, 110);
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonWatch", "", 120, -115, 220, 64, w._ShowAD), 25);
        UiKit.Translated(UiKit.Button(panel.Transform, "ButtonClose", "", -120, -115, 220, 64, w._Close), 26);
        return root;
    }

    private static GameObject BuildBundleProgress()
    {
        var root = UiKit.Canvas("CanvasSceneBundleLoader", 100);
        var w = root.AddComponent<CanvasSceneBundleLoader>();
        // Solid black, so the half-loaded scene behind does not show.
        UiKit.Stretch(root.Transform, "Backdrop", new Color(0, 0, 0, 1));
        var pic = new GameObject("LoadingImage");
        pic.Transform.SetParent(root.Transform, false);
        // The picture's object is made by hand because CentredImage dresses an existing object. It
        // stays white so that the sprite keeps its own colours.
        UiKit.CentredImage(pic, SpriteTemplates.Loading, new Color(1, 1, 1, 1), 100, 100);
        w._TextProcent = UiKit.Label(root.Transform, "TextProcent", "", 36, 0, -110, 300, 60);
        return root;
    }
}

/// <summary>What the offline ad network draws: the banner strip and the full-screen card.</summary>
internal static class AdViews
{
    private static readonly Color CardColour = new(0.08f, 0.1f, 0.16f, 1f);

    /// <summary>
    /// Builds the banner strip, which shows only the ad's title. The whole strip is one button that
    /// runs onClick.
    /// </summary>
    public static GameObject Banner((string Title, string Text) ad, (int Width, int Height) size, Action onClick)
    {
        var root = UiKit.Canvas("AdBanner", 90);
        // the canvas takes only the strip: the rest of the screen stays the game's
        var strip = UiKit.Panel(root.Transform, "Strip", new Color(0.1f, 0.12f, 0.18f, 0.95f), 0, 0, size.Width, size.Height);
        var rt = RectTransform.Of(strip);
        // The panel was created at the centre. Moving both anchors and the pivot to the bottom
        // middle, with a zero offset, makes it stand on the lower edge whatever its height.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = Vector2.Zero;
        var b = strip.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        UiKit.OneLine(UiKit.OwnText(UiKit.Label(strip.Transform, "Tag", "", 16, -size.Width / 2f + 50, 0, 90, 24, UiKit.Accent), "AdTag"), 9);
        // The sizes follow the strip. At a width of 320 the tag spans -155 to -65 and the title
        // -50 to 150, a gap of 15 with 10 left at the right. The width has to be over 120 for the
        // title to have any room.
        var text = UiKit.Label(strip.Transform, "Title", ad.Title, 18, 50, 0, size.Width - 120, size.Height - 6);
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 18;
        return root;
    }

    /// <summary>
    /// Builds the full-screen ad. The rewarded flag changes only the root's name here; the
    /// countdown and the close button are handed to AdCard, which runs them.
    /// </summary>
    public static GameObject Card((string Title, string Text) ad, bool rewarded, Action onClick)
    {
        var root = UiKit.Canvas(rewarded ? "AdRewarded" : "AdInterstitial", 100);
        var view = root.AddComponent<AdCard>();
        var back = UiKit.Stretch(root.Transform, "Backdrop", CardColour);
        // The backdrop is itself the click area, so a press anywhere outside the close button
        // counts as a click on the ad. It is made first so that the close button lies above it.
        back.AddComponent<Button>().OnClick.AddListener(onClick);
        UiKit.OwnText(UiKit.Label(root.Transform, "Tag", "", 20, -520, 320, 240, 40, UiKit.Accent), "AdAdvertisement");
        UiKit.Label(root.Transform, "Title", ad.Title, 54, 0, 130, 1100, 90, UiKit.Accent);
        UiKit.Label(root.Transform, "Text", ad.Text, 30, 0, 10, 1000, 140);
        UiKit.OwnText(UiKit.Label(root.Transform, "Note", "", 20, 0, -120, 1000, 40, new Color(0.6f, 0.65f, 0.75f, 1f)), "AdNote");
        view._Countdown = UiKit.Label(root.Transform, "Countdown", "", 28, 0, -220, 400, 50);
        view._ButtonClose = UiKit.Translated(UiKit.Button(root.Transform, "ButtonAdClose", "", 540, 310, 160, 56, view._Close), 26);
        return root;
    }
}
