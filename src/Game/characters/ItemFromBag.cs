using Engine;

namespace Game;

/// <summary>The "+N" toast of a bag taken: shown under the main canvas for 4 s.</summary>
public class ItemFromBag : Component
{
    public const string PathTemplate = "Engine/UI/ItemFromBag";

    public Image? _Ico;
    public Text? _Text;
    public float _Timer;

    protected override void Start()
    {
        if (Kivamet._Canvas) Transform.SetParent(Kivamet._Canvas!.Transform, false);
    }

    protected override void Update()
    {
        _Timer += Time.DeltaTime;
        if (_Timer >= 4f)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}

