using Engine;

namespace Game;

/// <summary>Keeps a mark the same size on screen: its scale grows with the player's distance.</summary>
public class SizeByDistance : Component
{
    public Transform? _Object;

    protected override void Update()
    {
        if (!_Object || !PlayerView.TryGetPlayerPosition(out var player)) return;
        float s = Vector3.Distance(_Object!.Position, player) / 7f;
        _Object.LocalScale = new Vector3(s, s, s);
    }
}

