using Engine;

namespace Game;

/// <summary>A trigger that puts the enemies (all of them, or the listed ones) into the called state when the player walks in.</summary>
public class CallEnemyZone : Component
{
    public const int CalledState = 666;

    public bool _CallAllEnemy;
    public List<Bots> _Bots = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != CharacterTags.Player) return;
        if (_CallAllEnemy)
            foreach (var go in GameObject.FindGameObjectsWithTag(CharacterTags.BotEnemy))
            {
                var bot = go.GetComponent<Bots>();
                if (bot) bot!._State = CalledState;
            }
        foreach (var bot in _Bots) if (bot) bot._State = CalledState;
    }
}

