using Engine;

namespace Game;

/// <summary>A scene's hidden treasure: the candidate points, the chosen one, and whether it was found.</summary>
public class MushroomLoad0 : Component
{
    public static MushroomLoad0? instance;

    public List<GameObject> pointSpawn = new();
    public GameObject? pointKlad;
    public bool isKladFinded;

    // the scene's treasure data becomes the one the detector reads when it wakes
    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

