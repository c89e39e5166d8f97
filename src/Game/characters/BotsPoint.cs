using Engine;

namespace Game;

/// <summary>Fills its character's waypoints with every scene object that carries the named component.</summary>
public class BotsPoint : Component
{
    public string className = "";
    public Bots? _Bot;

    protected override void Start()
    {
        _Bot = GameObject.GetComponent<Bots>();
        if (!_Bot) return;
        var type = typeof(Bots).Assembly.GetTypes().FirstOrDefault(t => t.Name == className && typeof(Component).IsAssignableFrom(t));
        if (type == null) return;
        foreach (var c in FindObjectsOfType<Component>())
            if (type.IsInstanceOfType(c)) _Bot!._Waypoints.Add(c.GameObject);
    }
}

