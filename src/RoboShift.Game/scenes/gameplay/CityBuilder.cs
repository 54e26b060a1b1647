/*
 * Builds the city as one "City" object made of scaled primitive shapes, with colliders and combat
 * tags on the pieces that need them. Build creates the materials and two seeded random sequences,
 * then runs one step per part, from the lanes to the lamps. The block step draws building sizes,
 * colours and park trees from the first sequence in a fixed order, so a draw added, dropped or
 * moved changes what is built after it. Facade walls are only collected during that step and are
 * built together once it has finished. The steps make their pieces through Static and chain Solid
 * where a collider is wanted.
 */
using System.Collections.Immutable;
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;
using RoboShift.Game.combat;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>The one city every mode plays in: a grid of streets with lanes and crossings, blocks of buildings
/// of varied height and colour, a park, a waterfront on the south side and walls around the rest. The
/// layout is fixed (its own seed), so a level's start points and objectives always stand in the same streets.</summary>
public static class CityBuilder
{
    public const float RoadWidth = 14f;
    /// <summary>
    /// The 80 is the spacing of the roads in RoadX and RoadZ, so a block of 66 exactly fills the
    /// ground between two road edges: roads at 0 and 80 leave 7 to 73. If the spacing changes, this
    /// number has to follow.
    /// </summary>
    public const float BlockSize = 80f - RoadWidth;
    /// <summary>
    /// Centre lines in ascending order; BlockCentres takes each neighbouring pair as the two sides
    /// of a block. Both arrays have to stay above Streets, because static initialisers run in
    /// textual order and the grid would otherwise receive arrays that are not yet filled.
    /// </summary>
    public static readonly ImmutableArray<float> RoadX = [ -240, -160, -80, 0, 80, 160, 240 ];
    public static readonly ImmutableArray<float> RoadZ = [ -160, -80, 0, 80, 160, 240 ];
    /// <summary>
    /// The edges of the ground. The west, east and north walls have their inner faces on these
    /// lines, but at MinZ there is no wall: the quay begins there.
    /// </summary>
    public const float MinX = -292f, MaxX = 292f, MinZ = -212f, MaxZ = 292f;
    /// <summary>
    /// Going south from MinZ come the quay, the water and the sea wall, so these values must keep
    /// falling: depths are taken as differences such as MinZ - QuayZ (12) and would turn negative.
    /// WaterLevel is the middle of a slab 0.4 thick, which puts the surface at -1.
    /// </summary>
    public const float QuayZ = -224f, SeaWallZ = -340f, WaterLevel = -1.2f;

    /// <summary>The street grid as the road traffic reads it: the one place the traffic's road network is
    /// generated from, so the roads drawn and the roads driven stay the same.</summary>
    public static readonly StreetGrid Streets = new(RoadX, RoadZ, MinX, MaxX, MinZ, MaxZ, RoadWidth);

    /// <summary>Blocks kept for the park (centres).</summary>
    public static readonly IReadOnlyList<Vector2> ParkBlocks = [new(-40, 120), new(40, 120)];

