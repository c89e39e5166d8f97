/*
 * Deactivates its object in Start unless Kivamet._Device is exactly "mobile".
 */
using Engine;

namespace Game;

/// <summary>Hidden off phones.</summary>
public class HideDesctop : Component
{
    protected override void Start() { if (Kivamet._Device != "mobile") GameObject.SetActive(false); }
}

