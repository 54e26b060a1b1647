using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.scenes.gameplay;

/// <summary>
/// The city's finish, on top of the street grid and the blocks (which it never moves): facades with rows of
/// windows in three styles (glass offices, apartments with sills, brick walk-ups), shop fronts with awnings
/// and lit signs on the ground floor, ledges, rooftop plant, water tanks and billboards, and the street
/// furniture (benches, bins, hydrants, traffic lights, trees in planters, parked cars on the quay); the clouds are
/// painted on the sky by the renderer (the play scene's cloud cover).
/// Facades of one colour are one textured mesh (one draw for all of them); the rest is static scenery the
/// renderer merges. At the low quality preset the furniture and rooftop clutter are left out.
/// </summary>
public static class CityDetails
{
    /// <summary>One building's walls, collected while the blocks are built and drawn together at the end.</summary>
    public sealed class Facades
    {
        private readonly Dictionary<Material, List<(Vector3 Centre, Vector3 Size)>> walls = new();
        public void Add(Material facade, Vector3 centre, Vector3 size)
        {
            if (!walls.TryGetValue(facade, out var list)) walls[facade] = list = new();
            list.Add((centre, size));
        }

        /// <summary>One object per facade colour with the windows textured on; returns how many.</summary>
        public int Build(World world, Transform parent)
        {
            int n = 0;
            foreach (var (facade, list) in walls)
            {
                var go = new GameObject(world, $"Facades {facade.Name}", parent);
                var r = go.AddComponent<MeshRenderer>();
                r.Shape = PrimitiveShape.Custom;
                r.IsStatic = true;
                r.Mesh = FacadeMesh(list);
                r.Material = new Material($"{facade.Name} windows", facade.Color) { Texture = WindowTexture(StyleOf(facade)) };
                n++;
            }
            return n;
        }
    }

    public enum Style { Office, Apartment, Brick }

    private static Style StyleOf(Material facade) => facade.Name switch
    {
        "facade brick" or "facade rose" => Style.Brick,
        "facade slate" or "facade navy" or "facade teal" => Style.Office,
        _ => Style.Apartment,
    };

    public const float Bay = 3.5f, Floor = 4f;

