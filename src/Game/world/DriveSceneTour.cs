using Engine;

namespace Game;

/// <summary>Plays the drive scene by itself for a screenshot: into the car and off up the road, or up to the man.</summary>
public class DriveSceneTour : Component
{
    public bool Talk;

    protected override void Start() => StartRoutine(Run());

    private System.Collections.IEnumerator Run()
    {
        yield return new WaitForSeconds(0.6f);
        var player = Kivamet._FPSController;
        if (!player) yield break;
        if (Talk)
        {
            player!._SetPosition(new Vector3(-6.5f, 0.1f, 2f));
            yield break;
        }
        var car = FindObjectOfType<CarController>();
        if (!car) yield break;
        car!._Action();
        yield return new WaitForSeconds(1.1f);
        InputFeed.KeyDown(KeyCode.W);
    }
}
