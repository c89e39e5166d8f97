using System.Collections;
using Engine;

namespace Game;

// The level is built by the world subsystem; until then these keep the road
// walkable and say on screen what they stand for.

/// <summary>The level's stand-in: a caption and the settings button; with no look controls the cursor stays free.</summary>
public class LevelStandIn : Component
{
    protected override void Update() => RoadServices.FreeCursor();

    protected override void Start()
    {
        // ground for the player to stand on
        ModelBuilder.Primitive(PrimitiveKind.Box, "Floor", null, new Vector3(0f, -0.05f, 0f), new Vector3(40f, 0.1f, 40f), new Color(0.3f, 0.3f, 0.3f)).AddComponent<BoxCollider>();
        var canvas = RoadUi.Canvas("CanvasLevel", 5);
        RoadUi.Stretch(canvas.Transform, "Backdrop", new Color(0.1f, 0.12f, 0.1f, 1f));
        RoadUi.Label(canvas.Transform, "Caption", "The level comes here in a later version. Mode: " + Kivamet._GameMode, 30, 0, 40, 1100, 80);
        var setup = RoadUi.Pin(RoadUi.Translated(RoadUi.Button(canvas.Transform, "ButtonSetup", "", 510, 300, 240, 56, () => { }), 11), 1, 1);
        var ico = setup.AddComponent<SetupIco>();
        RoadUi.Bind(setup, ico._CLick);
    }
}
