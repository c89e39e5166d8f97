/*
 * Walks the registered models in turn, one per frame, so with 30 models each is checked every 30th
 * frame. StaticModelsRotate creates this object when none exists, calls _Initialization and adds
 * itself to the list.
 */
using Engine;

namespace Game;

/// <summary>Checks one registered proximity model a frame against the player's distance.</summary>
public class StaticModelsAnim : Component
{
    public static StaticModelsAnim? instance;

    public List<StaticModelsClass> _AnimatedBots = new();
    public int _Index;

    /// <summary>
    /// Must run before models register, because it replaces the list.
    /// </summary>
    public void _Initialization()
    {
        instance = this;
        _AnimatedBots = new List<StaticModelsClass>();
        _Index = 0;
    }

    protected override void Update()
    {
        if (_AnimatedBots.Count == 0) return;
        if (_Index >= _AnimatedBots.Count) _Index = 0;
        var model = _AnimatedBots[_Index];
        // A destroyed model is dropped here; the index stays, as the next model has moved into its
        // place.
        if (!model)
        {
            _AnimatedBots.RemoveAt(_Index);
            if (_Index >= _AnimatedBots.Count) _Index = 0;
            return;
        }
        if (PlayerView.TryGetPlayerPosition(out var player))
        {
            float d = Vector3.Distance(model.Transform.Position, player);
            if (d <= model._DistanceActivate)
            {
                // With an outer distance of 15 and an inner radius of 5, a player at 10 triggers
                // _Action, at 3 neither call, and at 20 _DeAction.
                if (model._DistanceActivateRadius == -1f || d >= model._DistanceActivateRadius) model._Action();
            }
            else model._DeAction();
        }
        _Index = (_Index + 1) % _AnimatedBots.Count;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
