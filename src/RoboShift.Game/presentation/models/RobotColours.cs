using System.Collections.Immutable;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.presentation.models;

/// <summary>The parts of a form that take a colour of the robot's set.</summary>
public enum ColourRole { Armour, Frame, Glow, Trim, Dark, Glass }

/// <summary>The materials of one colour set, in <see cref="ColourRole"/> order.</summary>
public readonly record struct Palette(Material Armour, Material Frame, Material Glow, Material Trim, Material Dark, Material Glass);

/// <summary>The five colour sets of the robots (index = robot: 0 Blue, 1 Red, 2 Green, 3 Cyan, 4 Gray).
/// Materials are shared per set and role, so a recolour is a material swap and the renderer can batch them.</summary>
public static class RobotColours
{
    public static readonly ImmutableArray<string> SetNames = [ "Blue", "Red", "Green", "Cyan", "Gray" ];

    private static readonly (Color Armour, Color Frame, Color Glow, Color Trim)[] sets =
    {
        (Color.FromHex("#2F6BFF"), Color.FromHex("#1B2A4A"), Color.FromHex("#7FE3FF"), Color.FromHex("#E8EEF9")),
        (Color.FromHex("#E0332E"), Color.FromHex("#3A1A1A"), Color.FromHex("#FFB347"), Color.FromHex("#F5E6D3")),
        (Color.FromHex("#2DB84C"), Color.FromHex("#1C3322"), Color.FromHex("#D4FF5A"), Color.FromHex("#E4F2E0")),
        (Color.FromHex("#1FC8D8"), Color.FromHex("#143A40"), Color.FromHex("#FFFFFF"), Color.FromHex("#FFD23F")),
        (Color.FromHex("#8A9099"), Color.FromHex("#2A2D33"), Color.FromHex("#FF4F4F"), Color.FromHex("#D9DCE0")),
    };

    private static readonly Material[,] materials = BuildMaterials();
    private static readonly Dictionary<Material, (int Set, ColourRole Role)> roleOf = BuildRoleIndex();

    public static int Count => sets.Length;

    /// <summary>Clamps a robot index into 0–4 so a bad index still draws robot 0's colours.</summary>
    public static int SafeIndex(int robot) => robot >= 0 && robot < sets.Length ? robot : 0;

    public static Color Armour(int robot) => sets[SafeIndex(robot)].Armour;
    public static Color Glow(int robot) => sets[SafeIndex(robot)].Glow;

    /// <summary>The shared material of a role in a robot's colour set.</summary>
    public static Material Get(int robot, ColourRole role) => materials[SafeIndex(robot), (int)role];

    /// <summary>All six shared materials of a robot's set, for builders that use every role.</summary>
    public static Palette PaletteOf(int robot)
    {
        int i = SafeIndex(robot);
        return new Palette(materials[i, 0], materials[i, 1], materials[i, 2], materials[i, 3], materials[i, 4], materials[i, 5]);
    }

    /// <summary>Recolours every renderer under <paramref name="root"/> (inactive parts too) to a robot's set.</summary>
    public static void Apply(GameObject root, int robot)
    {
        int set = SafeIndex(robot);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (roleOf.TryGetValue(r.Material, out var info)) r.Material = materials[set, (int)info.Role];
        }
    }

    /// <summary>The set a form currently shows (−1 when it has no set colours).</summary>
    public static int SetOf(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
            if (roleOf.TryGetValue(r.Material, out var info)) return info.Set;
        return -1;
    }

    private static Material[,] BuildMaterials()
    {
        var m = new Material[sets.Length, 6];
        for (int i = 0; i < sets.Length; i++)
        {
            var s = sets[i];
            string n = SetNames[i];
            m[i, (int)ColourRole.Armour] = new Material($"{n} armour", s.Armour);
            m[i, (int)ColourRole.Frame] = new Material($"{n} frame", s.Frame);
            m[i, (int)ColourRole.Glow] = new Material($"{n} glow", s.Glow) { Emission = s.Glow.Scaled(0.9f) };
            m[i, (int)ColourRole.Trim] = new Material($"{n} trim", s.Trim);
            m[i, (int)ColourRole.Dark] = new Material($"{n} dark", new Color(0.09f, 0.09f, 0.11f));
            m[i, (int)ColourRole.Glass] = new Material($"{n} glass", new Color(0.12f, 0.2f, 0.28f)) { Emission = new Color(0.05f, 0.1f, 0.15f) };
        }
        return m;
    }

    private static Dictionary<Material, (int, ColourRole)> BuildRoleIndex()
    {
        var d = new Dictionary<Material, (int, ColourRole)>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < sets.Length; i++)
            for (int r = 0; r < 6; r++) d[materials[i, r]] = (i, (ColourRole)r);
        return d;
    }
}
