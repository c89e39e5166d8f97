using Engine;
using Game;
using Game.Tests.Online;

namespace Game.Tests.Characters;

/// <summary>The player in a room facing +z, with helpers to hold a firearm or a tool and to place targets.</summary>
public abstract class WeaponTest : PlayerTest
{
    /// <summary>A character with a hit zone, standing at a point.</summary>
    protected sealed class Target : Bots
    {
        public float Taken;
        public override void Damage(float damageTmp, string weaponName)
        {
            Taken += damageTmp;
            _valueLifes -= (int)damageTmp;
        }
    }

    protected Target Dummy(Vector3 at, string tag = "BotEnemy", int lifes = 100, Vector3? size = null)
    {
        var go = new GameObject("Dummy") { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size ?? new Vector3(0.8f, 2f, 0.8f);
        var t = go.AddComponent<Target>();
        t._valueLifes = lifes;
        go.AddComponent<Damage>();
        return t;
    }

    /// <summary>Aims the player's eyes at a point.</summary>
    protected void LookAt(Vector3 point)
    {
        var cam = Player._cameraR!;
        var d = Vector3.Normalize(point - cam.Position);
        float yaw = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        float pitch = -MathF.Asin(d.Y) * Mathx.Rad2Deg;
        Player.bodyRotationX = yaw;
        Player.camRotationY = -pitch;
        Player.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        cam.LocalRotation = Mathx.Euler(pitch, 0f, 0f);
    }

    /// <summary>A session over an in-memory server with the given connection id; what the game sends is kept.</summary>
    protected OnlineCapture Online(int id) => OnlineCapture.Start(Host, id);

    /// <summary>Holds a tool: the record filled as equipping fills it, then its HUD opened.</summary>
    protected T HoldTool<T>(string hudPath, string name, int damage, int entryId) where T : toolCanvas
    {
        var tool = Player._valueTool!;
        tool._name = name;
        tool._Damage = damage;
        tool._IdObject = entryId;
        var hud = EngineObject.Instantiate(Resources.Load(hudPath)!).GetComponent<T>()!;
        tool._toolCanvas = hud;
        Host.Step();
        return hud;
    }

    /// <summary>Holds a firearm with the given figures and opens its HUD.</summary>
    protected CanvasShoot HoldGun(string type = "pistols", int magazine = 12, float rate = 0.2f, float reload = 1f,
        int damage = 10, int critical = 0, int entryId = 0, bool muzzle = true)
    {
        var held = Player._valueWeapon!;
        held._name = "gun";
        held._typeAmmo = type;
        held._magazinCount = magazine;
        held._speedShoot = rate;
        held._timeReload = reload;
        held._Damage = damage;
        held._Critical = critical;
        held._IdObject = entryId;
        if (muzzle)
        {
            var point = new GameObject("PointFire");
            point.Transform.SetParent(Player._pointWeapon!.Transform, false);
            held._PointFire = point;
        }
        var hud = EngineObject.Instantiate(Resources.Load(CanvasShoot.PathTemplate)!).GetComponent<CanvasShoot>()!;
        held._weaponCanvas = hud;
        hud._SetAmmoItem();
        Host.Step();
        return hud;
    }

    protected static int CountNamed(string name) => EngineObject.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == name);
}
