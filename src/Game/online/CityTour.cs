using Engine;

namespace Game;

/// <summary>
/// City's places shown in turn for screenshots, with no server: the man on the square answering,
/// the job board's job, the tower's lift window, the warehouse's fire ladder, the harbour's edge
/// with its tape, and the road's lamps up to where the culler switches them off.
/// </summary>
public class CityTour : Component
{
    private sealed record View(float From, Vector3 At, float Yaw, float Pitch, Action? Then = null);

    private View[] _views = System.Array.Empty<View>();
    private int _next;

    protected override void Start() => _views = new[]
    {
        new View(1f, new Vector3(-8f, 0f, 4.4f), 0f, -8f),
        new View(2.5f, new Vector3(-8f, 0f, 4.4f), 0f, -8f, () => Use<TalkingNpc>()),
        new View(3.5f, new Vector3(-8f, 0f, 4.4f), 0f, -8f, () => { var row = FindObjectOfType<DialogAnswerNpcItem>(); if (row) row!._Click(); }),
        new View(6f, new Vector3(-12.5f, 0f, 2.2f), -15f, 6f, () => { if (DialogAnswerNpc.instance) DialogAnswerNpc.instance!._Close(); }),
        new View(7f, new Vector3(-12.5f, 0f, 2.2f), -15f, 6f, () => Use<JobBoard>()),
        new View(10f, new Vector3(34.8f, 0f, 19f), 90f, 0f),
        new View(15f, new Vector3(34f, 0f, 25f), -125f, 12f, () => { if (CanvasLiftMain.instance) CanvasLiftMain.instance!._Close(); }),
        new View(20f, new Vector3(56f, 0f, 4f), 90f, -12f),
        new View(25f, new Vector3(2f, 0f, -3.5f), 90f, 2f),
    };

    private static void Use<T>() where T : interactableObject
    {
        var t = FindObjectOfType<T>();
        if (t) t!._Action();
    }

    protected override void Update()
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        while (_next < _views.Length && Time.Now >= _views[_next].From)
        {
            var v = _views[_next++];
            player!._SetPosition(v.At + new Vector3(0f, 0.1f, 0f));
            player.bodyRotationX = v.Yaw;
            player.camRotationY = v.Pitch;
            v.Then?.Invoke();
        }
    }
}
