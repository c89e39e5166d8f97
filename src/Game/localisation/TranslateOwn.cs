using Engine;

namespace Game;

/// <summary>Puts an own text (<see cref="OwnTexts"/>) into its object's label when it starts.</summary>
public class TranslateOwn : Component
{
    public string _Key = "";

    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text) text!.Value = OwnTexts.Get(_Key);
    }
}
