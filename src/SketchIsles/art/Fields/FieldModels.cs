/*
 * Builds the mesh of each field kind from simple solids, with colours taken from a palette, so one
 * geometry serves several areas. Build limits the look, starts an empty Shapes collector, lets the
 * method of the kind add its solids in local space and turns the result into a named model.
 * Smaller methods such as Stall, Rack or ChairAt add parts that a kind places once or several
 * times. The camera looks from negative z, so doors, windows and small details sit on that side.
 * FootprintCenter and MarkerPoint place things relative to a finished look.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Model;
using V3 = System.Numerics.Vector3;

namespace SketchIsles.Art;

/// <summary>
/// The low-poly looks of the 21 field kinds. Local space: the anchor cell's centre at the origin on the ground (y 0),
/// a cell spans −5..5 on x and z; two-cell kinds reach to x 15, the tent also to z 15. Look 0 is the first look,
/// look 1 the one after the first level-up (bigger and richer).
/// </summary>
public static class FieldModels
{
    static V3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>How many looks a kind has: one for ground tiles, two for every other kind.</summary>
    public static int LookCount(FieldType type) => type == FieldType.Plane ? 1 : 2;

    /// <summary>Centre of the cells a kind covers, on the ground, relative to its anchor.</summary>
    public static Vector3 FootprintCenter(FieldType type)
    {
        // Uses an anchor at cell (0, 0), so the averages are already relative. A tent covers
        // columns 0 and 1 and rows 0 and 1, giving 0.5 * 10 = 5 on both axes, the point its shapes
        // are centred on.
        var cells = FieldTypes.CoveredCells(type, new FieldPositionData(0, 0)).ToList();
        float x = (float)cells.Average(c => c.ColumnIndex) * 10f;
        float z = (float)cells.Average(c => c.RowIndex) * 10f;
        return new Vector3(x, 0, z);
    }

    /// <summary>The marker point of a look: above the look's top, over the middle of its cells.</summary>
    public static Vector3 MarkerPoint(FieldType type, ProceduralModel look)
    {
        var (_, max) = look.LocalBounds();
        var c = FootprintCenter(type);
        // The height comes from the mesh but x and z from the cells, so a flag or basket off to
        // one side does not pull the marker along. Low looks count as 2 high: a ground tile, whose
        // top is at 0, gets its marker at 5.
        return new Vector3(c.X, MathF.Max(max.Y, 2f) + 3f, c.Z);
    }

    /// <summary>
    /// Each call makes a new model and nothing is cached here, so a caller that needs many copies
    /// should build once and reuse it.
    /// </summary>
    public static ProceduralModel Build(FieldType type, int look, FieldPalette p)
    {
        // Out-of-range looks are pulled to the nearest one: 5 becomes 1 for a tree and 0 for a
        // ground tile, and -2 becomes 0. The model name below uses the limited value too.
        look = Math.Clamp(look, 0, LookCount(type) - 1);
        // In the calls below, BoxFoot, Cylinder and Cone stand on the point given, while Box,
        // Sphere, Ellipsoid, CylinderAt and ConeAt are centred on it. Widths are full diameters,
        // not radii.
        var s = new Shapes();
        bool up = look > 0;
        switch (type)
        {
            case FieldType.Plane: Plane(s, p); break;
            case FieldType.Grass: Grass(s, p, up); break;
            case FieldType.Tree: Tree(s, p, up); break;
            case FieldType.Vegetable: Vegetable(s, p, up); break;
            case FieldType.Fire: Fire(s, p, up); break;
            case FieldType.House: House(s, p, up); break;
            case FieldType.House2: House2(s, p, up); break;
            case FieldType.Well: Well(s, p, up); break;
            case FieldType.Chair: Chair(s, p, up); break;
            case FieldType.GramoPhone: Gramophone(s, p, up); break;
            case FieldType.Mountain: Mountain(s, p, up); break;
            case FieldType.Tank: Tank(s, p, up); break;
            case FieldType.Market: Market(s, p, up); break;
            case FieldType.Plant: Plant(s, p, up); break;
            case FieldType.Swing: Swing(s, p, up); break;
            case FieldType.Tent: Tent(s, p, up); break;
            case FieldType.Laundry: Laundry(s, p, up); break;
            case FieldType.Lamp: Lamp(s, p, up); break;
            case FieldType.Antenna: Antenna(s, p, up); break;
            case FieldType.DriedFish: DriedFish(s, p, up); break;
            case FieldType.Statue: Statue(s, p, up); break;
            // LookCount answers 2 even for an unknown value, so it is this case that rejects one.
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "not a field kind");
        }
        return s.ToModel($"{type} {look} {p.Name}");
    }

    // Ground tile: a grass slab with earth below that reaches under the water line, so islands read as islands.
    static void Plane(Shapes s, FieldPalette p)
    {
        // The top lies at -0.225 + 0.225 = 0, the ground level the other kinds stand on. Only this
        // slab has the full cell width of 10, so neighbouring tiles meet edge to edge while the
        // layers below step inwards.
        s.Box(V(0, -0.225f, 0), V(10f, 0.45f, 10f), p.Grass);
        s.Box(V(0, -0.55f, 0), V(9.92f, 0.2f, 9.92f), p.GrassSide);
        s.Box(V(0, -2.5f, 0), V(9.7f, 3.8f, 9.7f), p.Earth);
        s.Box(V(0, -5.5f, 0), V(8.8f, 1.6f, 8.8f), p.EarthDark);
        // Shallows at the water line, wider than the tile: neighbouring tiles merge them into a light shore ring.
        s.Box(V(0, -0.86f, 0), V(11.4f, 0.08f, 11.4f), Shore);
        // Reaches 1.45 beyond the tile, the shore above only 0.7. Its top at -0.87 is lower than
        // the shore's at -0.82, so the lighter ring stays visible where both overlap.
        s.Box(V(0, -0.9f, 0), V(12.9f, 0.06f, 12.9f), Shallows);
    }

    /// <summary>
    /// Both water tones are constants and not palette entries, so the ring around the islands does
    /// not change with the area.
    /// </summary>
    static readonly Color Shore = Color.FromHex("#C8F0EF");
    static readonly Color Shallows = Color.FromHex("#8ED6E6");

    /// <summary>
    /// A thin plate from 0 to 0.16, lying on the ground tile. At the default size it leaves a
    /// margin of 0.7 to each cell edge.
    /// </summary>
    static void Patch(Shapes s, Color c, float size = 8.6f, float x = 0, float z = 0) =>
        s.Box(V(x, 0.08f, z), V(size, 0.16f, size), c);

    static void Grass(Shapes s, FieldPalette p, bool up)
    {
        Patch(s, p.GrassSide);
        // A fixed seed for each look gives the same tufts at every build. The draws are taken in
        // the order x, z, height, so an extra NextDouble call would shift all tufts after it.
        var rnd = new Random(up ? 11 : 7);
        int n = up ? 11 : 6;
        for (int i = 0; i < n; i++)
        {
            // Feet fall between -3.2 and 3.2. The side blade goes furthest, to 3.2 + 0.6 + 0.45 =
            // 4.25, which is still on the patch with its half width of 4.3.
            float x = (float)(rnd.NextDouble() * 6.4 - 3.2), z = (float)(rnd.NextDouble() * 6.4 - 3.2);
            // Heights run from 2.6 to just under 4.0 in the first look and from 3.6 to just under
            // 5.0 in the second.
            float h = (up ? 3.6f : 2.6f) + (float)rnd.NextDouble() * 1.4f;
            var c = i % 3 == 0 ? p.LeafDark : p.Leaf;
            s.Cone(V(x, 0.1f, z), 1.3f, h, c);
            s.Cone(V(x + 0.6f, 0.1f, z + 0.3f), 0.9f, h * 0.7f, p.LeafDark);
        }
        if (up)
        {
            s.Sphere(V(-2.2f, 3.4f, 1.8f), 0.9f, p.Flower2);
            s.Sphere(V(2.4f, 3.1f, -1.6f), 0.9f, p.Flower);
            s.Sphere(V(0.5f, 3.8f, 2.6f), 0.9f, p.Flower2);
            // A bundle already cut, tied with straw.
            s.CylinderAt(V(2.2f, 0.9f, 2.4f), 1.8f, 2.8f, p.Accent, Quat.Euler(0, 0, 90));
            // The band is 0.1 thicker than the bundle, otherwise it would vanish inside it. Both
            // are turned by 90 degrees about z to lie along x.
            s.CylinderAt(V(2.2f, 0.9f, 2.4f), 1.9f, 0.4f, p.WoodDark, Quat.Euler(0, 0, 90));
        }
    }

    static void Tree(Shapes s, FieldPalette p, bool up)
    {
        if (!up)
        {
            s.Cylinder(V(0, 0, 0), 1.4f, 4f, p.Trunk);
            // The crown reaches down to 5.4 - 2.6 = 2.8 and so swallows the top of the trunk at 4.
            // The other balls sit off centre to break up the round outline.
            s.Sphere(V(0, 5.4f, 0), 5.2f, p.Leaf);
            s.Sphere(V(1.2f, 6.6f, -0.6f), 3.2f, p.LeafDark);
            s.Sphere(V(-1.3f, 4.6f, -1.2f), 2.6f, p.Leaf);
            return;
        }
        s.Cylinder(V(0, 0, 0), 1.9f, 5.5f, p.Trunk);
        s.Rod(V(0, 4f, 0), V(1.8f, 6f, 0.4f), 0.8f, p.Trunk);
        s.Sphere(V(0, 7.2f, 0), 7f, p.Leaf);
        s.Sphere(V(1.8f, 8.8f, -0.8f), 4.4f, p.LeafDark);
        s.Sphere(V(-2.2f, 6.2f, -1.2f), 3.8f, p.Leaf);
        s.Sphere(V(-0.6f, 9.6f, 0.6f), 3.2f, p.Leaf);
        // Fruit on the side facing the camera.
        foreach (var f in new[] { V(-1.6f, 6.4f, -3.3f), V(1.4f, 7.8f, -3.0f), V(2.8f, 5.8f, -2.2f), V(-2.9f, 8.1f, -1.9f), V(0.2f, 5.2f, -3.4f) })
            s.Sphere(f, 1.0f, p.Flower);
        s.Cylinder(V(2.6f, 0, -2.6f), 1.4f, 1.0f, p.WoodDark); // basket
        s.Sphere(V(2.6f, 1.1f, -2.6f), 0.8f, p.Flower);
    }

    static void Vegetable(Shapes s, FieldPalette p, bool up)
    {
        s.BoxFoot(V(0, 0, 0), V(8.4f, 0.7f, 8.4f), p.EarthDark);
        for (int row = 0; row < 3; row++)
        {
            float z = -2.7f + row * 2.7f;
            // The ridge stands on the soil bed at 0.7 and ends at 1.05. The crops below are placed
            // by fixed heights, so raising bed or ridge means raising them as well.
            s.BoxFoot(V(0, 0.7f, z), V(7.6f, 0.35f, 1.5f), p.Earth);
            for (int i = 0; i < 4; i++)
            {
                // Four plants at -2.7, -0.9, 0.9 and 2.7 in each of the three rows, twelve in all.
                float x = -2.7f + i * 1.8f;
                if (!up)
                {
                    s.Sphere(V(x, 1.5f, z), 1.2f, p.Leaf);
                    s.Cone(V(x, 1.4f, z), 0.5f, 1.4f, p.LeafDark);
                }
                else if (row == 1)
                {
                    // Pumpkins along the middle row.
                    s.Ellipsoid(V(x, 1.8f, z), V(1.6f, 1.3f, 1.6f), p.Flame);
                    s.Cylinder(V(x, 2.35f, z), 0.25f, 0.5f, p.LeafDark);
                }
                else
                {
                    // Carrot tops with the orange root showing.
                    s.ConeAt(V(x, 1.5f, z), V(0.8f, 1.2f, 0.8f), p.Flame, Quat.Euler(180, 0, 0));
                    // The upturned root spans 0.9 to 2.1, with its point in the ridge. The leaves
                    // begin at 1.9, inside the root, so no gap shows between them.
                    s.Cone(V(x, 1.9f, z), 1.0f, 1.8f, p.Leaf);
                }
            }
        }
        if (up)
        {
            s.Rod(V(3.9f, 0, 3.9f), V(3.9f, 4.5f, 3.9f), 0.3f, p.WoodDark);
            s.Rod(V(3.2f, 3.4f, 3.9f), V(4.6f, 3.4f, 3.9f), 0.3f, p.WoodDark);
            s.Sphere(V(3.9f, 4.9f, 3.9f), 1.1f, p.Accent); // scarecrow head
            s.Cone(V(3.9f, 5.3f, 3.9f), 1.8f, 0.8f, p.Wood);
        }
    }

    static void Fire(Shapes s, FieldPalette p, bool up)
    {
        int stones = up ? 10 : 8;
        float ring = up ? 2.8f : 2.2f;
        for (int i = 0; i < stones; i++)
        {
            // Spreads the stones evenly over the circle. Both counts are even, so light and dark
            // still alternate where the ring closes.
            float a = i * MathF.Tau / stones;
            // The last argument follows the angle around the ring; 57 is a rough conversion from
            // radians to degrees (180 / pi is about 57.3).
            s.Ellipsoid(V(MathF.Cos(a) * ring, 0.4f, MathF.Sin(a) * ring), V(1.3f, 0.9f, 1.1f), i % 2 == 0 ? p.Stone : p.StoneDark, a * 57f);
        }
        s.Rod(V(-1.4f, 0.4f, -0.8f), V(1.4f, 0.9f, 0.8f), 0.6f, p.WoodDark);
        s.Rod(V(1.4f, 0.4f, -0.8f), V(-1.4f, 0.9f, 0.8f), 0.6f, p.Trunk);
        // Scales width and height of the flames but not their places: the main cone grows from 3.4
        // to 4.59 high.
        float f = up ? 1.35f : 1f;
        s.Cone(V(0, 0.6f, 0), 2.4f * f, 3.4f * f, p.Flame);
        s.Cone(V(0.3f, 0.6f, -0.2f), 1.5f * f, 2.6f * f, p.Accent);
        s.Cone(V(-0.5f, 0.6f, 0.3f), 1.0f * f, 1.9f * f, p.Flower2);
        if (up)
        {
            // Log seats and a pot on a tripod.
            s.CylinderAt(V(0, 0.55f, 4f), 1.1f, 4.5f, p.Wood, Quat.Euler(0, 0, 90));
            s.CylinderAt(V(-4f, 0.55f, 0), 1.1f, 4.5f, p.Wood, Quat.Euler(90, 0, 0));
            // Three legs run to one point at 5.4, above the middle of the fire, and the pot hangs
            // below it.
            s.Rod(V(-1.8f, 0, -1.8f), V(0, 5.4f, 0), 0.25f, p.WoodDark);
            s.Rod(V(1.8f, 0, -1.8f), V(0, 5.4f, 0), 0.25f, p.WoodDark);
            s.Rod(V(0, 0, 2.2f), V(0, 5.4f, 0), 0.25f, p.WoodDark);
            s.Sphere(V(0, 4.1f, 0), 1.6f, p.StoneDark);
        }
    }

    /// <summary>
    /// Adds one window for each x, with y as the centre and z near the front of the wall. The
    /// crossbar is set 0.05 closer to the camera so that it stands out from the pane.
    /// </summary>
    static void Windows(Shapes s, FieldPalette p, float y, float z, params float[] xs)
    {
        foreach (var x in xs)
        {
            s.Box(V(x, y, z), V(1.6f, 1.6f, 0.2f), p.Window);
            s.Box(V(x, y, z - 0.05f), V(1.9f, 0.25f, 0.2f), p.Wall2);
        }
    }

    // House: a cottage over two cells with a red pitched roof; the second look adds a storey and a chimney.
    static void House(Shapes s, FieldPalette p, bool up)
    {
        // Wall height; with the 0.6 high base it puts the roof at 6.1, or at 9.1 for the taller
        // look. Roof and chimney are placed from h and follow it, while door and windows keep
        // fixed heights.
        float h = up ? 8.5f : 5.5f;
        s.BoxFoot(V(5, 0, 0), V(15f, 0.6f, 7.5f), p.StoneDark);
        s.BoxFoot(V(5, 0.6f, 0), V(14f, h, 6.8f), p.Wall);
        // The roof is 1.4 longer and 1.4 deeper than the walls, an overhang of 0.7 on each side.
        s.Roof(V(5, 0.6f + h, 0), 15.4f, 8.2f, up ? 4.4f : 3.8f, p.Roof);
        // The wall front is at -3.4. The door, 0.2 thick and centred at -3.45, is partly sunk in
        // the wall and stands out by 0.15, so the two faces do not share a plane.
        s.BoxFoot(V(1.2f, 0.6f, -3.45f), V(2.2f, 3.4f, 0.2f), p.Door);
        s.Sphere(V(1.9f, 2.3f, -3.6f), 0.3f, p.Gold);
        Windows(s, p, 3f, -3.45f, 5.2f, 9f);
        if (up)
        {
            // The upper storey also has a window at x 1.2, which the ground floor leaves out
            // because the door is there.
            Windows(s, p, 6.6f, -3.45f, 1.2f, 5.2f, 9f);
            // Its foot at 10.1 is hidden under the slope, which is about 11.8 high at this depth;
            // its top at 14.3 clears the ridge at 13.5.
            s.BoxFoot(V(9.5f, 0.6f + h + 1f, 1.6f), V(1.6f, 4.2f, 1.6f), p.StoneDark);
            s.BoxFoot(V(-1.8f, 0, -4.8f), V(2.5f, 0.9f, 1f), p.Leaf); // flower box by the door
            s.Sphere(V(-2.3f, 1.1f, -4.8f), 0.6f, p.Flower);
            s.Sphere(V(-1.3f, 1.1f, -4.8f), 0.6f, p.Flower2);
        }
    }

    // House2: a log cabin with a blue roof and a porch; the second look gains a loft and a flag.
    static void House2(Shapes s, FieldPalette p, bool up)
    {
        float h = up ? 7.5f : 5f;
        // Logs are 1.25 thick, so the count fills the wall exactly: 4 for a height of 5 and 6 for
        // 7.5. Another height should stay a multiple of 1.25.
        for (int i = 0; i < (int)(h / 1.25f); i++)
            s.CylinderAt(V(5, 1.25f * i + 0.62f, 0), 1.25f, 13.6f, i % 2 == 0 ? p.Wood : p.WoodDark, Quat.Euler(0, 0, 90));
        // This solid body hides the logs except for their ends, which stick out by 0.5 on each
        // side because they are 13.6 long and the body 12.6.
        s.BoxFoot(V(5, 0, 0.3f), V(12.6f, h, 5.6f), p.Wood);
        s.Roof(V(5, h, 0.3f), 15f, 8f, 3.4f, p.Roof2);
        s.BoxFoot(V(3.5f, 0, -2.65f), V(2.2f, 3.5f, 0.3f), p.Door);
        Windows(s, p, 2.8f, -2.65f, 0f, 8.6f);
        // Porch.
        s.BoxFoot(V(5, 0, -3.9f), V(12f, 0.4f, 2.2f), p.WoodDark);
        s.Rod(V(-0.6f, 0.4f, -4.8f), V(-0.6f, 3.8f, -4.8f), 0.4f, p.WoodDark);
        s.Rod(V(10.6f, 0.4f, -4.8f), V(10.6f, 3.8f, -4.8f), 0.4f, p.WoodDark);
        s.Box(V(5, 3.9f, -4.3f), V(12.4f, 0.3f, 1.8f), p.Roof2);
        if (up)
        {
            s.BoxFoot(V(5, h + 1.2f, -1.6f), V(3.2f, 2.4f, 1.4f), p.Wood);
            s.Box(V(5, h + 2f, -2.35f), V(1.4f, 1.3f, 0.2f), p.Window);
            s.Rod(V(12f, h - 1f, 1.5f), V(12f, h + 6.5f, 1.5f), 0.3f, p.Metal);
            // The flag is 2.2 wide and centred 1.1 beside the pole, so its edge touches the pole
            // at x 12.
            s.Box(V(13.1f, h + 5.6f, 1.5f), V(2.2f, 1.4f, 0.15f), p.Accent2);
        }
    }

    static void Well(Shapes s, FieldPalette p, bool up)
    {
        // Outer diameter of the well. Rim, water, posts and roof are derived from it, so the
        // larger look keeps its proportions.
        float d = up ? 5.6f : 4.6f;
        s.Cylinder(V(0, 0, 0), d, 2.2f, up ? p.Stone : p.StoneDark);
        s.Cylinder(V(0, 2.2f, 0), d + 0.4f, 0.4f, p.Stone);
        // The rim is a full disc and not a hollow ring, so the water has to lie on top of it: it
        // ends at 2.65, the rim at 2.6.
        s.Cylinder(V(0, 2.4f, 0), d - 1.2f, 0.25f, p.Water);
        s.Rod(V(-d * 0.5f, 2.2f, 0), V(-d * 0.5f, 6.2f, 0), 0.5f, p.WoodDark);
        s.Rod(V(d * 0.5f, 2.2f, 0), V(d * 0.5f, 6.2f, 0), 0.5f, p.WoodDark);
        s.Rod(V(-d * 0.5f, 5.2f, 0), V(d * 0.5f, 5.2f, 0), 0.35f, p.Wood);
        s.Rod(V(0, 5.2f, 0), V(0, 3.6f, 0), 0.1f, p.WoodDark);
        s.Cylinder(V(0, 3f, 0), 1f, 0.9f, p.Wood); // bucket
        s.Roof(V(0, 6.1f, 0), d + 1.4f, 4.2f, 2f, up ? p.Roof : p.Wood, 0.45f);
        if (up)
        {
            s.Cylinder(V(3.4f, 0, -2.6f), 1.3f, 1.1f, p.Roof);
            s.Sphere(V(3.4f, 1.6f, -2.6f), 1.3f, p.Leaf);
            s.Sphere(V(3.1f, 2.2f, -2.8f), 0.5f, p.Flower);
            s.Cylinder(V(-3.4f, 0, -2.4f), 1.2f, 1.0f, p.Wood);
        }
    }

    static void ChairAt(Shapes s, FieldPalette p, V3 at, float yaw, Color seat)
    {
        var q = Shapes.Yaw(yaw);
        // Turns a point given in the chair's own space and moves it to its place. Rods need only
        // their converted ends, but boxes must also be given the rotation q, or they would stay
        // aligned with the axes.
        V3 P(float x, float y, float z) => at + V3.Transform(V(x, y, z), q);
        foreach (var (lx, lz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            s.Rod(P(lx, 0, lz), P(lx, 1.8f, lz), 0.3f, p.WoodDark);
        s.Box(P(0, 1.95f, 0), V(2.5f, 0.35f, 2.5f), seat, q);
        // The backrest is on the chair's own positive z side, so with a yaw of 0 the seat opens
        // towards the camera.
        s.Rod(P(-1f, 1.8f, 1.05f), P(-1f, 4.2f, 1.05f), 0.3f, p.WoodDark);
        s.Rod(P(1f, 1.8f, 1.05f), P(1f, 4.2f, 1.05f), 0.3f, p.WoodDark);
        s.Box(P(0, 3.6f, 1.05f), V(2.4f, 1.2f, 0.25f), seat, q);
    }

    static void Chair(Shapes s, FieldPalette p, bool up)
    {
        if (!up)
        {
            s.Box(V(0, 0.05f, 0), V(5f, 0.1f, 5f), p.Cloth); // a rug under the chair
            // Raised by 0.1, the thickness of the rug, so the legs stand on it.
            ChairAt(s, p, V(0, 0.1f, 0), 0, p.Wood);
            return;
        }
        // A table with two chairs and a parasol.
        s.Cylinder(V(0, 0, 0), 0.5f, 2.6f, p.WoodDark);
        s.Cylinder(V(0, 2.6f, 0), 3.2f, 0.3f, p.Wood);
        ChairAt(s, p, V(-2.9f, 0, 0), 90, p.Accent2);
        ChairAt(s, p, V(2.9f, 0, 0), -90, p.Accent2);
        s.Rod(V(0, 2.9f, 0), V(0, 7.2f, 0), 0.25f, p.Metal);
        s.Cone(V(0, 6.4f, 0), 7.5f, 1.8f, p.Accent);
        s.Sphere(V(0.6f, 3.1f, 0.2f), 0.7f, p.Flower);
    }

    static void Gramophone(Shapes s, FieldPalette p, bool up)
    {
        float baseY = 0;
        if (up)
        {
            // On a little round table.
            s.Cylinder(V(0, 0, 0), 1.2f, 2.4f, p.WoodDark);
            s.Cylinder(V(0, 2.4f, 0), 5.2f, 0.35f, p.Wood);
            // Equals the table height, 2.4 + 0.35. All later heights are counted from baseY, so
            // one block of code serves the ground and the table.
            baseY = 2.75f;
        }
        s.BoxFoot(V(0, baseY, 0), V(3.6f, 1.6f, 3.6f), p.WoodDark);
        s.Cylinder(V(0, baseY + 1.6f, 0), 3.2f, 0.2f, p.StoneDark);
        s.Cylinder(V(0, baseY + 1.8f, 0), 0.8f, 0.1f, p.Accent2);
        s.Rod(V(1.2f, baseY + 1.8f, 1.2f), V(0.9f, baseY + 4.2f, 1.2f), 0.35f, p.Gold);
        // The horn: a wide cone tipped towards the camera.
        var horn = up ? p.Gold : p.Metal;
        // The horn: a wide cone whose mouth opens to the left, up and towards the camera, so its profile shows.
        var tip = Vector3.Normalize(V(0.8f, -0.55f, 0.35f));
        float hornLen = up ? 3.8f : 3.2f;
        // ConeAt wants the centre, so this goes back half the length from the end of the arm. The
        // narrow end then lands at (0.9, baseY + 4.3, 1.2), where a small ball covers the joint.
        s.ConeAt(V(0.9f, baseY + 4.3f, 1.2f) - tip * (hornLen * 0.5f), V(up ? 4.2f : 3.4f, hornLen, up ? 4.2f : 3.4f), horn, Shapes.FromTo(Vector3.UnitY, tip));
        s.Sphere(V(0.9f, baseY + 4.3f, 1.2f), 0.6f, horn);
        if (up)
        {
            // Notes floating over it.
            s.Sphere(V(-2.6f, baseY + 6.6f, -1f), 0.8f, p.Accent2);
            s.Rod(V(-2.25f, baseY + 6.6f, -1f), V(-2.25f, baseY + 8.4f, -1f), 0.2f, p.Accent2);
            s.Sphere(V(3.2f, baseY + 7.6f, -0.6f), 0.8f, p.Roof2);
            s.Rod(V(3.55f, baseY + 7.6f, -0.6f), V(3.55f, baseY + 9.4f, -0.6f), 0.2f, p.Roof2);
        }
    }

    static void Mountain(Shapes s, FieldPalette p, bool up)
    {
        // Stretches only the heights of the two outer peaks (9 becomes 11.7); their width stays,
        // so they get steeper without leaving the two cells.
        float k = up ? 1.3f : 1f;
        var rock = Color.Lerp(p.StoneDark, p.EarthDark, 0.35f);
        var rockDark = Color.Lerp(rock, p.EarthDark, 0.4f);
        s.Cone(V(2.5f, 0, 0.5f), 10.5f, 9f * k, rock);
        // At 62 percent of its height a cone still has 38 percent of its width, so a cap with
        // these shares has the same slope and tip. The two must add up to 1; the other peaks use
        // 0.66 with 0.34 and 0.64 with 0.36.
        s.Cone(V(2.5f, 9f * k * 0.62f, 0.5f), 10.5f * 0.38f, 9f * k * 0.38f, p.Snow);
        s.Cone(V(9.5f, 0, 0.8f), 8.5f, 6.5f * k, rockDark);
        s.Cone(V(9.5f, 6.5f * k * 0.66f, 0.8f), 8.5f * 0.34f, 6.5f * k * 0.34f, p.Snow);
        s.Ellipsoid(V(-2.5f, 0.6f, -3f), V(2.6f, 1.6f, 2.2f), rockDark);
        s.Ellipsoid(V(13.5f, 0.5f, -3.5f), V(2.2f, 1.3f, 1.8f), p.Stone);
        if (up)
        {
            s.Cone(V(6f, 0, 1.6f), 7f, 11f, rockDark);
            s.Cone(V(6f, 11f * 0.64f, 1.6f), 7f * 0.36f, 11f * 0.36f, p.Snow);
            // A mine entrance with beams and a cart of ore.
            s.BoxFoot(V(6f, 0, -3.3f), V(3.2f, 3.2f, 0.4f), p.EarthDark);
            s.Rod(V(4.3f, 0, -3.6f), V(4.3f, 3.4f, -3.6f), 0.5f, p.Wood);
            s.Rod(V(7.7f, 0, -3.6f), V(7.7f, 3.4f, -3.6f), 0.5f, p.Wood);
            s.Rod(V(4f, 3.4f, -3.6f), V(8f, 3.4f, -3.6f), 0.5f, p.Wood);
            s.BoxFoot(V(10.5f, 0.4f, -4f), V(2.4f, 1.3f, 1.6f), p.Metal);
            s.Sphere(V(10.2f, 1.9f, -4f), 0.9f, p.Gold);
            s.Sphere(V(11f, 1.8f, -3.8f), 0.8f, p.Accent);
        }
    }

    static void Tank(Shapes s, FieldPalette p, bool up)
    {
        float legH = up ? 4.4f : 3.2f;
        float d = up ? 5.4f : 4.4f;
        foreach (var (x, z) in new[] { (-1.6f, -1.6f), (1.6f, -1.6f), (-1.6f, 1.6f), (1.6f, 1.6f) })
            s.Rod(V(x, 0, z), V(x * 0.85f, legH, z * 0.85f), 0.45f, p.WoodDark);
        s.Cylinder(V(0, legH, 0), d, up ? 4.6f : 3.6f, up ? p.Roof2 : p.Wood);
        // Repeats the tank heights used in the cylinder above, and both must change together: the
        // roof, the ladder and the ball on top are placed from this value, 6.8 or 9.0.
        float top = legH + (up ? 4.6f : 3.6f);
        // Hoops are 0.15 wider than the tank so that they show on its surface.
        for (int i = 0; i < 2; i++)
            s.Cylinder(V(0, legH + 0.8f + i * (up ? 2.6f : 1.8f), 0), d + 0.15f, 0.3f, p.Metal);
        s.Cone(V(0, top, 0), d + 0.6f, 1.6f, up ? p.Metal : p.WoodDark);
        s.Rod(V(1.2f, legH, -1.2f), V(1.2f, 0.6f, -2.8f), 0.4f, p.Metal);
        s.Cylinder(V(1.2f, 0, -3.2f), 1.4f, 0.6f, p.Water);
        if (up)
        {
            s.Rod(V(-2.9f, 0, -0.8f), V(-2.9f, top, -0.8f), 0.2f, p.Metal);
            s.Rod(V(-2.9f, 0, 0.8f), V(-2.9f, top, 0.8f), 0.2f, p.Metal);
            // Rungs start at 1 and follow every 1.2 while below the tank top; with a top of 9.0
            // that gives seven, the last at 8.2.
            for (float y = 1f; y < top; y += 1.2f) s.Rod(V(-2.9f, y, -0.8f), V(-2.9f, y, 0.8f), 0.15f, p.Metal);
            s.Sphere(V(0, top + 1.8f, 0), 0.9f, p.Accent);
        }
    }

    /// <summary>
    /// The point at is on the ground in the middle of the width. The counter lies in front of it
    /// towards the camera and the rear posts behind it, 0.8 higher than the front ones to carry the
    /// sloping awning.
    /// </summary>
    static void Stall(Shapes s, FieldPalette p, V3 at, float width, Color a, Color b, bool rich)
    {
        s.BoxFoot(at + V(0, 0, -1.2f), V(width, 2.4f, 2.2f), p.Wood);
        s.BoxFoot(at + V(0, 2.4f, -1.2f), V(width + 0.2f, 0.2f, 2.4f), p.WoodDark);
        foreach (var x in new[] { -width * 0.5f + 0.3f, width * 0.5f - 0.3f })
        {
            s.Rod(at + V(x, 0, -2.2f), at + V(x, 5.4f, -2.2f), 0.35f, p.WoodDark);
            s.Rod(at + V(x, 0, 1.4f), at + V(x, 6.2f, 1.4f), 0.35f, p.WoodDark);
        }
        // Striped awning sloping towards the front.
        int stripes = (int)(width / 1.2f);
        // The rounded-down count is divided back into the width so that the stripes fill it
        // exactly: 11 gives 9 stripes of about 1.22. A width below 1.2 gives none, and the loop
        // then adds nothing.
        float sw = width / stripes;
        for (int i = 0; i < stripes; i++)
            s.Box(at + V(-width * 0.5f + sw * (i + 0.5f), 5.9f, -0.5f), V(sw, 0.3f, 4.6f), i % 2 == 0 ? a : b, Quat.Euler(-12, 0, 0));
        // Goods on the counter.
        var goods = new[] { p.Flower, p.Accent, p.Leaf, p.Flame };
        int n = rich ? (int)(width / 1.1f) : (int)(width / 1.8f);
        for (int i = 0; i < n; i++)
        {
            // Spreads the goods evenly, 0.8 in from both ends: width 11 with 6 goods runs from
            // -4.7 to 4.7 in steps of 1.88. Math.Max avoids a division by zero for a single item.
            float x = -width * 0.5f + 0.8f + i * (width - 1.6f) / Math.Max(1, n - 1);
            s.Sphere(at + V(x, 3.1f, -1.3f), 1.0f, goods[i % goods.Length]);
        }
    }

    static void Market(Shapes s, FieldPalette p, bool up)
    {
        if (!up)
        {
            Stall(s, p, V(5, 0, 0), 11f, p.Roof, p.Wall, false);
            s.BoxFoot(V(-2.5f, 0, -3.5f), V(1.8f, 1.6f, 1.8f), p.Wood); // crates
            s.BoxFoot(V(12.5f, 0, -3.4f), V(1.8f, 1.6f, 1.8f), p.WoodDark);
            return;
        }
        Stall(s, p, V(1, 0, 0.6f), 7.6f, p.Roof, p.Wall, true);
        // The stalls cover -2.8 to 4.8 and 5.8 to 13.4; crates and sign post stand at the gap
        // between them.
        Stall(s, p, V(9.6f, 0, 0.6f), 7.6f, p.Roof2, p.Wall, true);
        s.BoxFoot(V(5.3f, 0, -3.6f), V(1.8f, 1.6f, 1.8f), p.Wood);
        s.BoxFoot(V(5.3f, 1.6f, -3.6f), V(1.4f, 1.2f, 1.4f), p.WoodDark);
        s.Sphere(V(5.3f, 3.2f, -3.6f), 0.9f, p.Accent);
        s.Rod(V(5.3f, 0, 3.6f), V(5.3f, 9f, 3.6f), 0.3f, p.WoodDark);
        s.Box(V(5.3f, 8f, 3.5f), V(5.5f, 1.6f, 0.25f), p.Accent); // sign board
    }

    static void Flower(Shapes s, FieldPalette p, V3 at, float h, Color petal)
    {
        s.Rod(at, at + V(0, h, 0), 0.25f, p.LeafDark);
        s.Ellipsoid(at + V(0.45f, h * 0.45f, 0), V(0.9f, 0.3f, 0.5f), p.Leaf);
        s.Sphere(at + V(0, h, 0), 1.2f, petal);
        // The heart is moved 0.35 towards the camera, which brings its front to 0.625, just
        // outside the blossom with its radius of 0.6. In the centre it would be hidden.
        s.Sphere(at + V(0, h, -0.35f), 0.55f, p.Gold);
    }

    static void Plant(Shapes s, FieldPalette p, bool up)
    {
        if (!up)
        {
            // A potted bush with blossoms.
            s.Cone(V(0, 0, 0), 3.6f, 2.4f, p.Roof);
            s.Cylinder(V(0, 1.6f, 0), 3.2f, 0.8f, p.Roof);
            s.Sphere(V(0, 3.8f, 0), 4.2f, p.Leaf);
            s.Sphere(V(-1f, 4.6f, -1.4f), 1f, p.Flower);
            s.Sphere(V(1.3f, 4.2f, -1.3f), 1f, p.Flower2);
            s.Sphere(V(0.3f, 5.6f, -0.6f), 1f, p.Flower);
            return;
        }
        // A flower bed with sunflowers.
        s.BoxFoot(V(0, 0, 0), V(8f, 0.8f, 8f), p.EarthDark);
        s.BoxFoot(V(0, 0, 0), V(8.4f, 1f, 0.5f), p.Wood);
        // The y of 0.8 is the top of the soil bed, where the stems start.
        var spots = new[] { V(-2.5f, 0.8f, -2f), V(0.2f, 0.8f, -2.6f), V(2.6f, 0.8f, -1.6f), V(-1.4f, 0.8f, 1.2f), V(1.6f, 0.8f, 1.8f), V(-3f, 0.8f, 2.6f) };
        for (int i = 0; i < spots.Length; i++)
            Flower(s, p, spots[i], 4f + (i % 3) * 1.1f, i % 2 == 0 ? p.Flower2 : p.Flower);
    }

    /// <summary>
    /// Two pairs of slanted legs, each pair meeting at height h, where the beam lies and passes
    /// them by 0.4 at both ends. SwingSeat must be given the same h for its ropes to reach the
    /// beam.
    /// </summary>
    static void SwingFrame(Shapes s, FieldPalette p, float x0, float x1, float h)
    {
        foreach (var x in new[] { x0, x1 })
        {
            s.Rod(V(x, 0, -1.8f), V(x, h, 0), 0.5f, p.WoodDark);
            s.Rod(V(x, 0, 1.8f), V(x, h, 0), 0.5f, p.WoodDark);
        }
        s.Rod(V(x0 - 0.4f, h, 0), V(x1 + 0.4f, h, 0), 0.55f, p.Wood);
    }

    static void SwingSeat(Shapes s, FieldPalette p, float x, float h, Color seat)
    {
        s.Rod(V(x - 0.9f, h, 0), V(x - 0.9f, 1.8f, 0), 0.12f, p.StoneDark);
        s.Rod(V(x + 0.9f, h, 0), V(x + 0.9f, 1.8f, 0), 0.12f, p.StoneDark);
        s.Box(V(x, 1.75f, 0), V(2.4f, 0.3f, 1.2f), seat);
    }

    static void Swing(Shapes s, FieldPalette p, bool up)
    {
        float h = up ? 7.5f : 6.5f;
        SwingFrame(s, p, -2.5f, 12.5f, h);
        if (!up)
        {
            SwingSeat(s, p, 5f, h, p.Accent2);
            return;
        }
        // The seats are 3.2 to either side of x 5, the middle of the two cells.
        SwingSeat(s, p, 1.8f, h, p.Accent2);
        SwingSeat(s, p, 8.2f, h, p.Roof2);
        s.Box(V(5f, h + 0.5f, 0), V(3.6f, 1.2f, 0.25f), p.Accent); // name board
        s.Cone(V(5f, h + 1.1f, 0), 1.2f, 1.1f, p.Flower);
    }

    static void Tent(Shapes s, FieldPalette p, bool up)
    {
        if (!up)
        {
            // A ridge tent over the four cells: a box turned 45 degrees about x, its lower half under the ground.
            s.Box(V(5, 0.08f, 5), V(17f, 0.16f, 17f), p.GrassSide);
            // Turned on its edge, the square section of 12 reaches 12 * 1.414 / 2, about 8.5,
            // above the ground and equally far to the front and back of z 5.
            s.Box(V(5, 0, 5), V(15f, 12f, 12f), p.Cloth, Quat.Euler(45, 0, 0));
            // The stripes are 12.2 thick against 12 for the tent, so they lie 0.1 above both
            // slopes instead of in the same plane.
            foreach (var x in new[] { -0.5f, 3.5f, 6.5f, 10.5f })
                s.Box(V(x, 0, 5), V(1.1f, 12.2f, 12.2f), p.Wall, Quat.Euler(45, 0, 0)); // stripes over both slopes
            s.Rod(V(-2.7f, 0, 5), V(-2.7f, 9.6f, 5), 0.35f, p.WoodDark);
            s.Rod(V(12.7f, 0, 5), V(12.7f, 9.6f, 5), 0.35f, p.WoodDark);
            s.Box(V(5, 0, -2f), V(3.4f, 5f, 5f), p.Door, Quat.Euler(45, 0, 0)); // door flap
            s.Rod(V(-2.5f, 0, -1f), V(-4.5f, 0, -4.5f), 0.15f, p.StoneDark); // guy ropes
            s.Rod(V(12.5f, 0, -1f), V(14.5f, 0, -4.5f), 0.15f, p.StoneDark);
            return;
        }
        // A round striped marquee with a flag.
        s.Box(V(5, 0.08f, 5), V(17f, 0.16f, 17f), p.GrassSide);
        for (int i = 0; i < 12; i++)
        {
            // Twelve wall panels, 30 degrees apart on a circle of radius 6.4. Their centres are
            // about 3.31 apart and each is 3.5 wide, so the wall closes; the yaw below keeps each
            // one facing outwards.
            float a = i * MathF.Tau / 12f;
            s.Box(V(5 + MathF.Cos(a) * 6.4f, 3.2f, 5 + MathF.Sin(a) * 6.4f), V(3.5f, 6.4f, 0.4f), i % 2 == 0 ? p.Cloth : p.Wall,
                Quat.Euler(0, 90f - a * 180f / MathF.PI, 0));
        }
        s.Cone(V(5, 6.2f, 5), 15.5f, 6.5f, p.Roof);
        // Narrower but taller than the cone before it, so it stays inside below and comes out
        // about 2.9 above the eaves. That gives the roof a top in a second colour without another
        // shape.
        s.Cone(V(5, 6.2f, 5), 14.8f, 6.9f, p.Wall);
        s.Box(V(5, 2.4f, -1.55f), V(3.4f, 4.8f, 0.3f), p.Door);
        s.Rod(V(5, 12.5f, 5), V(5, 16f, 5), 0.25f, p.Metal);
        s.Box(V(6.1f, 15.3f, 5), V(2.2f, 1.3f, 0.15f), p.Accent);
    }

    /// <summary>
    /// The point at is the upper edge, so a longer piece grows downwards and stays on the line.
    /// </summary>
    static void Cloth(Shapes s, V3 at, Color c, float w, float h) => s.Box(at + V(0, -h * 0.5f, 0), V(w, h, 0.15f), c);

    static void Laundry(Shapes s, FieldPalette p, bool up)
    {
        s.Rod(V(-2.5f, 0, 0), V(-2.5f, 6f, 0), 0.5f, p.WoodDark);
        s.Rod(V(12.5f, 0, 0), V(12.5f, 6f, 0), 0.5f, p.WoodDark);
        s.Rod(V(-3.2f, 5.7f, 0), V(-1.8f, 5.7f, 0), 0.35f, p.WoodDark);
        s.Rod(V(11.8f, 5.7f, 0), V(13.2f, 5.7f, 0), 0.35f, p.WoodDark);
        s.Rod(V(-2.5f, 5.5f, 0), V(12.5f, 5.5f, 0), 0.12f, p.Wall);
        var colors = new[] { p.Cloth, p.Accent2, p.Wall, p.Accent, p.Roof2 };
        int n = up ? 6 : 3;
        for (int i = 0; i < n; i++)
        {
            // The second look hangs six pieces from -0.8 to 10.2, the first three at 0.5, 4.7 and
            // 8.9, between the posts at -2.5 and 12.5.
            float x = up ? -0.8f + i * 2.2f : 0.5f + i * 4.2f;
            float h = 1.8f + (i % 2) * 1f;
            // Picks the middle one of every three pieces: number 1 in the first look, 1 and 4 in
            // the second. The wider box added below makes its sleeves.
            if (i % 3 == 1)
            {
                // A shirt: body and sleeves.
                Cloth(s, V(x, 5.4f, 0), colors[i % colors.Length], 1.8f, h);
                s.Box(V(x, 5.0f, 0), V(3f, 0.7f, 0.15f), colors[i % colors.Length]);
            }
            else
            {
                Cloth(s, V(x, 5.4f, 0), colors[i % colors.Length], 1.7f, h);
            }
        }
        if (up)
        {
            s.Cylinder(V(5f, 0, -3f), 2.6f, 1.6f, p.Wood); // basket
            s.Sphere(V(5f, 1.6f, -3f), 1.8f, p.Wall);
        }
    }

    /// <summary>
    /// The point at is the underside of the base plate. The hood starts 1.5 above it, which the
    /// two-armed lamp relies on: 5.7 + 1.5 is the arm height of 7.2.
    /// </summary>
    static void LampHead(Shapes s, FieldPalette p, V3 at)
    {
        s.BoxFoot(at, V(1.4f, 0.3f, 1.4f), p.StoneDark);
        s.Sphere(at + V(0, 0.9f, 0), 1.4f, p.Window);
        s.Cone(at + V(0, 1.5f, 0), 2f, 1.1f, p.StoneDark);
    }

    static void Lamp(Shapes s, FieldPalette p, bool up)
    {
        s.Cylinder(V(0, 0, 0), 1.6f, 0.6f, p.StoneDark);
        if (!up)
        {
            s.Rod(V(0, 0.6f, 0), V(0, 6.5f, 0), 0.45f, p.StoneDark);
            LampHead(s, p, V(0, 6.5f, 0));
            return;
        }
        s.Cylinder(V(0, 0, 0), 2.4f, 1f, p.Stone);
        s.Rod(V(0, 1f, 0), V(0, 7.6f, 0), 0.55f, p.StoneDark);
        s.Rod(V(-2.2f, 7.2f, 0), V(2.2f, 7.2f, 0), 0.35f, p.StoneDark);
        LampHead(s, p, V(-2.2f, 5.7f, 0));
        LampHead(s, p, V(2.2f, 5.7f, 0));
        s.Rod(V(-2.2f, 7.2f, 0), V(-2.2f, 6.0f, 0), 0.2f, p.StoneDark);
        s.Rod(V(2.2f, 7.2f, 0), V(2.2f, 6.0f, 0), 0.2f, p.StoneDark);
        s.Sphere(V(0, 8f, 0), 0.8f, p.Gold);
        s.Ellipsoid(V(0.7f, 2.8f, -0.3f), V(1.4f, 1.8f, 0.5f), p.Flower); // a hanging flower basket
    }

    static void Antenna(Shapes s, FieldPalette p, bool up)
    {
        float h = up ? 12f : 8.5f;
        float w = 1.8f;
        // Listed in order around the square, because the crossbars join each corner to the next
        // one; another order would draw diagonals.
        var corners = new[] { V(-w, 0, -w), V(w, 0, -w), V(w, 0, w), V(-w, 0, w) };
        foreach (var c in corners) s.Rod(c, V(c.X * 0.25f, h, c.Z * 0.25f), 0.35f, p.Metal);
        for (int band = 1; band <= (up ? 4 : 3); band++)
        {
            float t = band / (up ? 5f : 4f);
            // Follows the legs, which shrink to a quarter of their spread at the top. With three
            // bands the lowest is at t 0.25 and k 0.8125, so its corners are 1.46 from the axis,
            // right on the legs.
            float k = 1f - 0.75f * t;
            for (int i = 0; i < 4; i++)
            {
                // The corners have y 0, so scaling changes only their spread and the height is set
                // afterwards.
                var a = corners[i] * k; a.Y = h * t;
                var b = corners[(i + 1) % 4] * k; b.Y = h * t;
                s.Rod(a, b, 0.22f, i % 2 == 0 ? p.Accent2 : p.Wall);
            }
        }
        s.Rod(V(0, h, 0), V(0, h + 2.2f, 0), 0.2f, p.Metal);
        s.Sphere(V(0, h + 2.4f, 0), 0.7f, p.Roof);
        // Dish turned towards the sky and the camera.
        float dy = up ? h * 0.7f : h * 0.65f;
        s.Rod(V(0, dy, 0), V(0, dy, -1.6f), 0.25f, p.Metal);
        s.ConeAt(V(0, dy + 0.2f, -2.1f), V(up ? 4f : 3f, 0.9f, up ? 4f : 3f), p.Metal, Quat.Euler(120, 0, 0));
        s.Rod(V(0, dy + 0.2f, -2.1f), V(0, dy + 1.4f, -3.0f), 0.15f, p.StoneDark);
        if (up)
        {
            s.BoxFoot(V(3.2f, 0, 2.6f), V(2.6f, 2.4f, 2.2f), p.Wall2); // equipment hut
            s.Box(V(3.2f, 2.6f, 2.6f), V(3f, 0.3f, 2.6f), p.Roof2);
        }
    }

    /// <summary>
    /// Hangs head up around its centre: the tail is below, the eye above and towards the camera. It
    /// takes no rotation, so each fish stands upright.
    /// </summary>
    static void Fish(Shapes s, FieldPalette p, V3 at, Color body)
    {
        s.Ellipsoid(at, V(0.7f, 2f, 0.5f), body);
        s.ConeAt(at + V(0, -1.2f, 0), V(1f, 0.7f, 0.3f), body, Quat.Euler(0, 0, 0));
        s.Sphere(at + V(0, 0.55f, -0.25f), 0.18f, p.StoneDark);
    }

    static void Rack(Shapes s, FieldPalette p, float x0, float x1, int fish, Color body)
    {
        foreach (var x in new[] { x0, x1 })
        {
            s.Rod(V(x, 0, -1.4f), V(x, 5.2f, 0), 0.45f, p.WoodDark);
            s.Rod(V(x, 0, 1.4f), V(x, 5.2f, 0), 0.45f, p.WoodDark);
        }
        s.Rod(V(x0 - 0.3f, 5f, 0), V(x1 + 0.3f, 5f, 0), 0.35f, p.Wood);
        for (int i = 0; i < fish; i++)
        {
            // Keeps 1.2 free beside each frame and spreads the fish between: five from -2.5 to
            // 12.5 hang at -1.3, 1.85, 5, 8.15 and 11.3. Math.Max guards the division when there
            // is one fish.
            float x = x0 + 1.2f + i * (x1 - x0 - 2.4f) / Math.Max(1, fish - 1);
            // The string ends at 4.2, the top of the fish, which is 2 tall and centred at 3.2.
            s.Rod(V(x, 5f, 0), V(x, 4.2f, 0), 0.08f, p.StoneDark);
            Fish(s, p, V(x, 3.2f, 0), body);
        }
    }

    static void DriedFish(Shapes s, FieldPalette p, bool up)
    {
        if (!up)
        {
            Rack(s, p, -2.5f, 12.5f, 5, p.Metal);
            s.Cylinder(V(12.5f, 0, -3.2f), 1.8f, 1.4f, p.Wood);
            return;
        }
        Rack(s, p, -3f, 5.5f, 4, p.Metal);
        Rack(s, p, 5f, 13.5f, 4, p.Accent);
        s.Cylinder(V(-2.6f, 0, -3.4f), 2f, 2.4f, p.Wood); // barrel
        s.Cylinder(V(-2.6f, 0.6f, -3.4f), 2.1f, 0.25f, p.WoodDark);
        s.Cylinder(V(-2.6f, 1.7f, -3.4f), 2.1f, 0.25f, p.WoodDark);
        s.BoxFoot(V(12f, 0, -3.6f), V(2.4f, 0.9f, 1.6f), p.WoodDark);
        Fish(s, p, V(12f, 1.2f, -3.6f), p.Flame);
    }

    static void Statue(Shapes s, FieldPalette p, bool up)
    {
        var body = up ? p.Gold : p.Stone;
        float y = 0;
        if (up)
        {
            s.BoxFoot(V(0, 0, 0), V(7.6f, 0.8f, 7.6f), p.StoneDark);
            y = 0.8f;
        }
        s.BoxFoot(V(0, y, 0), V(4.6f, 1f, 4.6f), p.StoneDark);
        s.BoxFoot(V(0, y + 1f, 0), V(3.6f, 2.2f, 3.6f), p.Stone);
        // Moves y to the top of the pedestal (1 + 2.2), so the figure's feet are at 3.2, or at 4.0
        // on the extra slab. All body parts below are measured from there.
        y += 3.2f;
        // A standing figure raising one arm.
        s.Rod(V(-0.5f, y, 0), V(-0.5f, y + 2.2f, 0), 0.9f, body);
        s.Rod(V(0.5f, y, 0), V(0.5f, y + 2.2f, 0), 0.9f, body);
        s.Ellipsoid(V(0, y + 3.3f, 0), V(2.4f, 2.8f, 1.6f), body);
        s.Sphere(V(0, y + 5.3f, 0), 1.7f, body);
        s.Rod(V(-1.1f, y + 4f, 0), V(-1.6f, y + 2.4f, 0), 0.7f, body);
        s.Rod(V(1.1f, y + 4.2f, 0), V(2f, y + 6.4f, 0), 0.7f, body);
        if (up)
        {
            s.Cone(V(0, y + 6f, 0), 1.6f, 1.2f, p.Accent2); // a crown
            s.Sphere(V(2.2f, y + 6.9f, 0), 1f, p.Accent2);
            foreach (var (fx, fz) in new[] { (-3.2f, -3.2f), (3.2f, -3.2f) })
            {
                // Uses the slab height 0.8 directly, because y has already moved up to the
                // figure's feet.
                s.Cone(V(fx, 0.8f, fz), 1.2f, 1.8f, p.Leaf);
                s.Sphere(V(fx, 2.4f, fz), 0.7f, p.Flower);
            }
        }
    }
}
