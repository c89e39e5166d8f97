using Engine;

namespace Game;

/// <summary>A place in a scene where walking in opens a window, while no window is open.</summary>
public class WindowZone : Component
{
    public string Path = "";
    /// <summary>Sets the new window up before its start (what it lists).</summary>
    public Action<GameObject>? Prepare;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != CharacterTags.Player || Kivamet._openedWindows.Count > 0) return;
        var template = Resources.Load(Path);
        if (!template) return;
        var window = Instantiate(template!);
        Prepare?.Invoke(window);
    }
}
