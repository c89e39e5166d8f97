/*
 * Deactivates its object in Start when Kivamet._Device is exactly "mobile".
 */
using Engine;

namespace Game;

/// <summary>Hidden on phones.</summary>
public class HideMobile : Component
{
    protected override void Start() { if (Kivamet._Device == "mobile") GameObject.SetActive(false); }
}

