using Engine;

namespace Game;

/// <summary>A menu button with no function: hidden from the first frame.</summary>
/// <summary>A button that opens a configured page: hidden while its link setting holds no page that could open.</summary>
public class LinkButton : Component
{
    /// <summary>Which link: "video", "news", "community" or "policy".</summary>
    public string _Link = "";

    public static string Of(string link) => link switch
    {
        "video" => SetupMain._linkYotube,
        "news" => SetupMain._linkTelegram,
        "community" => SetupMain._linkDiscrod,
        "policy" => SetupMain._linkPolicy,
        _ => "",
    };

    protected override void Start()
    {
        if (!Application.IsOpenableUrl(Of(_Link))) GameObject.SetActive(false);
    }
}
