/*
 * Turns a table row's shape description into child primitives and measures the result. Build picks
 * a builder by kind, reading up to four colours and named numbers with fallbacks, and passes
 * firearms on to Gun. The short helpers all end in Part, which places one primitive and turns it
 * if asked. Gun also leaves a PointFire marker that the item template looks up by name.
 * LocalBounds then gives the box used for colliders and for framing icons, so a change to a
 * model's parts also changes both of these.
 */
using Engine;

namespace Game;

/// <summary>
/// Item models built from primitive shapes, one builder per shape kind of the item table. A held
/// model points along +z with its grip at the origin, so it sits in a hand point as it is.
/// </summary>
public static class ItemModels
{
    private static readonly Color Dark = new(0.1f, 0.1f, 0.11f, 1f);
    private static readonly Color Steel = new(0.72f, 0.74f, 0.77f, 1f);

    /// <summary>Builds the model a table row describes under the root; an unknown kind gives a plain box.</summary>
    public static void Build(Transform root, ItemModelShape m)
    {
        // Colours are roles that each kind assigns for itself: c0 is usually the main body and c1
        // the trim, but a knife has its blade in c0 and its handle in c1.
        var c0 = m.Colour(0);
        var c1 = m.Colour(1);
        var c2 = m.Colour(2);
        var c3 = m.Colour(3);
        switch (m.kind)
        {
            case "gun": Gun(root, m, c0, c1, c2); break;
            case "ammo":
                Box(root, new(0, 0.03f, 0), new(0.14f, 0.06f, 0.09f), c0);
                // The divisor is kept at 1 or more, so a single bullet does not divide by zero and
                // lands at x -0.05. Four bullets stand at -0.05, -0.017, 0.017 and 0.05, across a
                // 0.14 wide box.
                int n = (int)m.Num("bullets", 4);
                for (int i = 0; i < n; i++)
                {
                    float x = -0.05f + 0.1f * i / Math.Max(1, n - 1);
                    Cyl(root, new(x, 0.085f, 0), new(0.016f, 0.05f, 0.016f), c1);
                    Sph(root, new(x, 0.112f, 0), new(0.016f, 0.02f, 0.016f), new Color(0.72f, 0.45f, 0.2f, 1f));
                }
                break;
            case "axe":
            {
                // The handle runs from the origin to z = h. The blade reaches from 0.3 s below the
                // handle's axis to 1.0 s above it, and the smaller block forms the back of the
                // head.
                float h = m.Num("handle", 0.6f), s = m.Num("head", 0.15f);
                Box(root, new(0, 0, h / 2), new(0.03f, 0.035f, h), c0);
                Box(root, new(0, s * 0.35f, h - 0.04f), new(0.02f, s * 1.3f, s * 0.45f), c1);
                Box(root, new(0, -s * 0.15f, h - 0.04f), new(0.03f, s * 0.35f, s * 0.3f), c1);
                break;
            }
            case "bat":
            {
                // The grip covers the first half of the length and the thicker part overlaps it.
                // With length 0.8 they span 0 to 0.4 and 0.36 to 0.76, and the sphere rounds the
                // end. Tape only recolours the grip.
                float l = m.Num("length", 0.8f), w = m.Num("width", 0.06f);
                CylZ(root, new(0, 0, l * 0.25f), new(w * 0.45f, l * 0.5f, w * 0.45f), m.Num("tape") > 0 ? c1 : c0);
                CylZ(root, new(0, 0, l * 0.7f), new(w, l * 0.5f, w), c0);
                Sph(root, new(0, 0, l * 0.95f), new(w, w * 0.4f, w), c0);
                break;
            }
            case "crowbar":
            {
                // The shaft starts at the origin; the hook is set just past its far end and a
                // small tilted claw just behind the grip.
                float l = m.Num("length", 0.6f);
                Box(root, new(0, 0, l / 2), new(0.022f, 0.022f, l), c0);
                Box(root, new(0, 0.04f, l + 0.01f), new(0.022f, 0.1f, 0.022f), c0, new(-35, 0, 0));
                Box(root, new(0, -0.02f, -0.02f), new(0.03f, 0.012f, 0.05f), c0, new(20, 0, 0));
                break;
            }
            case "hammer":
            {
                // The head is centred on the end of the handle and is longest along y, so it lies
                // across the handle.
                float h = m.Num("handle", 0.35f), s = m.Num("head", 0.1f);
                Box(root, new(0, 0, h / 2), new(0.03f, 0.03f, h), c0);
                Box(root, new(0, 0, h), new(s * 0.5f, s * 1.6f, s * 0.5f), c1);
                break;
            }
            case "katana":
            {
                // The guard is a thin disc turned to face along z at 0.225. The blade starts at
                // 0.23, inside the guard, so no gap shows: blade 0.7 ends at 0.93.
                float b = m.Num("blade", 0.7f);
                Box(root, new(0, 0, 0.1f), new(0.03f, 0.035f, 0.24f), c2);
                Cyl(root, new(0, 0, 0.225f), new(0.09f, 0.012f, 0.09f), c1, new(90, 0, 0));
                Box(root, new(0, 0.005f, 0.23f + b / 2), new(0.008f, 0.032f, b), c0);
                break;
            }
            case "knife":
            {
                // The handle ends at z 0.105 and the blade starts there, so a longer blade grows
                // forward only. With 0.16 the tip is at 0.265.
                float b = m.Num("blade", 0.16f), w = m.Num("width", 0.025f);
                Box(root, new(0, 0, 0.05f), new(0.022f, 0.03f, 0.11f), c1);
                Box(root, new(0, 0.004f, 0.105f + b / 2), new(0.006f, w, b), c0);
                break;
            }
            case "pickaxe":
            {
                // The size is fixed at a 0.7 handle; the only option is the motor block, added
                // when its number is above zero.
                Box(root, new(0, 0, 0.35f), new(0.03f, 0.035f, 0.7f), c0);
                Box(root, new(0, 0.09f, 0.69f), new(0.025f, 0.2f, 0.03f), c1, new(0, 0, 0));
                Box(root, new(0, -0.09f, 0.7f), new(0.022f, 0.2f, 0.025f), c1, new(25, 0, 0));
                if (m.Num("motor") > 0) Box(root, new(0, 0.04f, 0.45f), new(0.07f, 0.09f, 0.14f), c2);
                break;
            }
            case "shovel":
                // The shaft ends at 0.8 and the blade starts at 0.78, so they overlap. The short
                // crossbar near the origin is the hand grip.
                Box(root, new(0, 0, 0.4f), new(0.03f, 0.03f, 0.8f), c0);
                Box(root, new(0, 0, 0.02f), new(0.11f, 0.03f, 0.03f), c0);
                Box(root, new(0, 0, 0.9f), new(0.2f, 0.015f, 0.24f), c1);
                break;
            case "card":
                Box(root, new(0, 0, 0), new(0.086f, 0.004f, 0.054f), c0);
                // The stripe's underside lies exactly on the card's top face at y 0.002 and rises
                // to 0.003, so it shows above the card instead of sharing its surface. Other flat
                // details in this switch are raised the same way.
                Box(root, new(0, 0.0025f, 0.012f), new(0.086f, 0.001f, 0.012f), c1);
                Box(root, new(-0.025f, 0.0025f, -0.012f), new(0.02f, 0.001f, 0.015f), new Color(0.85f, 0.7f, 0.2f, 1f));
                break;
            case "key":
                Cyl(root, new(0, 0, 0), new(0.035f, 0.008f, 0.035f), c0);
                // The shank runs along z from the round bow, and two small blocks to one side are
                // the teeth.
                Box(root, new(0, 0, 0.05f), new(0.008f, 0.006f, 0.06f), c1);
                Box(root, new(0.008f, 0, 0.07f), new(0.01f, 0.006f, 0.008f), c1);
                Box(root, new(0.008f, 0, 0.055f), new(0.008f, 0.006f, 0.006f), c1);
                break;
            case "carkey":
                Box(root, new(0, 0, 0), new(0.035f, 0.015f, 0.06f), c0);
                // The button stands slightly proud of the casing, whose top is at y 0.0075.
                Cyl(root, new(0, 0.008f, 0.005f), new(0.012f, 0.003f, 0.012f), c2);
                Box(root, new(0, 0, 0.06f), new(0.01f, 0.006f, 0.06f), c1);
                break;
            case "canister":
            {
                // A full canister differs from an empty one only by its yellow cap.
                bool full = m.Num("full") > 0;
                Box(root, new(0, 0.15f, 0), new(0.12f, 0.3f, 0.22f), c0);
                Box(root, new(0, 0.32f, -0.03f), new(0.03f, 0.03f, 0.12f), c1);
                Cyl(root, new(0, 0.32f, 0.08f), new(0.035f, 0.05f, 0.035f), full ? new Color(0.95f, 0.75f, 0.15f, 1f) : c1);
                break;
            }
            case "wheel":
                // Turned 90 degrees about z, so the axle lies along x. Each smaller disc is wider
                // than the one around it (0.2, 0.21, 0.24), so rim and hub stick out of the tyre
                // on both sides.
                Cyl(root, new(0, 0, 0), new(0.6f, 0.2f, 0.6f), c0, new(0, 0, 90));
                Cyl(root, new(0, 0, 0), new(0.36f, 0.21f, 0.36f), c1, new(0, 0, 90));
                Cyl(root, new(0, 0, 0), new(0.1f, 0.24f, 0.1f), Dark, new(0, 0, 90));
                break;
            case "plank":
                // The plank runs forward from the origin, and the thin strip on its top face ends
                // 0.01 short of each end.
                Box(root, new(0, 0, 0.3f), new(0.12f, 0.03f, 0.6f), c0);
                Box(root, new(0, 0.016f, 0.3f), new(0.02f, 0.002f, 0.58f), c1);
                break;
            case "grenade":
                // Centred on the origin, with the cap, lever and ring placed around the top of the
                // body.
                Sph(root, new(0, 0, 0), new(0.07f, 0.085f, 0.07f), c0);
                Cyl(root, new(0, 0.05f, 0), new(0.03f, 0.03f, 0.03f), c1);
                Box(root, new(0.02f, 0.04f, 0), new(0.012f, 0.06f, 0.02f), c1, new(0, 0, -20));
                Cyl(root, new(-0.025f, 0.065f, 0), new(0.025f, 0.004f, 0.025f), Steel, new(0, 0, 90));
                break;
            case "detector":
                // The pole runs from the hand to z 0.9, where the flat search disc overlaps its
                // end.
                Box(root, new(0, 0, 0.45f), new(0.025f, 0.025f, 0.9f), c1);
                Cyl(root, new(0, -0.02f, 0.93f), new(0.25f, 0.02f, 0.25f), c0);
                Box(root, new(0, 0.05f, 0.15f), new(0.07f, 0.06f, 0.12f), c2);
                break;
            case "binoculars":
                // The tubes end at z 0.11, and the lens discs, centred at 0.111, stick out by
                // 0.003 so their colour shows.
                CylZ(root, new(-0.035f, 0, 0.05f), new(0.055f, 0.12f, 0.055f), c0);
                CylZ(root, new(0.035f, 0, 0.05f), new(0.055f, 0.12f, 0.055f), c0);
                Box(root, new(0, 0, 0.05f), new(0.04f, 0.025f, 0.05f), c0);
                CylZ(root, new(-0.035f, 0, 0.111f), new(0.045f, 0.004f, 0.045f), c1);
                CylZ(root, new(0.035f, 0, 0.111f), new(0.045f, 0.004f, 0.045f), c1);
                break;
            case "blueprint":
            {
                Box(root, new(0, 0, 0), new(0.3f, 0.004f, 0.21f), c0);
                // The drawing is the model of the item named by "of", flattened onto the sheet; an
                // id without a row leaves the sheet blank. Build calls itself here, so a blueprint
                // may show another blueprint only if the chain ends.
                var of = ItemTable.Get(m.Str("of"));
                if (of != null)
                {
                    var sil = ModelBuilder.Joint("Drawing", root, new Vector3(0.1f, 0.004f, 0f));
                    // The turn lays a model that points along +z towards -x, starting at x 0.1. At
                    // scale 0.35 a 0.7 long item covers 0.245 and ends at -0.145, just inside the
                    // 0.3 wide sheet. The small y scale makes it nearly flat.
                    sil.Transform.LocalRotation = Mathx.Euler(0, -90, 0);
                    sil.Transform.LocalScale = new Vector3(0.35f, 0.02f, 0.35f);
                    // Kind and numbers come from the drawn item, so proportions match, but the
                    // colour list is replaced by one entry: the blueprint's second colour, or
                    // white when it has none.
                    var white = new ItemModelShape { kind = of.model.kind, colors = [m.colors.Length > 1 ? m.colors[1] : "#ffffff"], p = of.model.p };
                    Build(sil.Transform, white);
                }
                break;
            }
            case "spray":
                Cyl(root, new(0, 0.08f, 0), new(0.06f, 0.16f, 0.06f), c0);
                // The label band is 0.002 wider than the can so that it covers the can's surface.
                Cyl(root, new(0, 0.1f, 0), new(0.062f, 0.04f, 0.062f), c1);
                Cyl(root, new(0, 0.175f, 0), new(0.04f, 0.03f, 0.04f), c2);
                break;
            case "apple":
            {
                // Here "size" is the fruit's width in world units, and every height follows from
                // it, so the fruit rests on y 0 with the stem at its top.
                float s = m.Num("size", 0.08f);
                Sph(root, new(0, s / 2, 0), new(s, s * 0.92f, s), c0);
                Cyl(root, new(0, s * 1.0f, 0), new(0.006f, 0.025f, 0.006f), c1);
                Box(root, new(0.012f, s * 1.05f, 0), new(0.025f, 0.003f, 0.014f), c2, new(0, 0, 25));
                break;
            }
            case "core":
                // Two flattened spheres cap a thin cylinder, and a short pin stands on the upper
                // one.
                Cyl(root, new(0, 0.04f, 0), new(0.035f, 0.05f, 0.035f), c0);
                Sph(root, new(0, 0.012f, 0), new(0.06f, 0.03f, 0.06f), c1);
                Sph(root, new(0, 0.068f, 0), new(0.06f, 0.03f, 0.06f), c1);
                Cyl(root, new(0, 0.09f, 0), new(0.005f, 0.02f, 0.005f), c2);
                break;
            case "banana":
                // Five blocks lie on an arc of radius 0.09 at -40, -20, 0, 20 and 40 degrees. Each
                // is turned by -a so it follows the curve: the ends sit at y 0.021 and z -0.058
                // and 0.058, the middle at the origin.
                for (int i = 0; i < 5; i++)
                {
                    float a = -40 + 20 * i;
                    float r = 0.09f;
                    Box(root, new(0, r * (1 - MathF.Cos(a * Mathx.Deg2Rad)), r * MathF.Sin(a * Mathx.Deg2Rad)), new(0.035f, 0.035f, 0.04f), c0, new(-a, 0, 0));
                }
                Box(root, new(0, 0.03f, -0.075f), new(0.012f, 0.012f, 0.025f), c1, new(40, 0, 0));
                break;
            case "burger":
                // Layers are stacked from the bottom up. The square slice is turned 45 degrees, so
                // its corners reach 0.071 from the centre and stick out past the round layers.
                Cyl(root, new(0, 0.012f, 0), new(0.11f, 0.024f, 0.11f), c0);
                Cyl(root, new(0, 0.03f, 0), new(0.115f, 0.014f, 0.115f), c3);
                Cyl(root, new(0, 0.043f, 0), new(0.105f, 0.02f, 0.105f), c1);
                Box(root, new(0, 0.056f, 0), new(0.1f, 0.005f, 0.1f), c2, new(0, 45, 0));
                Sph(root, new(0, 0.07f, 0), new(0.11f, 0.06f, 0.11f), c0);
                break;
            case "bar":
                Box(root, new(0, 0.008f, 0), new(0.05f, 0.016f, 0.13f), c0);
                // The wrapper is slightly larger than the bar and so hides the part it covers; the
                // label lies on the wrapper's top at y 0.018.
                Box(root, new(0, 0.009f, 0.03f), new(0.052f, 0.018f, 0.06f), c1);
                Box(root, new(0, 0.0185f, 0.03f), new(0.03f, 0.001f, 0.02f), c2);
                break;
            case "cookie":
            {
                // Here "size" is a factor with 1 as normal, not a width as for the apple. It
                // spreads the chips and widens the disc, while the thickness and the chips
                // themselves keep their size.
                float s = m.Num("size", 1f);
                Cyl(root, new(0, 0.006f, 0), new(0.07f * s, 0.012f, 0.07f * s), c0);
                foreach (var (x, z) in new[] { (0.015f, 0.01f), (-0.018f, 0.005f), (0.002f, -0.02f), (-0.005f, 0.022f) })
                    Sph(root, new(x * s, 0.013f, z * s), new(0.012f, 0.008f, 0.012f), c1);
                break;
            }
            case "hotdog":
                Box(root, new(0, 0.015f, 0), new(0.05f, 0.03f, 0.15f), c0);
                // The capsule is turned to lie along z and at 0.18 is longer than the 0.15 bun, so
                // both ends show.
                Capsule(root, new(0, 0.03f, 0), new(0.028f, 0.18f, 0.028f), c1, new(90, 0, 0));
                Box(root, new(0, 0.046f, 0), new(0.008f, 0.003f, 0.12f), c2);
                break;
            case "berries":
                Box(root, new(0, 0.02f, 0), new(0.1f, 0.04f, 0.08f), c1);
                // Two rows of three: i % 3 gives the column and the whole-number division i / 3
                // the row. Berry 4 lands at x 0, z 0.015.
                for (int i = 0; i < 6; i++)
                    Sph(root, new(-0.03f + 0.03f * (i % 3), 0.05f, -0.015f + 0.03f * (i / 3)), new(0.028f, 0.03f, 0.028f), c0);
                break;
            case "sandwich":
                // Every layer has the same 45 degree turn, so the corners line up; fillings differ
                // in width so their edges can be told apart.
                Box(root, new(0, 0.008f, 0), new(0.11f, 0.016f, 0.11f), c0, new(0, 45, 0));
                Box(root, new(0, 0.02f, 0), new(0.115f, 0.008f, 0.115f), c2, new(0, 45, 0));
                Box(root, new(0, 0.028f, 0), new(0.105f, 0.008f, 0.105f), c1, new(0, 45, 0));
                Box(root, new(0, 0.035f, 0), new(0.108f, 0.005f, 0.108f), c3, new(0, 45, 0));
                Box(root, new(0, 0.046f, 0), new(0.11f, 0.016f, 0.11f), c0, new(0, 45, 0));
                break;
            case "cup":
                // The sleeve and the lid are wider than the cup so they show, and the tilted straw
                // rises through the lid.
                Cyl(root, new(0, 0.07f, 0), new(0.08f, 0.14f, 0.08f), c0);
                Cyl(root, new(0, 0.07f, 0), new(0.082f, 0.04f, 0.082f), c1);
                Cyl(root, new(0, 0.145f, 0), new(0.085f, 0.01f, 0.085f), c2);
                Cyl(root, new(0.01f, 0.18f, 0), new(0.008f, 0.08f, 0.008f), new Color(0.9f, 0.2f, 0.2f, 1f), new(0, 0, -10));
                break;
            case "bottle":
                Cyl(root, new(0, 0.07f, 0), new(0.06f, 0.14f, 0.06f), c0);
                // The neck starts at y 0.14, where the body ends, and the slightly wider cap
                // overlaps the neck's top.
                Cyl(root, new(0, 0.155f, 0), new(0.03f, 0.03f, 0.03f), c0);
                Cyl(root, new(0, 0.175f, 0), new(0.032f, 0.015f, 0.032f), c1);
                break;
            case "can":
            {
                // "height" is a factor on 0.13, and only heights follow it: at 1 the can is 0.13
                // tall, with a band 0.026 high centred at 0.0715. The diameter stays the same, and
                // the lid rests on top.
                float h = 0.13f * m.Num("height", 1f);
                Cyl(root, new(0, h / 2, 0), new(0.066f, h, 0.066f), c0);
                Cyl(root, new(0, h * 0.55f, 0), new(0.067f, h * 0.2f, 0.067f), c1);
                Cyl(root, new(0, h + 0.004f, 0), new(0.058f, 0.008f, 0.058f), c2);
                break;
            }
            case "medkit":
                Box(root, new(0, 0.05f, 0), new(0.2f, 0.1f, 0.14f), c0);
                // Two crossed bars lying on the lid at y 0.1 form the cross, and the dark block on
                // top is the handle.
                Box(root, new(0, 0.101f, 0), new(0.07f, 0.002f, 0.022f), c1);
                Box(root, new(0, 0.101f, 0), new(0.022f, 0.002f, 0.07f), c1);
                Box(root, new(0, 0.115f, 0), new(0.06f, 0.02f, 0.015f), Dark);
                break;
            case "jar":
            {
                // A factor for the whole jar. Only the label's thickness stays fixed at 0.001; the
                // label sits just outside the glass at 0.0255 s, against a radius of 0.025 s.
                float s = m.Num("size", 1f);
                Cyl(root, new(0, 0.04f * s, 0), new(0.05f * s, 0.08f * s, 0.05f * s), c0);
                Cyl(root, new(0, 0.088f * s, 0), new(0.052f * s, 0.018f * s, 0.052f * s), c1);
                Box(root, new(0, 0.04f * s, 0.0255f * s), new(0.03f * s, 0.03f * s, 0.001f), c1);
                break;
            }
            case "bandage":
            {
                // The roll lies along x, and the slightly wider ring marks its middle.
                float s = m.Num("size", 1f);
                Cyl(root, new(0, 0, 0), new(0.06f * s, 0.07f * s, 0.06f * s), c0, new(0, 0, 90));
                Cyl(root, new(0, 0, 0), new(0.062f * s, 0.012f * s, 0.062f * s), c1, new(0, 0, 90));
                break;
            }
            case "pills":
                Box(root, new(0, 0.003f, 0), new(0.09f, 0.006f, 0.05f), c0);
                // Two rows of four on the strip: pill 5 has column 1 and row 1, so x -0.01 and z
                // 0.01.
                for (int i = 0; i < 8; i++)
                    Sph(root, new(-0.03f + 0.02f * (i % 4), 0.008f, -0.01f + 0.02f * (i / 4)), new(0.012f, 0.008f, 0.012f), c1);
                break;
            case "book":
                Box(root, new(0, 0.02f, 0), new(0.15f, 0.04f, 0.21f), c0);
                // The page block is thinner and shorter than the cover but shifted towards +x, so
                // it shows by 0.001 on that side only, leaving the spine at -x.
                Box(root, new(0.003f, 0.02f, 0), new(0.146f, 0.034f, 0.2f), c1);
                break;
            case "bread":
                Capsule(root, new(0, 0.045f, 0), new(0.1f, 0.25f, 0.09f), c0, new(90, 0, 0));
                // Three cuts at z -0.05, 0 and 0.05, each turned 30 degrees across the top of the
                // loaf.
                for (int i = -1; i <= 1; i++)
                    Box(root, new(0, 0.088f, i * 0.05f), new(0.05f, 0.004f, 0.01f), c1, new(0, 30, 0));
                break;
            case "briefcase":
                Box(root, new(0, 0.15f, 0), new(0.42f, 0.3f, 0.1f), c0);
                // The handle stands above the 0.3 high case, and the two clasps are on its +z
                // face.
                Box(root, new(0, 0.32f, 0), new(0.1f, 0.03f, 0.03f), c0);
                Box(root, new(-0.12f, 0.28f, 0.051f), new(0.03f, 0.02f, 0.004f), c1);
                Box(root, new(0.12f, 0.28f, 0.051f), new(0.03f, 0.02f, 0.004f), c1);
                break;
            case "coil":
                // Four turns in alternating colours, each 0.004 narrower than the one below: the
                // last is 0.088 wide at y 0.042. The dark core is taller than the stack, so its
                // end shows on top.
                for (int i = 0; i < 4; i++)
                    Cyl(root, new(0, 0.006f + i * 0.012f, 0), new(0.1f - i * 0.004f, 0.01f, 0.1f - i * 0.004f), i % 2 == 0 ? c0 : c1);
                Cyl(root, new(0, 0.03f, 0), new(0.04f, 0.062f, 0.04f), Dark);
                break;
            case "tape":
                Cyl(root, new(0, 0.012f, 0), new(0.09f, 0.024f, 0.09f), c0);
                // The inner disc is 0.002 taller than the roll, so it shows at both ends and looks
                // like the core.
                Cyl(root, new(0, 0.012f, 0), new(0.055f, 0.026f, 0.055f), c1);
                break;
            case "ball":
                Sph(root, new(0, 0.11f, 0), new(0.22f, 0.22f, 0.22f), c0);
                // The directions have different lengths, so they are normalised before use. Each
                // patch sphere is centred 0.095 from the middle with radius 0.03, so it rises
                // 0.015 above the ball's 0.11 surface.
                foreach (var d in new[] { new Vector3(0, 0, 1), new Vector3(0.8f, 0.3f, 0.5f), new Vector3(-0.8f, 0.3f, 0.5f), new Vector3(0, 1, 0), new Vector3(0.5f, -0.6f, 0.6f) })
                {
                    var dir = Vector3.Normalize(d);
                    Sph(root, new Vector3(0, 0.11f, 0) + dir * 0.095f, new(0.06f, 0.06f, 0.06f), c1);
                }
                break;
            case "lamp":
                Cyl(root, new(0, 0.01f, 0), new(0.14f, 0.02f, 0.14f), c1);
                // The pole ends at y 0.31 inside the shade, which spans 0.26 to 0.4.
                Cyl(root, new(0, 0.16f, 0), new(0.02f, 0.3f, 0.02f), c1);
                Cyl(root, new(0, 0.33f, 0), new(0.24f, 0.14f, 0.24f), c0);
                break;
            case "cash":
                Box(root, new(0, 0.015f, 0), new(0.16f, 0.03f, 0.07f), c0);
                // The band is 0.002 larger than the bundle in height and depth, so it shows all
                // the way round.
                Box(root, new(0, 0.015f, 0), new(0.03f, 0.032f, 0.072f), c1);
                if (m.Num("coins") > 0)
                    for (int i = 0; i < 3; i++) Cyl(root, new(0.1f, 0.004f + i * 0.008f, 0.05f), new(0.05f, 0.007f, 0.05f), c2);
                break;
            case "phone":
                Box(root, new(0, 0.01f, 0), new(0.05f, 0.02f, 0.11f), c0);
                Box(root, new(0, 0.0205f, 0.025f), new(0.04f, 0.001f, 0.04f), c1);
                // Nine keys in three rows below the screen. Key 5 has column 2 and row 1, so x
                // 0.012 and z -0.02.
                for (int i = 0; i < 9; i++)
                    Box(root, new(-0.012f + 0.012f * (i % 3), 0.0205f, -0.01f - 0.01f * (i / 3)), new(0.008f, 0.002f, 0.006f), Steel);
                break;
            case "pan":
                // The pan spans z 0.01 to 0.25, and the handle runs from 0.04 back past the origin
                // to -0.12.
                Cyl(root, new(0, 0.02f, 0.13f), new(0.24f, 0.04f, 0.24f), c0);
                Box(root, new(0, 0.03f, -0.04f), new(0.03f, 0.02f, 0.16f), c1);
                break;
            case "radio":
                Box(root, new(0, 0.07f, 0), new(0.26f, 0.14f, 0.08f), c0);
                // The speaker disc is turned to face +z and sits on the front of the case beside
                // the dial; the aerial leans to one side.
                Cyl(root, new(-0.06f, 0.07f, 0.041f), new(0.09f, 0.004f, 0.09f), c1, new(90, 0, 0));
                Box(root, new(0.07f, 0.09f, 0.041f), new(0.08f, 0.03f, 0.004f), c2);
                Cyl(root, new(0.1f, 0.2f, 0), new(0.006f, 0.14f, 0.006f), Steel, new(0, 0, -20));
                break;
            case "toaster":
                Box(root, new(0, 0.09f, 0), new(0.26f, 0.18f, 0.15f), c0);
                // The dark slots lie on the top face at y 0.18, and the lever is a small block on
                // the +x side.
                Box(root, new(0, 0.181f, 0.03f), new(0.18f, 0.004f, 0.025f), c1);
                Box(root, new(0, 0.181f, -0.03f), new(0.18f, 0.004f, 0.025f), c1);
                Box(root, new(0.131f, 0.1f, 0), new(0.004f, 0.04f, 0.02f), c1);
                break;
            case "tv":
                Box(root, new(0, 0.25f, 0), new(0.6f, 0.38f, 0.06f), c0);
                // The screen is set on the +z face; below it a short neck joins the case to its
                // foot.
                Box(root, new(0, 0.26f, 0.031f), new(0.54f, 0.32f, 0.002f), c1);
                Box(root, new(0, 0.03f, 0), new(0.22f, 0.02f, 0.14f), c0);
                Box(root, new(0, 0.05f, 0), new(0.04f, 0.06f, 0.03f), c0);
                break;
            case "coin":
                // Turned to stand on its edge, with the faces along z. The inner disc is 0.002
                // thicker and so shows on both faces.
                Cyl(root, new(0, 0.05f, 0), new(0.08f, 0.012f, 0.08f), c0, new(90, 0, 0));
                Cyl(root, new(0, 0.05f, 0), new(0.05f, 0.014f, 0.05f), c1, new(90, 0, 0));
                break;
            case "mushroom":
                Cyl(root, new(0, 0.03f, 0), new(0.03f, 0.06f, 0.03f), c0);
                Sph(root, new(0, 0.065f, 0), new(0.09f, 0.05f, 0.09f), c1);
                // The two spots are partly sunk into the cap and are white whatever colours the
                // row gives.
                Sph(root, new(0.02f, 0.085f, 0.02f), new(0.015f, 0.01f, 0.015f), Color.White);
                Sph(root, new(-0.025f, 0.08f, 0.005f), new(0.012f, 0.008f, 0.012f), Color.White);
                break;
            case "sack":
                Sph(root, new(0, 0.14f, 0), new(0.36f, 0.3f, 0.3f), c0);
                Cyl(root, new(0, 0.3f, 0), new(0.1f, 0.06f, 0.1f), c0);
                // The tie is slightly wider than the neck it goes round, so it shows over the
                // same-coloured cloth.
                Cyl(root, new(0, 0.28f, 0), new(0.11f, 0.02f, 0.11f), c1);
                break;
            default:
                // The box stands on y 0 and still uses the row's first colour, so an unknown kind
                // stays visible.
                Box(root, new(0, 0.05f, 0), new(0.1f, 0.1f, 0.1f), c0);
                break;
        }
    }

