/*
 * Writes the player's level into a label shortly after start, or hides the label's object when
 * SetupMain._ShowMainLevels is off.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The level label: "Level: N" 0.3 s after start, only where levels are shown.</summary>
public class Level : Component
{
    public Text? _textValue;

    protected override void Start()
    {
        if (!SetupMain._ShowMainLevels)
        {
            GameObject.SetActive(false);
            return;
        }
        if (_textValue) _textValue!.Value = "";
        StartRoutine(Fill());
    }

    private IEnumerator Fill()
    {
        // The level is read after this wait, so a value set in the meantime is shown.
        yield return new WaitForSeconds(0.3f);
        if (_textValue) _textValue!.Value = KivametTranslateConts.Get(8) + ": " + Kivamet._LevelPlayer.ToString(CultureInfo.InvariantCulture);
    }
}

