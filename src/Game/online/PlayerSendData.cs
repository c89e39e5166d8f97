using Engine;
using Protocol;

namespace Game;

/// <summary>
/// Sends the local player's place every 0.3 s (and the wanted room until the server confirms it), and
/// its health every 5 s. The car the player drives carries one with sitting code 2.
/// </summary>
public class PlayerSendData : Component
{
    public byte _isSitting;
    public float _timerSendData;
    public float _timerSendLifes;

    protected override void Update()
    {
        if (WebManager.playerId == -1 || !WebManager.instance) return;
        if (Time.Now - _timerSendData >= 0.3f)
        {
            _timerSendData = Time.Now;
            var frame = PlayerFrame.From(Transform.Position, Transform.EulerAngles.Y, WebObjectsCode.GetCodeObjectFromHand(), _isSitting);
            WebManager.instance!._SendData(frame.Encode());
            if (WebManager._Room != WebManager._RoomReceived) WebManager.instance!._SendData(RoomRequestFrame.Encode(WebManager._Room));
        }
        if (Time.Now - _timerSendLifes >= 5f)
        {
            _timerSendLifes = Time.Now;
            WebManager.instance!._SendData(RoomActionMessages.Lifes("lifes", WebManager.playerId, Kivamet._LifesFull));
        }
    }

    protected override void OnDestroy()
    {
        if (_isSitting != 2) WebManager.PlayerSendDataScript = false;
    }
}
