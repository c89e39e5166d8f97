using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>The online debug line.</summary>
public class WebTestCanvas : Component
{
    public Text? _Text;

    protected override void Update()
    {
        if (!_Text) return;
        // the time since the last server message stands in for the ping
        double ms = WebManager.Ping == DateTime.MinValue ? 0 : (Time.UtcNow - WebManager.Ping).TotalMilliseconds;
        _Text!.Value = "ID: " + WebManager.playerId + " | Leader: False | PlayersOnline: 0 | Ping: " + ((int)ms).ToString(CultureInfo.InvariantCulture) + "ms";
    }
}

