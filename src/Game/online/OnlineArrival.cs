using Engine;

namespace Game;

/// <summary>
/// Players arrive spread over the ground ahead of the spawn point, so that arrivals do not stand inside
/// one another; a player without a nickname gets a numbered one.
/// </summary>
public class OnlineArrival : Component
{
    public float _Radius = 3f;
    private float _since = -1f;

    protected override void Update()
    {
        var fps = Kivamet._FPSController;
        if (!fps) return;
        // after the player's own start-up has placed it on the spawn point
        if (_since < 0f) _since = Time.Now;
        if (Time.Now - _since < 0.5f) return;
        var centre = Transform.Position;
        float x = (float)(Random.Shared.NextDouble() * 2 - 1) * _Radius;
        float z = (float)Random.Shared.NextDouble() * _Radius * 1.5f;
        fps!._SetPosition(centre + new Vector3(x, 1f, z));
        // others see a name over every avatar: one who never chose one plays under a numbered one
        if (Kivamet._NickNamePlayer.Length == 0)
            Kivamet._NickNamePlayer = "Player" + Random.Shared.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Destroy(this);
    }
}
