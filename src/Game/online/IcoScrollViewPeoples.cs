using Engine;
using Protocol;

namespace Game;

/// <summary>The HUD icon that opens the players list.</summary>
public class IcoScrollViewPeoples : Component
{
    public void _Click()
    {
        if (Kivamet._openedWindows.Count > 0) return;
        Resources.Spawn(CanvasControll.PathPlayersList);
        RoadServices.Click(Transform.Position);
    }
}
