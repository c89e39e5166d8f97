using Engine;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>Bootstrap of menu and sequence scenes: starts the game state and nothing else.</summary>
[ExecutionOrder(-1000)]
public sealed class LoadPromo : Component
{
    protected override void Start()
    {
        GameObject.AddComponent<Kivamet>()._Initialization();
    }
}