    /// <summary>Boxes with their side walls mapped so one texture tile (two bays by two floors) repeats along
    /// the wall at a fixed size, whatever the building's size; the roof takes the plain wall colour.</summary>
    private static Mesh FacadeMesh(List<(Vector3 Centre, Vector3 Size)> boxes)
    {
        int quads = boxes.Count * 5;
        var v = new Vector3[quads * 4];
        var nrm = new Vector3[quads * 4];
        var uv = new Vector2[quads * 4];
        var idx = new int[quads * 6];
        int q = 0;
        foreach (var (c, s) in boxes)
        {
            var h = s * 0.5f;
            // Four sides: outward normal, the horizontal axis along the wall, its length.
            Side(c + new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitX, s.X, s.Y);
            Side(c + new Vector3(0, 0, h.Z), Vector3.UnitZ, -Vector3.UnitX, s.X, s.Y);
            Side(c + new Vector3(-h.X, 0, 0), -Vector3.UnitX, -Vector3.UnitZ, s.Z, s.Y);
            Side(c + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitZ, s.Z, s.Y);
            // The roof: every corner at a plain wall pixel.
            var top = c + new Vector3(0, h.Y, 0);
            Quad(top + new Vector3(-h.X, 0, -h.Z), top + new Vector3(h.X, 0, -h.Z), top + new Vector3(h.X, 0, h.Z), top + new Vector3(-h.X, 0, h.Z),
                Vector3.UnitY, new Vector2(0.01f, 0.01f), new Vector2(0.01f, 0.01f));
        }
        return new Mesh { Name = "facades", Vertices = v, Normals = nrm, UVs = uv, Indices = idx };

        void Side(Vector3 centre, Vector3 n, Vector3 along, float length, float height)
        {
            var a = along * length * 0.5f;
            var up = new Vector3(0, height * 0.5f, 0);
            float u = MathF.Max(1f, MathF.Round(length / Bay)) / 2f, w = height / Floor / 2f;
            // Bottom-left, bottom-right, top-right, top-left seen from outside; the tile's top row is at the roof.
            Quad(centre - a - up, centre + a - up, centre + a + up, centre - a + up, n, new Vector2(0f, w), new Vector2(u, 0f));
        }

        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n, Vector2 uvBottomLeft, Vector2 uvTopRight)
        {
            int b = q * 4;
            v[b] = p0; v[b + 1] = p1; v[b + 2] = p2; v[b + 3] = p3;
            nrm[b] = nrm[b + 1] = nrm[b + 2] = nrm[b + 3] = n;
            uv[b] = uvBottomLeft; uv[b + 1] = new Vector2(uvTopRight.X, uvBottomLeft.Y);
            uv[b + 2] = uvTopRight; uv[b + 3] = new Vector2(uvBottomLeft.X, uvTopRight.Y);
            // Wound to face along n, as the primitive boxes are.
            var cross = Vector3.Cross(p1 - p0, p2 - p0);
            int i = q * 6;
            if (Vector3.Dot(cross, n) >= 0) { idx[i] = b; idx[i + 1] = b + 1; idx[i + 2] = b + 2; idx[i + 3] = b; idx[i + 4] = b + 2; idx[i + 5] = b + 3; }
            else { idx[i] = b; idx[i + 1] = b + 2; idx[i + 2] = b + 1; idx[i + 3] = b; idx[i + 4] = b + 3; idx[i + 5] = b + 2; }
            q++;
        }
    }

    private static readonly Dictionary<Style, Texture> textures = new();

    /// <summary>A tile of two bays by two floors, white where the wall takes the facade colour: glass, sills,
    /// frames and here and there a lit window.</summary>
    public static Texture WindowTexture(Style style)
    {
        lock (textures)
        {
            if (textures.TryGetValue(style, out var done)) return done;
            const int n = 64, cell = 32;
            var t = new Texture($"windows {style}", n, n);
            var rnd = new System.Random(7 + (int)style);
            for (int cy = 0; cy < 2; cy++)
                for (int cx = 0; cx < 2; cx++)
                {
                    bool lit = rnd.Next(5) == 0;
                    for (int y = 0; y < cell; y++)
                        for (int x = 0; x < cell; x++)
                        {
                            var (r, g, b) = Pixel(style, x, y, lit);
                            int i = (((cy * cell + y) * n) + cx * cell + x) * 4;
                            t.Pixels[i] = (byte)(r * 255f); t.Pixels[i + 1] = (byte)(g * 255f); t.Pixels[i + 2] = (byte)(b * 255f); t.Pixels[i + 3] = 255;
                        }
                }
            textures[style] = t;
            return t;
        }
    }

    private static (float, float, float) Pixel(Style style, int x, int y, bool lit)
    {
        // y = 0 is the top of the cell.
        (int x0, int x1, int y0, int y1) = style switch
        {
            Style.Office => (2, 30, 3, 27),
            Style.Brick => (8, 24, 7, 25),
            _ => (6, 26, 6, 23),
        };
        bool glass = x >= x0 && x < x1 && y >= y0 && y < y1;
        if (glass)
        {
            if (lit) return (1f, 0.88f, 0.55f);
            // Sky reflected in the upper panes, darker below; a mullion splits the office glass.
            if (style == Style.Office && (x == 16 || x == 15)) return (0.55f, 0.58f, 0.62f);
            float k = 1f - (y - y0) / (float)(y1 - y0);
            return (0.16f + 0.2f * k, 0.24f + 0.24f * k, 0.34f + 0.28f * k);
        }
        bool sill = style != Style.Office && y >= y1 && y < y1 + 2 && x >= x0 - 2 && x < x1 + 2;
        if (sill) return (0.92f, 0.92f, 0.9f);
        if (style == Style.Brick)
        {
            // Courses of brick: darker mortar lines.
            bool mortar = y % 4 == 3 || (x + (y / 4 % 2) * 4) % 8 == 0;
            return mortar ? (0.72f, 0.7f, 0.68f) : (1f, 1f, 1f);
        }
        if (style == Style.Office && (y == 30 || y == 31)) return (0.8f, 0.82f, 0.86f); // floor band
        return (1f, 1f, 1f);
    }

    // ---- the dressing: shop fronts, ledges, roofs, street furniture, parked cars ----

    private static readonly Material ShopGlass = new("shop glass", Color.FromHex("#1F3B4A")) { Emission = new Color(0.05f, 0.09f, 0.1f) };
    private static readonly Material Ledge = new("ledge", Color.FromHex("#D9D6CE"));
    private static readonly Material Plant = new("roof plant", Color.FromHex("#9AA0A8"));
    private static readonly Material Tank = new("water tank", Color.FromHex("#7A5A3C"));
    private static readonly Material Metal = new("street metal", Color.FromHex("#2E3238"));
    private static readonly Material Wood = new("bench wood", Color.FromHex("#9A6B3E"));
    private static readonly Material Hydrant = new("hydrant", Color.FromHex("#D2332B"));
    private static readonly Material Planter = new("planter", Color.FromHex("#B9B2A4"));
    private static readonly Material Trunk = new("street tree trunk", Color.FromHex("#6B4A2F"));
    private static readonly Material[] Crowns = { new("street tree", Color.FromHex("#3F9B3A")), new("street tree light", Color.FromHex("#6DB845")) };
    private static readonly Material Tyre = new("tyre", Color.FromHex("#1B1C1F"));
    private static readonly Material CarGlass = new("car glass", Color.FromHex("#22303F")) { Emission = new Color(0.04f, 0.06f, 0.09f) };
    private static readonly Material[] Awnings =
    {
        new("awning red", Color.FromHex("#C8423A")), new("awning green", Color.FromHex("#2F8F5B")),
        new("awning blue", Color.FromHex("#2F6FB5")), new("awning orange", Color.FromHex("#E08A2E")), new("awning cream", Color.FromHex("#E8DDC0")),
    };
    private static readonly Material[] Signs =
    {
        new("sign pink", Color.FromHex("#FF4F9A")) { Emission = new Color(0.55f, 0.15f, 0.32f) },
        new("sign cyan", Color.FromHex("#3FE0FF")) { Emission = new Color(0.12f, 0.45f, 0.55f) },
        new("sign yellow", Color.FromHex("#FFD23F")) { Emission = new Color(0.5f, 0.42f, 0.1f) },
        new("sign white", Color.FromHex("#F4F4F4")) { Emission = new Color(0.45f, 0.45f, 0.45f) },
        new("sign lime", Color.FromHex("#9CFF57")) { Emission = new Color(0.3f, 0.5f, 0.15f) },
    };
    private static readonly Material[] CarPaints =
    {
        new("parked red", Color.FromHex("#B8322C")), new("parked white", Color.FromHex("#E9E9E6")), new("parked black", Color.FromHex("#26282C")),
        new("parked blue", Color.FromHex("#2C5FA8")), new("parked silver", Color.FromHex("#A9AEB5")), new("parked yellow", Color.FromHex("#E3B52B")),
    };
    private static readonly Material[] Lights =
    {
        new("signal red", Color.FromHex("#FF3B30")) { Emission = new Color(0.7f, 0.1f, 0.08f) },
        new("signal amber", Color.FromHex("#FFB020")) { Emission = new Color(0.2f, 0.12f, 0.02f) },
        new("signal green", Color.FromHex("#2EE86A")) { Emission = new Color(0.05f, 0.22f, 0.08f) },
    };

    /// <summary>The ground floor, ledges and roof of one building. <paramref name="outward"/> says which sides
    /// face the streets round its block (−1 or 1 on each axis).</summary>
    public static void Dress(World world, Transform building, Material facade, Vector3 size, Vector2 outward, System.Random rnd, bool details)
    {
        var style = StyleOf(facade);
        // Shop fronts: dark glass all round the ground floor, an awning and a lit sign on each street side.
        Box(world, building, "Shop Front", ShopGlass, new Vector3(0, 1.8f, 0), new Vector3(size.X + 0.3f, 3.2f, size.Z + 0.3f), detail: false);
        for (int axis = 0; axis < 2; axis++)
        {
            float sign = axis == 0 ? outward.X : outward.Y;
            float along = axis == 0 ? size.Z : size.X, half = (axis == 0 ? size.X : size.Z) * 0.5f;
            Vector3 Out(float d, float y) => axis == 0 ? new Vector3(sign * (half + d), y, 0) : new Vector3(0, y, sign * (half + d));
            Vector3 Span(float l, float h, float t) => axis == 0 ? new Vector3(t, h, l) : new Vector3(l, h, t);
            Box(world, building, "Awning", Awnings[rnd.Next(Awnings.Length)], Out(0.9f, 3.75f), Span(along * 0.82f, 0.22f, 1.8f), detail: false);
            Box(world, building, "Shop Sign", Signs[rnd.Next(Signs.Length)], Out(0.2f, 4.55f), Span(along * (0.35f + 0.25f * (float)rnd.NextDouble()), 0.85f, 0.18f), detail: false);
        }
        if (style != Style.Office)
            for (float y = Floor * 3f; y < size.Y - 2f; y += Floor * 3f)
                Box(world, building, "Ledge", Ledge, new Vector3(0, y - 0.35f, 0), new Vector3(size.X + 0.5f, 0.28f, size.Z + 0.5f), detail: false);
        else
            Box(world, building, "Crown", Ledge, new Vector3(0, size.Y - 0.3f, 0), new Vector3(size.X + 0.35f, 0.6f, size.Z + 0.35f), detail: false);
        if (!details) return;
        float roof = size.Y + 0.8f;
        Box(world, building, "Roof Plant", Plant, new Vector3(-size.X * 0.22f, roof + 0.5f, size.Z * 0.18f), new Vector3(2.2f, 1f, 1.6f));
        Box(world, building, "Roof Plant", Plant, new Vector3(size.X * 0.2f, roof + 0.4f, -size.Z * 0.25f), new Vector3(1.4f, 0.8f, 1.4f));
        if (style != Style.Office && rnd.Next(2) == 0)
        {
            Shape(world, building, "Water Tank", PrimitiveShape.Cylinder, Tank, new Vector3(size.X * 0.2f, roof + 2.2f, size.Z * 0.2f), new Vector3(2.4f, 1.2f, 2.4f));
            for (int l = 0; l < 4; l++)
                Box(world, building, "Tank Leg", Metal, new Vector3(size.X * 0.2f + ((l & 1) * 2 - 1) * 0.8f, roof + 0.5f, size.Z * 0.2f + ((l >> 1) * 2 - 1) * 0.8f), new Vector3(0.15f, 1f, 0.15f));
        }
        if (size.Y < 18f && rnd.Next(3) == 0)
        {
            // A billboard on the roof of a low building, facing the street on its X side.
            var at = new Vector3(outward.X * size.X * 0.25f, roof + 3.4f, 0);
            Box(world, building, "Billboard", Signs[rnd.Next(Signs.Length)], at, new Vector3(0.3f, 3.2f, size.Z * 0.6f), detail: false);
            Box(world, building, "Billboard Frame", Metal, at - new Vector3(0, 2.1f, 0), new Vector3(0.25f, 1f, size.Z * 0.4f), detail: false);
        }
    }

    /// <summary>How far in from the kerb the benches, bins and hydrants stand: by the kerb, clear of the walking
    /// line two metres in, so the pedestrians walk past them.</summary>
    public const float FurnitureFromKerb = 0.6f;

    /// <summary>Benches, bins and hydrants along the pavements of a block, trees on its verges, and a planter
    /// tree on each corner-free side. The bench, bin and hydrant are solid (the robot and a car are stopped by
    /// them; they are static, so no trigger looks at them).</summary>
    public static void Furnish(World world, Transform block, float width, float depth, System.Random rnd)
    {
        float hx = width * 0.5f - 1.3f, hz = depth * 0.5f - 1.6f;
        // East and west pavements: a bench, a bin and a hydrant by the kerb, and a tree in a planter.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * hx, kerb = side * (width * 0.5f - FurnitureFromKerb);
            Bench(world, block, new Vector3(kerb, 0.3f, -8f), side > 0 ? 90f : -90f);
            Solid(Shape(world, block, "Bin", PrimitiveShape.Cylinder, Metal, new Vector3(kerb, 0.8f, -4.5f), new Vector3(0.6f, 0.5f, 0.6f)));
            Solid(Shape(world, block, "Hydrant", PrimitiveShape.Cylinder, Hydrant, new Vector3(kerb, 0.7f, 9f), new Vector3(0.35f, 0.4f, 0.35f)));
            Shape(world, block, "Hydrant Cap", PrimitiveShape.Sphere, Hydrant, new Vector3(kerb, 1.15f, 9f), new Vector3(0.38f, 0.3f, 0.38f));
            for (int k = -1; k <= 1; k += 2)
                Tree(world, block, new Vector3(x, 0.3f, k * 18f), rnd, planter: true);
        }
        // North and south: trees along the grass verges.
        for (int side = -1; side <= 1; side += 2)
            for (float x = -width * 0.5f + 10f; x < width * 0.5f - 8f; x += 12f)
                Tree(world, block, new Vector3(x, 0.35f, side * hz), rnd, planter: false);
    }

    private static void Bench(World world, Transform parent, Vector3 at, float yaw)
    {
        var b = new GameObject(world, "Bench", parent);
        b.Transform.LocalPosition = at;
        b.Transform.LocalRotation = Quat.Euler(0, yaw, 0);
        Box(world, b.Transform, "Seat", Wood, new Vector3(0, 0.5f, 0), new Vector3(2.2f, 0.12f, 0.6f));
        Box(world, b.Transform, "Back", Wood, new Vector3(0, 0.9f, -0.28f), new Vector3(2.2f, 0.45f, 0.08f));
        Box(world, b.Transform, "Leg", Metal, new Vector3(-0.9f, 0.25f, 0), new Vector3(0.1f, 0.5f, 0.55f));
        Box(world, b.Transform, "Leg", Metal, new Vector3(0.9f, 0.25f, 0), new Vector3(0.1f, 0.5f, 0.55f));
        // One box round seat, back and legs.
        var box = b.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.2f, 1.15f, 0.64f);
        box.Center = new Vector3(0f, 0.575f, -0.01f);
    }

    /// <summary>A cylinder part made solid: a box round it (a unit cylinder stands two units tall).</summary>
    private static void Solid(MeshRenderer cylinder) => cylinder.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);

    private static void Tree(World world, Transform parent, Vector3 at, System.Random rnd, bool planter)
    {
        float h = 2.6f + (float)rnd.NextDouble() * 1.6f;
        if (planter) Box(world, parent, "Planter", Planter, at + new Vector3(0, 0.3f, 0), new Vector3(1.6f, 0.6f, 1.6f));
        // Trees stay in view however far: a green crown popping out of a long street would show.
        var trunk = Shape(world, parent, "Street Tree", PrimitiveShape.Cylinder, Trunk, at + new Vector3(0, h * 0.5f, 0), new Vector3(0.35f, h * 0.5f, 0.35f), detail: false);
        var box = trunk.GameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 1f);
        float r = 2.2f + (float)rnd.NextDouble() * 1.2f;
        Shape(world, parent, "Crown", PrimitiveShape.Sphere, Crowns[rnd.Next(2)], at + new Vector3(0, h + r * 0.55f, 0), new Vector3(r, r * 0.9f, r), detail: false);
    }

    /// <summary>Traffic lights on the corner of each crossing facing the street lamp.</summary>
    public static void TrafficLights(World world, Transform parent, IEnumerable<float> roadX, IEnumerable<float> roadZ, float roadWidth)
    {
        var lights = new GameObject(world, "Traffic Lights", parent);
        foreach (float x in roadX)
            foreach (float z in roadZ)
            {
                var at = new Vector3(x - roadWidth * 0.5f - 1.2f, 0, z - roadWidth * 0.5f - 1.2f);
                var pole = Shape(world, lights.Transform, "Signal Pole", PrimitiveShape.Cylinder, Metal, at + new Vector3(0, 2.6f, 0), new Vector3(0.25f, 2.6f, 0.25f));
                pole.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
                Box(world, lights.Transform, "Signal Arm", Metal, at + new Vector3(1.6f, 5.1f, 0), new Vector3(3.2f, 0.18f, 0.18f));
                Box(world, lights.Transform, "Signal Head", Metal, at + new Vector3(3f, 4.3f, 0), new Vector3(0.5f, 1.5f, 0.45f));
                for (int l = 0; l < 3; l++)
                    Shape(world, lights.Transform, "Signal Lamp", PrimitiveShape.Sphere, Lights[l], at + new Vector3(3f, 4.8f - l * 0.48f, -0.24f), new Vector3(0.3f, 0.3f, 0.12f));
            }
    }

    /// <summary>A row of parked cars on the quay, each a body, a cabin and four wheels, solid as one box.</summary>
    public static void ParkedCars(World world, Transform parent, float minX, float maxX, float z, System.Random rnd)
    {
        var row = new GameObject(world, "Parked Cars", parent);
        for (float x = minX + 12f; x < maxX - 10f; x += 9f + (float)rnd.NextDouble() * 10f)
        {
            var car = new GameObject(world, "Parked Car", row.Transform);
            car.Transform.LocalPosition = new Vector3(x, 0.1f, z);
            car.Transform.LocalRotation = Quat.Euler(0, rnd.Next(2) * 180f + ((float)rnd.NextDouble() - 0.5f) * 6f, 0);
            var paint = CarPaints[rnd.Next(CarPaints.Length)];
            var body = Box(world, car.Transform, "Body", paint, new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.8f, 4.3f));
            body.GameObject.AddComponent<BoxCollider>();
            Box(world, car.Transform, "Cabin", CarGlass, new Vector3(0, 1.45f, -0.2f), new Vector3(1.7f, 0.65f, 2.3f));
            Box(world, car.Transform, "Roof", paint, new Vector3(0, 1.8f, -0.2f), new Vector3(1.72f, 0.08f, 2.1f));
            for (int w = 0; w < 4; w++)
            {
                var wheel = Shape(world, car.Transform, "Wheel", PrimitiveShape.Cylinder, Tyre,
                    new Vector3(((w & 1) * 2 - 1) * 0.95f, 0.35f, ((w >> 1) * 2 - 1) * 1.35f), new Vector3(0.7f, 0.12f, 0.7f));
                wheel.Transform.LocalRotation = Quat.Euler(0, 0, 90f);
            }
        }
    }

    private static MeshRenderer Box(World world, Transform parent, string name, Material m, Vector3 at, Vector3 size, bool detail = true) =>
        Shape(world, parent, name, PrimitiveShape.Box, m, at, size, detail);

    /// <summary>A static part; <paramref name="detail"/> parts (furniture, rooftop clutter, parked cars) are left out
    /// of the view beyond the quality setting's detail distance, the building's own face (shop fronts, signs,
    /// ledges, billboards) never.</summary>
    private static MeshRenderer Shape(World world, Transform parent, string name, PrimitiveShape shape, Material m, Vector3 at, Vector3 size, bool detail = true)
    {
        var go = new GameObject(world, name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = m;
        r.IsStatic = true;
        r.IsDetail = detail;
        return r;
    }
}
