/*
 * Stands in for a remote player when local weapons strike the avatar: Damage keeps no lives here
 * but sends the hit to the avatar's owner, along with a leaderboard entry.
 */
using Engine;
using Protocol;

namespace Game;

/// <summary>The hit receiver of a remote avatar: a hit becomes an 'o' to that player.</summary>
public class WebPlayerOnlineDamage : Component, IDamageable
{
    public int idPlayer;
    public PlayerOnline? _PlayerOnline;
    public BoxCollider? _Collider;

    protected override void Start()
    {
        _PlayerOnline = GetComponent<PlayerOnline>();
        // Copied once, so the avatar's id must be set before Start; WebPlayersManager sets it
        // right after spawning.
        if (_PlayerOnline) idPlayer = _PlayerOnline!._PlayerID;
        _Collider = GetComponent<BoxCollider>();
        GameObject.Layer = 0;
    }

    public void Damage(float damage, string weaponName)
    {
        WebSendData(damage);
        _SetLeaderBoard(0);
    }

    public void WhoKill(string _name, Vector3 _position) { }

    public int GetLifes() => 0;

    public void WebSendData(float damage)
    {
        // NaN and infinity are refused as well as zero and negative amounts.
        if (!float.IsFinite(damage) || damage <= 0 || !WebManager.instance) return;
        WebManager.instance!._SendData(RoomActionMessages.Hit(idPlayer, damage));
    }

    public void _SetLeaderBoard(int score)
    {
        if (WebManager.playerId != -1 && WebManager.instance) WebManager.instance!._SendData(WebManager.LeaderboardMessage("damagecount", score));
    }
}
