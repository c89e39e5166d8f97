using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The hint button: after a minute of unpaused play, pressing it (or N) offers a rewarded ad that
/// marks where the quest items are; each offer starts the minute again.
/// </summary>
public class Podskazka : Component
{
    public const float Countdown = 60f;
    public const int HintReward = 2;
    public const int TextWait = 40;
    public const int TextReward = 202;
    public const string PathOffer = "UI/CanvasReward";

    public Text? _Time;
    public float _TimeLeft = Countdown;
    /// <summary>The offer window opened last; none once it closed.</summary>
    public GameObject? _messageReward;

    protected override void Start()
    {
        var main = FindObjectOfType<CanvasMain>();
        if (main) Transform.SetParent(main!.Transform, false);
        _UpdateText();
    }

    protected override void Update()
    {
        if (Kivamet._GamePause) return;
        _TimeLeft -= Time.DeltaTime;
        _UpdateText();
        if (Input.GetKeyUp(KeyCode.N)) _Click();
    }

    public void _UpdateText()
    {
        if (!_Time) return;
        _Time!.Value = _TimeLeft <= 0f ? "" : Math.Round(_TimeLeft, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }

    public void _Click()
    {
        if (_TimeLeft > 0f)
        {
            Kivamet._Message(RoadServices.FrameworkText(TextWait), 3f, "");
            return;
        }
        LevelHooks.SetPendingReward(HintReward, " " + RoadServices.FrameworkText(TextReward));
        _TimeLeft = Countdown;
        if (!_messageReward) _messageReward = Resources.Spawn(PathOffer);
    }
}

/// <summary>The hint itself: a marker over every quest item in the level and every container holding one, once.</summary>
public class PodskazkaAction : Component
{
    public const string PathMarker = "Engine/FX/Inform";

    protected override void Start()
    {
        var help = SetupObjects._ObjectsHelp;
        foreach (var item in FindObjectsOfType<Objects>())
            if (!item.GameObject.IsTemplate && help.Contains(item._Name)) CreateHintFX(item.GameObject);

        foreach (var container in LevelHooks.Containers())
        {
            bool holds = container.Entries.Any(e => e.Cols > 0 && help.Contains(e.Name))
                || container.Compact.Any(e => e.Cols > 0 && help.Contains(e.Name));
            if (holds) CreateHintFX(container.Owner);
        }
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    public void CreateHintFX(GameObject target)
    {
        var template = PrefabS.instance ? PrefabS.instance!._Load(PathMarker) : Resources.Load(PathMarker);
        if (!template) return;
        var renderer = target.GetComponent<MeshRenderer>();
        var at = (renderer ? renderer!.WorldBounds.Center : target.Transform.Position) + new Vector3(0f, 1f, 0f);
        var marker = Instantiate(template!, at, Quaternion.Identity);
        marker.Transform.SetParent(target.Transform, true);
    }
}
