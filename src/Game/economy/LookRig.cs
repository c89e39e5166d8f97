using Engine;

namespace Game;

/// <summary>A preview rig: a camera looking at a bust or a body, far from the world, drawing into one row's texture.</summary>
public class LookRig : Component
{
    public Camera? _Camera;
    /// <summary>Where the family's model goes.</summary>
    public virtual Transform? AttachPoint => null;
}


public class CameraHair : LookRig
{
    public Transform? _pointHair;
    public override Transform? AttachPoint => _pointHair;
}


public class CameraHat : LookRig
{
    public Transform? _pointHat;
    public override Transform? AttachPoint => _pointHat;
}


public class CameraMask : LookRig
{
    public Transform? _pointHat;
    public override Transform? AttachPoint => _pointHat;
}


public class CameraSkin : LookRig
{
    public Renderer? _MeshRendererBody, _MeshRendererBodyWoo;
    /// <summary>The preview's sleeves, which wear the body as a player's hands do.</summary>
    public List<Renderer> _Sleeves = new();

    public void _SetMaterial(Material material)
    {
        foreach (var r in _Sleeves.Prepend(_MeshRendererBodyWoo).Prepend(_MeshRendererBody))
        {
            if (!r) continue;
            r!.Material = material;
            r.ResetColor();
        }
    }
}

