/*
 * Refreshes a nickname label about eight times a second: it shows or hides the text by distance,
 * turns it upright toward the local player and rewrites it from _NickName.
 */
using Engine;
using Protocol;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>The nickname over an avatar's head: faces the local player, hidden beyond 10 m.</summary>
public class NIckName3D : Component
{
    public const string PathTemplate = "UI3D/NIckName3D";

    public TextMesh3D? _TextMesh;
    public GameObject? _gameObjectText;
    /// <summary>
    /// Starts above the interval so that the first Update refreshes at once.
    /// </summary>
    public float _TickTime = 10f;
    public string _NickName = "";

    protected override void Update()
    {
        _TickTime += Time.DeltaTime;
        if (_TickTime < 0.1234f) return;
        _TickTime = 0f;
        var fps = Kivamet._FPSController;
        if (!fps) return;
        var from = fps!.Transform.Position;
        bool near = Vector3.Distance(from, Transform.Position) <= 10f;
        if (_gameObjectText) _gameObjectText!.SetActive(near);
        if (!near) return;
        var dir = Transform.Position - from;
        dir.Y = 0f;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        // Reading the setting on each refresh lets a change show without rebuilding the label.
        if (_TextMesh) _TextMesh!.Text = SetupWeb.SetupShowNickName ? _NickName : "";
    }
}