    /// <summary>
    /// Made once per Build and passed down, so pieces of one kind share a single Material object:
    /// changing it at run time changes them all.
    /// </summary>
    private sealed class Palette
    {
        public readonly Material Asphalt = new("asphalt", Color.FromHex("#3A3F47"));
        public readonly Material Pavement = new("pavement", Color.FromHex("#A7ABB2"));
        public readonly Material Kerb = new("kerb", Color.FromHex("#C9CCD1"));
        public readonly Material Grass = new("grass", Color.FromHex("#5FA843"));
        public readonly Material DarkGrass = new("hedge", Color.FromHex("#3E7A2E"));
        public readonly Material Lane = new("lane", Color.FromHex("#F2F2EA")) { Emission = new Color(0.08f, 0.08f, 0.07f) };
        public readonly Material LaneYellow = new("lane yellow", Color.FromHex("#F3C623"));
        public readonly Material Roof = new("roof", Color.FromHex("#4A4E57"));
        public readonly Material Glass = new("windows", Color.FromHex("#27405E")) { Emission = new Color(0.06f, 0.1f, 0.16f) };
        public readonly Material LitGlass = new("lit windows", Color.FromHex("#F7D98B")) { Emission = new Color(0.35f, 0.3f, 0.15f) };
        public readonly Material Wall = new("city wall", Color.FromHex("#8C8577"));
        public readonly Material WallTop = new("city wall top", Color.FromHex("#D9534F"));
        public readonly Material Water = new("water", new Color(0.16f, 0.45f, 0.72f, 0.82f)) { Transparent = true, Emission = new Color(0.02f, 0.06f, 0.1f) };
        public readonly Material Quay = new("quay", Color.FromHex("#8A6A4A"));
        public readonly Material Trunk = new("trunk", Color.FromHex("#6B4A2F"));
        public readonly Material Leaves = new("leaves", Color.FromHex("#3F9B3A"));
        public readonly Material Leaves2 = new("leaves light", Color.FromHex("#77C04A"));
        public readonly Material Pond = new("pond", new Color(0.2f, 0.55f, 0.8f, 0.9f)) { Transparent = true };
        public readonly Material Path = new("park path", Color.FromHex("#D8C9A3"));
        public readonly Material Lamp = new("lamp", Color.FromHex("#2B2E33"));
        public readonly Material LampGlow = new("lamp glow", Color.FromHex("#FFF2C4")) { Emission = new Color(0.8f, 0.75f, 0.5f) };
        /// <summary>
        /// A building picks its entry by a random index, so reordering this list or changing its
        /// length recolours the existing city.
        /// </summary>
        public readonly Material[] Facades =
        {
            new("facade sand", Color.FromHex("#D9C7A7")), new("facade brick", Color.FromHex("#B5654A")),
            new("facade teal", Color.FromHex("#4F9C9A")), new("facade white", Color.FromHex("#E6E6E1")),
            new("facade slate", Color.FromHex("#6D7A8C")), new("facade ochre", Color.FromHex("#D69A3A")),
            new("facade rose", Color.FromHex("#C98B94")), new("facade navy", Color.FromHex("#3C4F78")),
        };
    }

    /// <summary>
    /// Returns the root that holds all the pieces. Another call builds a second complete city,
    /// since nothing here looks for an existing one.
    /// </summary>
    public static GameObject Build(World world)
    {
        var p = new Palette();
        // Reserved for the layout: only the block step and the methods it calls receive it.
        // Anything optional has to draw from the other sequence, or switching details off would
        // move and resize buildings.
        var rnd = new System.Random(20261222);
        // The dressing draws from its own sequence, so the blocks and buildings stand as they always have.
        var dressing = new System.Random(777);
        // Without a quality service in the world, the city is built with full details.
        bool details = world.GetService<QualitySettings>()?.Details ?? true;
        var facades = new CityDetails.Facades();
        var city = new GameObject(world, "City");

        // The ground the robot may land on, and the roads on it.
        var ground = Static(world, "Ground", city.Transform, PrimitiveShape.Box, p.Asphalt,
            new Vector3(0, -0.25f, (MinZ + MaxZ) * 0.5f), new Vector3(MaxX - MinX, 0.5f, MaxZ - MinZ)).Solid();
        // The slab is 0.5 thick and centred at -0.25, so its top lies at height 0, the level the
        // heights of the other pieces are measured from.
        ground.Tag = CombatTags.City;

        BuildLanes(world, city.Transform, p);
        BuildCrossings(world, city.Transform, p);
        BuildBlocks(world, city.Transform, p, rnd, facades, dressing, details);
        BuildWaterfront(world, city.Transform, p);
        BuildWalls(world, city.Transform, p);
        BuildLamps(world, city.Transform, p);
        // Has to come after BuildBlocks, which hands over the walls one building at a time; until
        // this call the building bodies have colliders but no visible walls.
        facades.Build(world, city.Transform);
        CityDetails.TrafficLights(world, city.Transform, RoadX, RoadZ, RoadWidth);
        if (details) CityDetails.ParkedCars(world, city.Transform, MinX, MaxX, (MinZ + QuayZ) * 0.5f - 1f, dressing);
        return city;
    }

    /// <summary>Block centres between the roads (inside the walls).</summary>
    public static IEnumerable<Vector2> BlockCentres()
    {
        // Gives 6 by 5 centres, column by column from the west, then the 6 of the southern row.
        // The order matters beyond this method, because BuildBlocks consumes random numbers block
        // by block.
        for (int i = 0; i + 1 < RoadX.Length; i++)
            for (int j = 0; j + 1 < RoadZ.Length; j++)
                yield return new Vector2((RoadX[i] + RoadX[i + 1]) * 0.5f, (RoadZ[j] + RoadZ[j + 1]) * 0.5f);
        // The row between the southern road and the quay.
        for (int i = 0; i + 1 < RoadX.Length; i++) yield return new Vector2((RoadX[i] + RoadX[i + 1]) * 0.5f, -192f);
    }

