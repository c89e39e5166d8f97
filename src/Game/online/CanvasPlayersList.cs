/*
 * Lists the online players of the room by cloning a template row that lives in the same container,
 * and sends a ban vote from a row's button. The list is built when the window opens and again
 * whenever _ListPlayers is called; it does not follow players who join or leave in between.
 */
using System.Globalization;
using Engine;
using Protocol;

namespace Game;

/// <summary>The players of the room, each with a ban-vote button; a modal window.</summary>
public class CanvasPlayersList : ModalWindow
{
    public static CanvasPlayersList? instance;
    public Transform? _Content;
    public GameObject? _DefaultItem;

    protected override bool UnpausesOnDestroy => true;
    protected override bool SavesOnClose => true;

    protected override void SetInstance() => instance = this;
    protected override void ClearInstance() { if (instance == this) instance = null; }

    protected override void OnOpened() => _ListPlayers();

    public void _ListPlayers()
    {
        if (!_Content || !_DefaultItem) return;
        // The template is spared because the loop below clones it.
        foreach (var child in _Content!.Children.ToList())
            if (child.GameObject != _DefaultItem) Destroy(child.GameObject);
        int n = 0;
        if (WebPlayersManager.instance)
            foreach (var (id, d) in WebPlayersManager.instance!.players)
            {
                // Skipped before counting, so the numbers and positions of the shown rows have no
                // gaps.
                if (!d.playerOnline) continue;
                n++;
                var copy = Instantiate(_DefaultItem!);
                copy.Transform.SetParent(_Content, false);
                var row = copy.GetComponent<CanvasPlayersListItem>();
                if (row)
                {
                    row!._idConnection = id;
                    if (row._TextNumber) row._TextNumber!.Value = n.ToString(CultureInfo.InvariantCulture);
                    if (row._TextNickName) row._TextNickName!.Value = d.playerOnline!._NickName;
                }
                // Rows are 56 apart from 150 down: the first sits at 150, the third at 150 - 2 *
                // 56 = 38.
                RectTransform.Of(copy).AnchoredPosition = new Vector2(0f, 150f - (n - 1) * 56f);
                // Needed on a second listing, when the template being cloned is already inactive.
                copy.SetActive(true);
            }
        // Hidden last, so only the clones are seen, also when no player is online.
        _DefaultItem!.SetActive(false);
    }

    protected override void OnOpenFrame()
    {
        if (Input.GetKeyUp(KeyCode.Escape) || Input.GetKeyUp(KeyCode.Q) || Input.GetKeyUp(KeyCode.E) || Input.GetKeyUp(KeyCode.Tab)) _Close();
    }

    internal static void _ResetStatics() => instance = null;
}

/// <summary>A row of the players list.</summary>
public class CanvasPlayersListItem : Component
{
    public Text? _TextNumber;
    public Text? _TextNickName;
    public int _idConnection;
    public GameObject? _Button;

    /// <summary>One vote per row and opening; sent only by players with enough achievements.</summary>
    public void _BanPlayer()
    {
        // Null entries are skipped, and a missing list counts as 0 achievements.
        int done = Kivamet._Achivments?.Count(a => a != null && a._Completed) ?? 0;
        if (done >= SetupWeb.countAchivmentsToSendBan && WebManager.instance)
            WebManager.instance!._SendData(SessionMessages.BanVote(_idConnection, WebManager.playerIdGlobal));
        // Runs whether or not a vote went out, so the player gets no sign that the threshold was
        // missed.
        if (_Button) _Button!.SetActive(false);
    }
}
