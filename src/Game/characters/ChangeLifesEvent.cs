using Engine;

namespace Game;

/// <summary>A lives-changed listener; the base's extension point.</summary>
public class ChangeLifesEvent : Component
{
    public Bots? _Bot;

    public virtual void _ChangeLifes(int _Lifes) { }

    public virtual void _ReLinkBot(Bots _BotRe) => _Bot = _BotRe;
}