    /// <summary>
    /// Matches within a distance of 1, not exactly. An entry in ParkBlocks that lies on no block
    /// centre has no effect, and that block gets buildings as usual.
    /// </summary>
    private static bool IsPark(Vector2 c) => ParkBlocks.Any(b => Vector2.DistanceSquared(b, c) < 1f);

    private static void BuildLanes(World world, Transform parent, Palette p)
    {
        var lanes = new GameObject(world, "Lanes", parent);
        const float dash = 5f, gap = 7f;
        // A dash starts every 12 units and is placed by its middle, hence the half dash added to
        // z. NearRoad is asked about its start only: at the road on -160, the dash starting at
        // -172 is kept and ends at -167, exactly on that road's edge.
        foreach (float x in RoadX)
            for (float z = MinZ + 4; z < MaxZ - 4; z += dash + gap)
                if (!NearRoad(z, RoadZ)) Static(world, "Lane", lanes.Transform, PrimitiveShape.Box, p.Lane, new Vector3(x, 0.02f, z + dash * 0.5f), new Vector3(0.35f, 0.04f, dash));
        foreach (float z in RoadZ)
            for (float x = MinX + 4; x < MaxX - 4; x += dash + gap)
                if (!NearRoad(x, RoadX)) Static(world, "Lane", lanes.Transform, PrimitiveShape.Box, p.Lane, new Vector3(x + dash * 0.5f, 0.02f, z), new Vector3(dash, 0.04f, 0.35f));
        // The coast road along the quay has a solid yellow middle line.
        Static(world, "Coast Line", lanes.Transform, PrimitiveShape.Box, p.LaneYellow, new Vector3(0, 0.02f, -212f + 6f), new Vector3(MaxX - MinX - 8f, 0.04f, 0.3f));
    }

    /// <summary>
    /// True within 11 units of a road's centre line: half the road (7) plus 4 more for the crossing
    /// beside it.
    /// </summary>
    private static bool NearRoad(float v, ImmutableArray<float> roads)
    {
        foreach (float r in roads) if (MathF.Abs(v - r) < RoadWidth * 0.5f + 4f) return true;
        return false;
    }

    private static void BuildCrossings(World world, Transform parent, Palette p)
    {
        var crossings = new GameObject(world, "Crossings", parent);
        // Middle of a crossing, measured from the junction's centre. With stripes 3.2 long it
        // covers 7.6 to 10.8, just outside the 7 that the crossing road takes up.
        float edge = RoadWidth * 0.5f + 2.2f;
        foreach (float x in RoadX)
            foreach (float z in RoadZ)
                for (int s = -2; s <= 2; s++)
                {
                    // Five stripes at -4.8, -2.4, 0, 2.4 and 4.8, each 1.2 wide with equal gaps,
                    // reach 5.4 to either side and so stay within the road's half width of 7.
                    float o = s * 2.4f;
                    // Stripes top out at 0.05 and lane dashes at 0.04, so where a dash runs under
                    // a crossing the two surfaces do not flicker against each other.
                    Static(world, "Zebra", crossings.Transform, PrimitiveShape.Box, p.Lane, new Vector3(x + o, 0.025f, z + edge), new Vector3(1.2f, 0.05f, 3.2f));
                    Static(world, "Zebra", crossings.Transform, PrimitiveShape.Box, p.Lane, new Vector3(x + o, 0.025f, z - edge), new Vector3(1.2f, 0.05f, 3.2f));
                    Static(world, "Zebra", crossings.Transform, PrimitiveShape.Box, p.Lane, new Vector3(x + edge, 0.025f, z + o), new Vector3(3.2f, 0.05f, 1.2f));
                    Static(world, "Zebra", crossings.Transform, PrimitiveShape.Box, p.Lane, new Vector3(x - edge, 0.025f, z + o), new Vector3(3.2f, 0.05f, 1.2f));
                }
    }

