using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>Bootstrap of playable world scenes: starts the game state, resets the level and keeps its clock.</summary>
[ExecutionOrder(-1000)]
public sealed class LoadGame : Component
{
    /// <summary>Play time of the current level; stands still while a window pauses the game.</summary>
    public static float _TimeGame;

    /// <summary>Engine time, copied every frame.</summary>
    public static float _Time;

    /// <summary>Money at level start.</summary>
    public static int _StartMoney;

    public const string PathCanvasControll = "Engine/LoadWorld/CanvasControll";
    public const string PathCanvasMain = "Engine/LoadWorld/CanvasMain";
    public const string PathMyPlayer = "Engine/LoadWorld/MyPlayer";
    public const string PathFxBlackWhite = "UI/CanvasFxBlackWhite";

    protected override void Start()
    {
        GameObject.AddComponent<Kivamet>()._Initialization();

        _TimeGame = 0f;
        _StartMoney = MoneyManager._GetMoney();

        Kivamet._StatePlayer = "normal";
        Kivamet._GamePause = false;
        Kivamet._LifesFull = 100;
        Kivamet._openedWindows = new List<GameObject>();
        Kivamet._changeLevelUp = true;

        Dialogs._isShowDialog = false;
        GameServices.ResetObjectRegistry?.Invoke();

        // Each at the placement its template gives (the player's start point is template data).
        Resources.Spawn(PathCanvasControll);
        Kivamet._Canvas = Resources.Spawn(PathCanvasMain);
        Resources.Spawn(PathMyPlayer);
        Resources.Spawn(PathFxBlackWhite);

        if (WebSocketClient.instance) WebSocketClient.instance!.Disconnect(true);
        if (WebManager.instance) WebManager.serverTime = DateTime.MinValue;
    }

    protected override void Update()
    {
        _Time = Time.Now;
        if (!Kivamet._GamePause) _TimeGame += Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
        Kivamet._BotsOnScene?.Clear();
    }

    internal static void _ResetStatics()
    {
        _TimeGame = 0f;
        _Time = 0f;
        _StartMoney = 0;
    }
}
