using Engine;
using Game;
using Game.Tests.Road;

namespace Game.Tests.World;

/// <summary>
/// The escape level driven as a player would: load it in a mode with a seed, move the player
/// through the input model, tap objects, click windows by name, and listen to the event bus.
/// </summary>
public abstract class HouseTest : RoadGameTest
{
    /// <summary>Events heard since <see cref="Listen"/>, with their arguments.</summary>
    protected readonly List<(string name, object? arg)> Heard = new();

    protected FPSController Player => Kivamet._FPSController!;

    private Autopilot? _pilot;
    /// <summary>Walks, looks and uses with the player's hands only (the play-throughs' one helper).</summary>
    protected Autopilot Pilot => _pilot ??= new Autopilot(Host, Ui);

    protected void Load(string mode, int seed = 7, string device = "desktop")
    {
        Kivamet._Device = device;
        Kivamet._GameMode = mode;
        Rand.Seed(seed);
        Host.LoadScene("Game");
        Host.Step();
    }

    protected void Advance(float seconds) => Host.RunFor(seconds);

    protected static T? Find<T>() where T : class => EngineObject.FindObjectOfType<T>();

    protected static GameObject Obj(string name) => GameObject.Find(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>Puts the player at a point facing a compass yaw (the controller's own teleport).</summary>
    protected void PlacePlayer(Vector3 position, float yaw)
    {
        Player._SetPosition(position);
        Face(yaw);
        Host.Step();
    }

    /// <summary>Turns the player as the mouse would.</summary>
    protected void Face(float yaw)
    {
        Player.bodyRotationX = yaw;
        Player.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
    }

    protected static float YawTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathx.Rad2Deg;

    /// <summary>
    /// Walks to a point along a navigation path: turns toward the next corner and holds W, planning
    /// again at each corner, so a lock that opens on the way lets the walk through. False when no
    /// complete path comes up or the walk takes too long. <paramref name="reach"/> is how near counts
    /// as there: a spot the floor offers against furniture may lie closer than the body fits.
    /// </summary>
    protected bool WalkTo(Vector3 target, float maxSeconds = 30f, float reach = 0.3f)
    {
        var path = new NavMeshPath();
        float end = Time.Now + maxSeconds;
        float stuckSince = -1f;
        InputFeed.KeyDown(KeyCode.W);
        try
        {
            while (Flat(Player.Transform.Position, target) > reach)
            {
                if (Time.Now > end) return false;
                if (!NavMesh.CalculatePath(Player.Transform.Position, target, path) || path.CornerCount < 2) return false;
                var corner = path.GetCorner(1);
                if (path.Status != NavMeshPathStatus.PathComplete && Flat(Player.Transform.Position, path.GetCorner(path.CornerCount - 1)) < 0.3f)
                {
                    // at the end of what is open: a moment for a lock to go, then give up
                    if (stuckSince < 0f) stuckSince = Time.Now;
                    if (Time.Now - stuckSince > 1f) return false;
                    Host.Step();
                    continue;
                }
                stuckSince = -1f;
                // at least one frame each round, so a corner under the feet cannot hold the walk
                int f = 0;
                do
                {
                    Face(YawTo(Player.Transform.Position, Flat(Player.Transform.Position, corner) > 0.05f ? corner : target));
                    Host.Step();
                }
                while (++f < 120 && Flat(Player.Transform.Position, corner) > 0.25f);
            }
            return true;
        }
        finally
        {
            InputFeed.KeyUp(KeyCode.W);
            Host.Step();
        }
    }

    protected static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>A tap on a world object: press, release within 0.2 s, and time for its delayed action.</summary>
    protected void Tap(interactableObject target)
    {
        target.OnPointerDown();
        Host.Step();
        target.OnPointerUp();
        Host.RunFor(0.1f);
    }

    protected void Key(KeyCode key)
    {
        InputFeed.KeyDown(key);
        Host.Step();
        InputFeed.KeyUp(key);
        Host.Step();
    }

    /// <summary>Clicks a button of an open window by its name, once it is shown.</summary>
    protected void Click(string button)
    {
        Shown(button);
        Ui.Click(button);
        Host.Step();
    }

    protected void Listen(params string[] names)
    {
        foreach (var n in names)
        {
            var name = n;
            EventManager.StartListening(name, arg => Heard.Add((name, arg)));
        }
    }

    protected int HeardCount(string name) => Heard.Count(h => h.name == name);
}