    // A firearm from its proportions: receiver, barrel, stock, grip, magazine, scope and the rest.
    private static void Gun(Transform root, ItemModelShape m, Color body, Color furniture, Color accent)
    {
        // Lengths along z chain from back to front, so changing one moves whatever is ahead of it.
        // With the fallbacks a rifle's receiver spans -0.08 to 0.32 and its barrel 0.32 to 0.62.
        float len = m.Num("body", 0.4f), barrel = m.Num("barrel", 0.3f), stock = m.Num("stock"), mag = m.Num("mag");
        // The slide number decides the whole pistol layout: a smaller cross-section, a receiver
        // starting closer to the grip and other grip and magazine positions.
        bool pistol = m.Num("slide") > 0;
        float h = pistol ? 0.045f : 0.07f, w = pistol ? 0.03f : 0.05f;
        // receiver from a little behind the grip forward
        float back = pistol ? -0.03f : -0.08f;
        Box(root, new(0, 0.02f, back + len / 2), new(w, h, len), body);
        if (pistol) Box(root, new(0, 0.02f + h * 0.55f, back + len / 2), new(w * 0.9f, 0.008f, len * 0.9f), accent);
        float front = back + len;
        if (barrel > 0)
        {
            if (m.Num("double") > 0)
            {
                CylZ(root, new(-0.014f, 0.03f, front + barrel / 2), new(0.026f, barrel, 0.026f), Steel);
                CylZ(root, new(0.014f, 0.03f, front + barrel / 2), new(0.026f, barrel, 0.026f), Steel);
            }
            else CylZ(root, new(0, 0.03f, front + barrel / 2), new(0.022f, barrel, 0.022f), Dark);
            // The fore-end covers the first 40 percent of the barrel, from 0.32 to 0.44 with the
            // fallbacks. Pistols, double barrels and guns marked straight go without it.
            if (!pistol && m.Num("straight") <= 0 && m.Num("double") <= 0)
                Box(root, new(0, 0.005f, front + barrel * 0.2f), new(w * 0.9f, h * 0.7f, barrel * 0.4f), furniture);
        }
        // The silencer is 0.12 long and starts where the barrel ends; the fire point at the end of
        // this method uses the same length, so change both together.
        if (m.Num("sil") > 0) CylZ(root, new(0, 0.03f, front + barrel + 0.06f), new(0.04f, 0.12f, 0.04f), Dark);
        if (m.Num("fore") > 0) Box(root, new(0, -0.05f, front - 0.05f), new(0.025f, 0.08f, 0.03f), furniture);
        // Extends backwards from the receiver's rear, so its length does not move the other parts.
        if (stock > 0) Box(root, new(0, 0.0f, back - stock / 2), new(w * 0.8f, h * 1.2f, stock), furniture, new(-6, 0, 0));
        // grip under the back of the receiver
        if (m.Num("grip", 1) > 0)
            Box(root, new(0, -0.04f, pistol ? 0f : -0.02f), new(w * 0.85f, pistol ? 0.1f : 0.09f, pistol ? 0.04f : 0.035f), pistol ? furniture : body, new(15, 0, 0));
        if (mag > 0)
        {
            float tilt = m.Num("curve") > 0 ? -22f : 0f;
            // Hangs down from y 0, so a larger number makes it reach lower. It sits 30 percent
            // along a pistol's receiver and 55 percent along the others': z 0.14 for a 0.4 body.
            Box(root, new(0, -mag / 2 + 0.0f, back + len * (pistol ? 0.3f : 0.55f)), new(w * 0.6f, mag, 0.045f), accent, new(tilt, 0, 0));
        }
        // Cut to a whole number: below 1 there is no scope, 1 gives the short one and anything
        // higher the long, thicker one. The mount fills the space between the receiver's top and
        // the tube.
        int scope = (int)m.Num("scope");
        if (scope > 0)
        {
            float sl = scope > 1 ? 0.26f : 0.12f;
            CylZ(root, new(0, 0.02f + h / 2 + 0.04f, back + len * 0.5f), new(scope > 1 ? 0.045f : 0.035f, sl, scope > 1 ? 0.045f : 0.035f), Dark);
            Box(root, new(0, 0.02f + h / 2 + 0.012f, back + len * 0.5f), new(0.015f, 0.025f, 0.04f), Dark);
        }
        if (m.Num("handle") > 0) Box(root, new(0, 0.02f + h / 2 + 0.03f, back + len * 0.5f), new(0.02f, 0.03f, len * 0.7f), furniture);
        // An empty marker at the muzzle, made even without a barrel, when it sits at the
        // receiver's front. It must stay a direct child with this name for the item template to
        // find it. With the fallbacks its z is 0.62, or 0.74 with a silencer.
        var fire = new GameObject("PointFire");
        fire.Transform.SetParent(root, false);
        fire.Transform.LocalPosition = new Vector3(0, 0.03f, front + barrel + (m.Num("sil") > 0 ? 0.12f : 0f));
    }