    private static void BuildBlocks(World world, Transform parent, Palette p, System.Random rnd, CityDetails.Facades facades, System.Random dressing, bool details)
    {
        var blocks = new GameObject(world, "Blocks", parent);
        foreach (var c in BlockCentres())
        {
            // Picks out the row at -192 by its position; the next row north lies at -120. Its
            // blocks are only 26 deep, with one row of buildings instead of two.
            bool southRow = c.Y < -180f;
            float depth = southRow ? 26f : BlockSize;
            var block = new GameObject(world, "Block", blocks.Transform);
            block.Transform.Position = new Vector3(c.X, 0, c.Y);
            // A park takes the whole block, so pavement, verges and buildings are skipped. It
            // still draws from the layout sequence, for its trees.
            if (IsPark(c)) { BuildPark(world, block.Transform, p, rnd); continue; }

            var walk = Static(world, "Pavement", block.Transform, PrimitiveShape.Box, p.Pavement, new Vector3(0, 0.15f, 0), new Vector3(BlockSize, 0.3f, depth)).Solid();
            walk.Tag = CombatTags.City;
            // Grass verges beside the roads on the north and south sides of the block.
            for (int side = -1; side <= 1; side += 2)
            {
                // The verge is a trigger, so it marks grass without being an obstacle; the solid
                // surface underfoot remains the pavement.
                var verge = Static(world, "Verge", block.Transform, PrimitiveShape.Box, p.Grass,
                    new Vector3(0, 0.32f, side * (depth * 0.5f - 1.6f)), new Vector3(BlockSize - 6f, 0.06f, 2.6f)).Solid(trigger: true);
                verge.Tag = CombatTags.GrassArea;
            }

            if (details) CityDetails.Furnish(world, block.Transform, BlockSize, depth, dressing);
            int rows = southRow ? 1 : 2;
            float cell = BlockSize / 2f;
            // Falls from 1 at the point (0, 40) to 0 at 260 units away. The block at (40, 40) gets
            // about 0.85, so its buildings can reach nearly 77 high, while those at the far
            // corners stay between 8 and 30.
            float downtown = 1f - Math.Clamp(new Vector2(c.X, c.Y - 40f).Length() / 260f, 0f, 1f);
            for (int bx = 0; bx < 2; bx++)
                for (int bz = 0; bz < rows; bz++)
                {
                    // Sizes stay below 24 in a cell of 33, which leaves at least 9 between
                    // neighbours and keeps the walls off the verges. The southern row takes a
                    // fixed depth and draws one number fewer.
                    float w = 16f + (float)rnd.NextDouble() * 8f, d = southRow ? 14f : 16f + (float)rnd.NextDouble() * 8f;
                    float h = 8f + (float)rnd.NextDouble() * 22f + downtown * (float)rnd.NextDouble() * 55f;
                    var pos = new Vector3((bx - 0.5f) * cell, 0.3f, southRow ? 0f : (bz - 0.5f) * cell);
                    // Signs of the sides facing away from the block's middle, x first and then z.
                    // The single southern row always faces north, towards the road and away from
                    // the quay.
                    var outward = new Vector2(bx == 0 ? -1f : 1f, southRow ? 1f : (bz == 0 ? -1f : 1f));
                    BuildBuilding(world, block.Transform, p, rnd, pos, new Vector3(w, h, d), facades, dressing, outward, details);
                }
        }
    }

    private static void BuildBuilding(World world, Transform parent, Palette p, System.Random rnd, Vector3 basePos, Vector3 size,
        CityDetails.Facades facades, System.Random dressing, Vector2 outward, bool details)
    {
        var b = new GameObject(world, "Building", parent);
        b.Transform.LocalPosition = basePos;
        var facade = p.Facades[rnd.Next(p.Facades.Length)];
        // The body stays solid where it always stood; its walls are drawn with every other wall of its colour,
        // windows and all, in one textured mesh.
        var body = Static(world, "Body", b.Transform, PrimitiveShape.Box, facade, new Vector3(0, size.Y * 0.5f, 0), size).Solid();
        // Switches off the renderer only; the box collider is a component of its own and keeps
        // working.
        body.Enabled = false;
        // The position is a plain sum in world space, so it is right only while blocks are neither
        // rotated nor scaled.
        facades.Add(facade, parent.Position + basePos + new Vector3(0, size.Y * 0.5f, 0), size);
        Static(world, "Roof", b.Transform, PrimitiveShape.Box, p.Roof, new Vector3(0, size.Y + 0.4f, 0), new Vector3(size.X + 0.6f, 0.8f, size.Z + 0.6f)).Solid();
        // The old window bands drew from the layout's sequence: keep drawing so every later building is unchanged.
        for (float y = 3.2f; y < size.Y - 1.5f; y += 4f) rnd.Next(6);
        CityDetails.Dress(world, b.Transform, facade, size, outward, dressing, details);
        // The cylinder is 7 tall and starts 0.5 above the walls, inside the roof slab, so no gap
        // shows beneath it.
        if (size.Y > 40f)
            Static(world, "Antenna", b.Transform, PrimitiveShape.Cylinder, p.Lamp, new Vector3(0, size.Y + 4f, 0), new Vector3(0.4f, 3.5f, 0.4f));
    }

