using System.Collections;
using System.Globalization;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// The server browser: probes each configured server in turn through a short-lived session, lists
/// each with its player count, and lets the player choose one.
/// </summary>
public class CanvasServers : Component
{
    public const string PathItem = "Engine/LoadWeb/CanvasServersItem";
    public const float ProbeTimeout = 3f;

    public Transform? _Content;
    public GameObject? _Play;
    public GameObject? _Refresh;
    public int currentServerIndex;
    public string[] serverKeys = [];
    public HashSet<string> processedServers = new(StringComparer.Ordinal);

    /// <summary>Called once a row was chosen, after the browser closed.</summary>
    public Action? _OnChosen;

    private bool _waiting;

    protected override void Start()
    {
        WebManager._CountPlayersInServer = -1;
        if (_Refresh) _Refresh!.SetActive(false);
        if (_Play) _Play!.SetActive(false);
        serverKeys = SetupWeb._Servers.Keys.Where(k => k.Length > 0).Distinct().ToArray();
        currentServerIndex = 0;
        if (serverKeys.Length == 0)
        {
            if (_Refresh) _Refresh!.SetActive(true);
            return;
        }
        SetupWeb._ServerSelect = serverKeys[0];
        CreateWebManager();
    }

    public void CreateWebManager()
    {
        // at once: a session still there when the new one starts makes the new one remove itself
        if (WebManager.instance) DestroyImmediate(WebManager.instance!.GameObject);
        WebSocketClient.ForgetFailure();
        new GameObject("WebManager").AddComponent<WebManager>();
        StartRoutine(WaitForServerResponse(ProbeTimeout));
    }

    protected override void Update()
    {
        if (_waiting && WebSocketClient.LastFailure.Length > 0)
        {
            // the probe's connection failed: the row says why, and the next server is probed at once
            _waiting = false;
            AddServerItem(-1, WebSocketClient.LastFailure);
            if (WebManager.instance) WebManager.instance!.Shutdown();
            StartRoutine(_CheckNextServer());
            return;
        }
        if (!WebManager.instance || WebManager._CountPlayersInServer == -1) return;
        if (SetupWeb._ServerSelect.Length == 0) Debug.LogWarning("Пустой или некорректный сервер. Пропускаем.");
        else
        {
            AddServerItem(WebManager._CountPlayersInServer);
            StartRoutine(_CheckNextServer());
        }
        WebManager._CountPlayersInServer = -1;
        _waiting = false;
        WebManager.instance!.Shutdown();
    }

    public IEnumerator WaitForServerResponse(float timeout)
    {
        _waiting = true;
        string probed = SetupWeb._ServerSelect;
        float t = 0f;
        while (t < timeout)
        {
            yield return null;
            if (!_waiting || SetupWeb._ServerSelect != probed) yield break;
            t += Time.DeltaTime;
        }
        _waiting = false;
        // a connection that came up is a server to play on, even if its count was late
        if (WebSocketClient.IsConnected) AddServerItem(0);
        else AddServerItem(-1, WebSocketClient.LastFailure.Length > 0 ? WebSocketClient.LastFailure : OwnTexts.Get("ReasonTimeout"));
        if (WebManager.instance) WebManager.instance!.Shutdown();
        StartRoutine(_CheckNextServer());
    }

    /// <summary>A row for the probed server: its player count, or with a count below 0 the reason it cannot be reached (and no Play).</summary>
    public void AddServerItem(int playerCount, string unreachable = "")
    {
        string key = SetupWeb._ServerSelect;
        if (key.Length == 0 || !processedServers.Add(key)) return;
        var go = Resources.Spawn(PathItem);
        var item = go?.GetComponent<CanvasServersItem>();
        if (go == null || !item) return;
        item!._ServerSelect = key;
        item._CanvasServers = this;
        bool reached = playerCount >= 0;
        if (item._Desc) item._Desc!.Value = reached
            ? OwnTexts.Format("ServerPlayers", key, GameServices.FrameworkText(155), playerCount.ToString(CultureInfo.InvariantCulture))
            : OwnTexts.Format("ServerUnreachable", key, unreachable);
        if (!reached && item._Play) item._Play!.SetActive(false);
        if (_Content)
        {
            go.Transform.SetParent(_Content, false);
            var rt = RectTransform.Of(go);
            rt.AnchoredPosition = new Vector2(0f, 120f - (processedServers.Count - 1) * 80f);
        }
    }

    public IEnumerator _CheckNextServer()
    {
        yield return new WaitForSeconds(0.5f);
        currentServerIndex++;
        while (WebManager.instance) yield return null;
        if (currentServerIndex < serverKeys.Length)
        {
            SetupWeb._ServerSelect = serverKeys[currentServerIndex];
            CreateWebManager();
        }
        else if (_Refresh) _Refresh!.SetActive(true);
    }

    public void _ButtobRefresh()
    {
        processedServers.Clear();
        if (_Content)
            foreach (var child in _Content!.Children.ToList()) Destroy(child.GameObject);
        if (_Refresh) _Refresh!.SetActive(false);
        currentServerIndex = 0;
        if (serverKeys.Length == 0) return;
        SetupWeb._ServerSelect = serverKeys[0];
        CreateWebManager();
    }

    public void _Close()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    public void Choose(string server)
    {
        SetupWeb._ServerSelect = server;
        var chosen = _OnChosen;
        _Close();
        chosen?.Invoke();
    }
}

/// <summary>A row of the browser: one server and its player count.</summary>
public class CanvasServersItem : Component
{
    public Text? _Desc;
    public GameObject? _Play;
    public string _ServerSelect = "";
    public CanvasServers? _CanvasServers;

    public void _ClickPlay()
    {
        if (_CanvasServers) _CanvasServers!.Choose(_ServerSelect);
        else SetupWeb._ServerSelect = _ServerSelect;
    }
}