    private static GameObject Box(Transform p, Vector3 at, Vector3 size, Color c, Vector3? euler = null) => Part(PrimitiveKind.Box, p, at, size, c, euler);
    private static GameObject Sph(Transform p, Vector3 at, Vector3 size, Color c) => Part(PrimitiveKind.Sphere, p, at, size, c, null);
    private static GameObject Cyl(Transform p, Vector3 at, Vector3 size, Color c, Vector3? euler = null) => Part(PrimitiveKind.Cylinder, p, at, size, c, euler);
    private static GameObject Capsule(Transform p, Vector3 at, Vector3 size, Color c, Vector3? euler = null) => Part(PrimitiveKind.Capsule, p, at, size, c, euler);
    /// <summary>A cylinder lying along z (size.Y is its length).</summary>
    private static GameObject CylZ(Transform p, Vector3 at, Vector3 size, Color c) => Part(PrimitiveKind.Cylinder, p, at, size, c, new Vector3(90, 0, 0));

    /// <summary>
    /// Every helper ends here. The size is given along the primitive's own axes and the turn, in
    /// degrees, comes after, so a cylinder turned 90 degrees about x has its size.Y along z. A null
    /// turn leaves the rotation as created.
    /// </summary>
    private static GameObject Part(PrimitiveKind kind, Transform parent, Vector3 at, Vector3 size, Color c, Vector3? euler)
    {
        var go = ModelBuilder.Primitive(kind, kind.ToString(), parent, at, size, c);
        if (euler is Vector3 e) go.Transform.LocalRotation = Mathx.Euler(e.X, e.Y, e.Z);
        return go;
    }

    /// <summary>Box around every renderer under the root, in the root's space (for its collider and the icon camera).</summary>
    public static Bounds LocalBounds(GameObject root)
    {
        // A root that cannot be inverted, for example with a zero scale, falls back to identity,
        // and the box is then in world space.
        var inv = Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var m) ? m : Matrix4x4.Identity;
        Bounds? b = null;
        foreach (var r in root.GetComponentsInChildren<Renderer>(true))
        {
            // Each box goes to world space and then into the root's space. Each step gives a box
            // around the turned box, so rotated parts can measure larger than they are.
            var wb = r.LocalBounds.Transformed(r.Transform.LocalToWorldMatrix).Transformed(inv);
            b = b is Bounds cur ? cur.Encapsulate(wb) : wb;
        }
        // Without renderers the result is a 0.05 cube at the origin, so callers still get a size
        // above zero.
        return b ?? new Bounds(Vector3.Zero, new Vector3(0.05f));
    }
}