    private static void BuildPark(World world, Transform block, Palette p, System.Random rnd)
    {
        block.GameObject.Name = "Park";
        var lawn = Static(world, "Lawn", block, PrimitiveShape.Box, p.Grass, new Vector3(0, 0.15f, 0), new Vector3(BlockSize, 0.3f, BlockSize)).Solid();
        lawn.Tag = CombatTags.GrassArea;
        Static(world, "Path", block, PrimitiveShape.Box, p.Path, new Vector3(0, 0.32f, 0), new Vector3(BlockSize, 0.05f, 4f));
        Static(world, "Path", block, PrimitiveShape.Box, p.Path, new Vector3(0, 0.32f, 0), new Vector3(4f, 0.05f, BlockSize));
        Static(world, "Pond", block, PrimitiveShape.Cylinder, p.Pond, new Vector3(14f, 0.3f, -14f), new Vector3(16f, 0.06f, 12f));
        // These are 14 attempts, not 14 trees. A rejected spot uses two random numbers and a
        // planted one three, so changing the count or the test below also alters the buildings of
        // later blocks.
        for (int i = 0; i < 14; i++)
        {
            float x = ((float)rnd.NextDouble() - 0.5f) * (BlockSize - 8f), z = ((float)rnd.NextDouble() - 0.5f) * (BlockSize - 8f);
            // Gives up the whole quarter around the pond, not just its outline.
            if (MathF.Abs(x) < 4f || MathF.Abs(z) < 4f || (x > 4f && z < -4f)) continue; // off the paths and the pond
            float h = 3f + (float)rnd.NextDouble() * 3f;
            // Cylinders are two units tall, so half of h as the scale gives a trunk of height h
            // standing on the lawn at 0.3. The crown reaches 0.4 below its top to hide the joint,
            // and has no collider.
            Static(world, "Trunk", block, PrimitiveShape.Cylinder, p.Trunk, new Vector3(x, 0.3f + h * 0.5f, z), new Vector3(0.6f, h * 0.5f, 0.6f)).Solid();
            Static(world, "Crown", block, PrimitiveShape.Sphere, i % 2 == 0 ? p.Leaves : p.Leaves2, new Vector3(x, 0.3f + h + 1.6f, z), new Vector3(4.2f, 4f, 4.2f));
        }
        for (int side = -1; side <= 1; side += 2)
            Static(world, "Hedge", block, PrimitiveShape.Box, p.DarkGrass, new Vector3(side * (BlockSize * 0.5f - 1f), 0.9f, 0), new Vector3(1.4f, 1.2f, BlockSize - 10f)).Solid();
    }

    private static void BuildWaterfront(World world, Transform parent, Palette p)
    {
        var front = new GameObject(world, "Waterfront", parent);
        var quay = Static(world, "Quay", front.Transform, PrimitiveShape.Box, p.Quay, new Vector3(0, -0.2f, (MinZ + QuayZ) * 0.5f), new Vector3(MaxX - MinX, 0.6f, MinZ - QuayZ)).Solid();
        quay.Tag = CombatTags.City;
        Static(world, "Quay Wall", front.Transform, PrimitiveShape.Box, p.Wall, new Vector3(0, -2.2f, QuayZ - 0.5f), new Vector3(MaxX - MinX, 4f, 1f)).Solid();
        for (float x = MinX + 6f; x < MaxX - 4f; x += 8f)
            Static(world, "Bollard", front.Transform, PrimitiveShape.Cylinder, p.Lamp, new Vector3(x, 0.6f, QuayZ + 0.8f), new Vector3(0.5f, 0.5f, 0.5f));
        // The collider is no trigger, so the surface holds up whatever lands on it.
        var water = Static(world, "Water", front.Transform, PrimitiveShape.Box, p.Water, new Vector3(0, WaterLevel, (QuayZ + SeaWallZ) * 0.5f), new Vector3(MaxX - MinX + 200f, 0.4f, QuayZ - SeaWallZ)).Solid();
        water.IsStatic = false; // the water's texture scrolls
        Static(world, "Sea Bed", front.Transform, PrimitiveShape.Box, p.Asphalt, new Vector3(0, -6f, (QuayZ + SeaWallZ) * 0.5f), new Vector3(MaxX - MinX + 200f, 0.5f, QuayZ - SeaWallZ)).Solid();
    }

