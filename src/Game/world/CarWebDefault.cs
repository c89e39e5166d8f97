using Protocol;
using System.Collections;
using Engine;

namespace Game;

/// <summary>On another player's default car: asks once a second which car model that player drives.</summary>
public class CarWebDefault : Component
{
    public int _PlayerID;

    protected override void Start() => StartRoutine(Ask());

    private IEnumerator Ask()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            if (WebManager.instance) WebManager.instance!._SendData(TransportQuestion(_PlayerID));
        }
    }

    /// <summary>Room message 'j': {"a":"transport","d":"{\"a\":\"g\",\"i\":id}"}.</summary>
    public static byte[] TransportQuestion(int playerId) => RoomActionMessages.TransportQuestion(playerId);
}
