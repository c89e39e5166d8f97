/*
 * Tests the player's level once, at start, and deactivates its object when Shown says no; with no
 * bound set that is the answer for every level.
 */
using Engine;

namespace Game;

/// <summary>Shown only within a range of player levels; -1 leaves a bound unset.</summary>
public class LevelDestroy : Component
{
    public int _LevelStart = -1, _LevelFinish = -1, _LevelAfter = -1, _LevelTo = -1;
    private bool _Show;

    protected override void Start()
    {
        _Show = Shown(Kivamet._LevelPlayer);
        if (!_Show) GameObject.SetActive(false);
    }

    public bool Shown(int level)
    {
        bool show = false;
        if (_LevelStart != -1 && _LevelFinish != -1 && _LevelStart <= level && level <= _LevelFinish) show = true;
        if (_LevelAfter != -1 && level >= _LevelAfter) show = true;
        if (_LevelTo != -1 && level <= _LevelTo) show = true;
        // Both bounds together replace the results above: with After 5 and To 10, level 12 passes
        // the After test but ends up false here.
        if (_LevelTo != -1 && _LevelAfter != -1) show = _LevelAfter <= level && level <= _LevelTo;
        return show;
    }
}