    private static void BuildWalls(World world, Transform parent, Palette p)
    {
        var walls = new GameObject(world, "Boundary Walls", parent);
        const float h = 7f, t = 2f;
        float midZ = (SeaWallZ + MaxZ) * 0.5f, lenZ = MaxZ - SeaWallZ;
        // The side walls run from 4.5 below ground to 5.5 above and along the whole length to the
        // sea wall, so they also close off the water at both ends.
        Wall(world, walls.Transform, p, "West Wall", new Vector3(MinX - t * 0.5f, h * 0.5f - 3f, midZ), new Vector3(t, h + 3f, lenZ));
        Wall(world, walls.Transform, p, "East Wall", new Vector3(MaxX + t * 0.5f, h * 0.5f - 3f, midZ), new Vector3(t, h + 3f, lenZ));
        // Longer by one wall thickness at each end, to close the corners with the side walls.
        Wall(world, walls.Transform, p, "North Wall", new Vector3(0, h * 0.5f, MaxZ + t * 0.5f), new Vector3(MaxX - MinX + 2 * t, h, t));
        Wall(world, walls.Transform, p, "Sea Wall", new Vector3(0, 0.5f, SeaWallZ - t * 0.5f), new Vector3(MaxX - MinX + 2 * t, 4f, t));
    }

    private static void Wall(World world, Transform parent, Palette p, string name, Vector3 pos, Vector3 size)
    {
        var w = Static(world, name, parent, PrimitiveShape.Box, p.Wall, pos, size).Solid();
        w.GameObject.Tag = CombatTags.Boundary;
        // The coloured cap is only drawn; collider and boundary tag belong to the wall below it.
        Static(world, name + " Top", parent, PrimitiveShape.Box, p.WallTop, pos + new Vector3(0, size.Y * 0.5f + 0.2f, 0), new Vector3(size.X + 0.2f, 0.4f, size.Z + 0.2f));
    }

    private static void BuildLamps(World world, Transform parent, Palette p)
    {
        var lamps = new GameObject(world, "Street Lamps", parent);
        foreach (float x in RoadX)
            foreach (float z in RoadZ)
            {
                // The north-east corner of each junction, 1.2 in from both road edges.
                var at = new Vector3(x + RoadWidth * 0.5f + 1.2f, 0, z + RoadWidth * 0.5f + 1.2f);
                Static(world, "Lamp Post", lamps.Transform, PrimitiveShape.Cylinder, p.Lamp, at + new Vector3(0, 3f, 0), new Vector3(0.3f, 3f, 0.3f)).Solid();
                Static(world, "Lamp", lamps.Transform, PrimitiveShape.Sphere, p.LampGlow, at + new Vector3(0, 6.2f, 0), new Vector3(0.8f, 0.8f, 0.8f));
            }
    }

    /// <summary>Gives a piece of the city a box the size of its shape: solid, or a trigger volume.</summary>
    private static MeshRenderer Solid(this MeshRenderer r, bool trigger = false)
    {
        // The collider takes on the object's scale, so its size is given in the shape's own units:
        // a lamp post scaled (0.3, 3, 0.3) gets a box 6 tall. Shape must be set before this runs,
        // as Static does.
        var box = r.GameObject.AddComponent<BoxCollider>();
        if (r.Shape == PrimitiveShape.Cylinder) box.Size = new Vector3(1f, 2f, 1f); // cylinders stand two units tall
        box.IsTrigger = trigger;
        return r;
    }

    private static MeshRenderer Static(World world, string name, Transform parent, PrimitiveShape shape, Material m, Vector3 localPos, Vector3 size)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = localPos;
        // The size becomes the object's scale, which children would inherit. Buildings and groups
        // are therefore plain unscaled objects, with the pieces placed side by side under them.
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = m;
        r.IsStatic = true;
        return r;
    }

}
