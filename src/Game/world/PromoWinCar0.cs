using System.Collections;
using Engine;

namespace Game;

/// <summary>The win cut-scene: completes the achievement, saves, and loads "Win" when the car is away.</summary>
public class PromoWinCar0 : Component
{
    public const float LoadingAt = 7.46f;
    public const float LoadWait = 1.46f;
    public static readonly int[] HiddenIds = { 33, 34 };

    public Achivments? _Achiv0;

    protected override void Start()
    {
        Resources.Spawn(LoadGame.PathFxBlackWhite);
        Kivamet._StatePlayer = "win";
        _Achiv0 = Kivamet._Achivments?.FirstOrDefault(a => a._IDtask == 0);
        if (_Achiv0 != null) _Achiv0._Completed = true;
        foreach (int id in HiddenIds)
            if (ObjectId._ObjectIdDict.TryGetValue(id, out var hidden) && hidden) hidden.SetActive(false);
        StartRoutine(_LoadScene("Win"));
        var player = Kivamet._FPSController;
        if (player)
        {
            LevelHooks.ShowControls(false);
            var listener = player!._AudioListener ? player._AudioListener : player.GetComponentInChildren<AudioListener>(true);
            if (listener) listener!.Enabled = false;
            LevelHooks.PutAwayHeldItems();
        }
        // the achievement counts even if the game is closed during the cut-scene
        RoadServices.Save();
    }

    public IEnumerator _LoadScene(string _name)
    {
        yield return new WaitForSeconds(LoadingAt);
        SceneRoad.ChangeScene(_name, LoadWait);
    }
}
