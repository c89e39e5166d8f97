using Engine;

namespace Game;

/// <summary>Turns about its own chosen axes at a steady speed.</summary>
public class RotateObject : Component
{
    public bool rotateX, rotateY, rotateZ;
    public float rotationSpeed = 1f;

    protected override void Update()
    {
        float a = rotationSpeed * Time.DeltaTime;
        var e = new Vector3(rotateX ? a : 0f, rotateY ? a : 0f, rotateZ ? a : 0f);
        if (e != Vector3.Zero) Transform.Rotate(e, true);
    }
}

