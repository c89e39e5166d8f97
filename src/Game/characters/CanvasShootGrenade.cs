using Engine;

namespace Game;

/// <summary>The throwing HUD: a throw launches the held item with a blast sphere riding on it.</summary>
public class CanvasShootGrenade : ToolHud
{
    public const string PathTemplate = "Engine/UI/CanvasShootGrenade";
    public const string PathBlast = "Objects/damage/SphereDamageBoom";

    public RawImage? _Ico;
    public string nameObject = "";
    public float _Radius;
    public int _Damage = 20;

    public void _Shoot()
    {
        // the life-lost window and the gift picture free the cursor without joining the window list
        if (Kivamet._openedWindows.Count > 0 || BackPack.instance || PlayerBusy()) return;
        var player = Kivamet._FPSController;
        if (!player || !player!._cameraR) return;
        var forward = player._cameraR!.Forward;
        var launch = player.Transform.Position + new Vector3(0f, 1.1f, 0f) + forward;

        var path = Objects._GetPathObject(nameObject);
        var template = Resources.Exists(path) ? Resources.Load(path) : null;
        // nothing to throw: the item stays in the backpack and in the hand
        if (!template) return;
        var thrown = Instantiate(template!, launch, Quaternion.Identity);
        var item = thrown.GetComponent<Objects>();
        if (item) DestroyImmediate(item);
        var box = thrown.GetComponent<BoxCollider>();
        if (box) box!.IsTrigger = false;
        var body = thrown.GetComponent<Rigidbody>() ?? thrown.AddComponent<Rigidbody>();
        body.AddForce(forward * 855f, ForceMode.Force);

        var blastTemplate = Resources.Exists(PathBlast) ? Resources.Load(PathBlast) : null;
        if (blastTemplate)
        {
            var blast = Instantiate(blastTemplate!, launch, Quaternion.Identity);
            var boom = blast.GetComponent<SphereDamageBoom>();
            if (boom)
            {
                boom!._Radius = _Radius;
                boom._Damage = _Damage;
                boom._objectParent = thrown;
            }
            blast.Transform.SetParent(thrown.Transform, false);
            blast.Transform.LocalPosition = Vector3.Zero;
            // a small item's scale must not shrink the blast riding on it
            var s = thrown.Transform.LossyScale;
            if (s.X != 0f && s.Y != 0f && s.Z != 0f) blast.Transform.LocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
        }
        BackPackService._DeleteItem(nameObject, 1, false);
        // every throw ends the throwing mode: firearm HUD, held model and tool HUD go
        Objects._PutAwayHeld();
    }

    protected override void Update()
    {
        if (Kivamet._Device != "mobile" && Input.GetMouseButtonDown(0)) _Shoot();
    }

    public override void _Destroy()
    {
        ReleaseSlot();
        if (Kivamet._FPSController) CanvasShoot.ClearPoint(Kivamet._FPSController!._pointWeapon);
        Close();
    }
}

