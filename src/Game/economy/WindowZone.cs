using Engine;

namespace Game;

/// <summary>A place in a scene where walking in opens a window, while no window is open.</summary>
public class WindowZone : Component
{
    public string Path = "";

    /// <summary>A trigger box under a place that opens the window at <paramref name="path"/> on walking in.</summary>
    public static WindowZone Add(Transform place, string name, Vector3 local, Vector3 size, string path)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(place, false);
        go.Transform.LocalPosition = local;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var zone = go.AddComponent<WindowZone>();
        zone.Path = path;
        return zone;
    }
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
