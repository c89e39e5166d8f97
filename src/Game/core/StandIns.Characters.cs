using Engine;

namespace Game;

// Stand-ins of the characters subsystem: only what the framework, the texts and the items touch.
// The characters subsystem replaces the bodies; the names and members stay.

/// <summary>The damage contract.</summary>
public interface IDamageable
{
    void Damage(float damage, string weaponName);
    void WhoKill(string _name, Vector3 _position);
    int GetLifes();
}

/// <summary>The character base: joins the scene's character list at its start and leaves it at its end.</summary>
public class Bots : Component, IDamageable
{
    protected override void Start()
    {
        if (Kivamet._BotsOnScene != null && !Kivamet._BotsOnScene.Contains(this)) Kivamet._BotsOnScene.Add(this);
    }

    protected override void OnDestroy()
    {
        Kivamet._BotsOnScene?.Remove(this);
    }

    public virtual void Damage(float damage, string weaponName) { }
    public virtual void WhoKill(string _name, Vector3 _position) { }
    public virtual int GetLifes() => 0;
}

/// <summary>The local player controller.</summary>
public class FPSController : Bots
{
    protected override void Start()
    {
        base.Start();
        Kivamet._FPSController = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Kivamet._FPSController == this) Kivamet._FPSController = null;
    }
}
