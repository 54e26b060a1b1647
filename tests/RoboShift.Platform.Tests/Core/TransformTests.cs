/*
 * Checks rotation conversions, scaling, movement and sibling order at their awkward cases, such as
 * pitches at the poles, directions along the up axis and parents scaled to zero. Rotations are
 * compared by the angle between them, through AngleBetween, because different Euler angles can
 * describe the same rotation. Positions go through AssertNear, which allows for float rounding.
 * The two theories need only Quat, while the facts build their objects in a world taken from
 * worlds.
 */
using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly Worlds worlds = new();

    public void Dispose() => worlds.Dispose();

    [Theory]
    [InlineData(30f, 45f, 10f)]
    [InlineData(89.5f, 30f, 20f)]   // a camera pitched nearly straight down
    [InlineData(-89.5f, 30f, 20f)]
    [InlineData(89.99f, 10f, 50f)]
    [InlineData(90f, 10f, 0f)]
    [InlineData(-90f, 200f, 0f)]
    [InlineData(120f, 0f, 0f)]      // past the pole: other angles, same rotation
    [InlineData(-45f, 170f, 100f)]
    public void EulerAnglesReadBackAsTheSameRotation(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var e = Quat.ToEuler(q);
        double error = AngleBetween(q, Quat.Euler(e));
        Assert.True(error < 0.01, $"({x}, {y}, {z}) read back as {e}, {error}° off");
        // Angles are wrapped into 0 to 360, so a negative pitch such as -45 cannot come back as it
        // was given.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 90f)]  // a camera looking straight down keeps +X as its right and +Z as its up
    [InlineData(0f, 1f, 0f, -90f)]
    [InlineData(0f, -5f, 0f, 90f)]
    public void LookingAlongTheUpAxisPitchesWithoutRolling(float x, float y, float z, float pitch)
    {
        // The direction is parallel to the up axis, so up and direction alone do not fix a
        // right-hand side. The row of length 5 shows that only the direction counts.
        var q = Quat.LookRotation(new Vector3(x, y, z));
        Assert.True(AngleBetween(Quat.Euler(pitch, 0f, 0f), q) < 0.01, $"got {Quat.ToEuler(q)}");
    }

    [Fact]
    public void SettingForwardToZeroKeepsTheRotation()
    {
        var (world, _, _) = worlds.New();
        var t = new GameObject(world, "a").Transform;
        t.Rotation = Quat.Euler(0, 90, 0);
        // A zero vector has no direction, so the yaw of 90 stays and forward is still +X.
        t.Forward = Vector3.Zero;
        AssertNear(Vec.Right, t.Forward);
        t.Forward = new Vector3(0, 0, -3);
        AssertNear(Vec.Back, t.Forward);
    }

    [Fact]
    public void APartUnderAParentScaledToZeroKeepsUsableCoordinates()
    {
        var (world, _, _) = worlds.New();
        var panel = new GameObject(world, "panel");
        panel.Transform.Position = new Vector3(1, 0, 0);
        panel.Transform.LocalScale = Vector3.Zero; // popping in from nothing
        var label = new GameObject(world, "label", panel.Transform);
        // With the parent's scale at zero, every local offset lands on the parent, so this
        // position cannot be reached and must not turn into infinity or NaN.
        label.Transform.Position = new Vector3(3, 0, 0);
        var badge = new GameObject(world, "badge");
        badge.Transform.Position = new Vector3(2, 2, 2);
        badge.Transform.SetParent(panel.Transform);
        panel.Transform.LocalScale = Vector3.One;
        // Both parts kept a local offset of zero, so at full scale they sit on the panel's own
        // position.
        AssertNear(new Vector3(1, 0, 0), label.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), badge.Transform.Position);

        panel.Transform.LocalScale = new Vector3(2, 0, 2); // one axis flat
        // X gives (5 - 1) / 2 = 2, while the flat Y axis cannot be divided by its scale and gives
        // 0 instead.
        AssertNear(new Vector3(2, 0, 0), panel.Transform.InverseTransformPoint(new Vector3(5, 7, 0)));
    }

    [Fact]
    public void TranslateMovesAlongTheObjectsOwnAxesUnlessToldToUseTheWorlds()
    {
        var (world, _, _) = worlds.New();
        using var disposing = world;
        var t = new GameObject(world, "a").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.Rotation = Quat.Euler(0f, 90f, 0f);
        var forward = t.Forward;
        Assert.True(Vector3.Distance(forward, Vec.Forward) > 1f, "the turn must make the two spaces differ");
        t.Translate(new Vector3(0, 0, 2));
        AssertNear(new Vector3(1, 0, 1) + forward * 2f, t.Position);
        t.Translate(new Vector3(0, 0, 2), worldSpace: true);
        // The world-space move adds 2 to Z alone, from 1 to 3, on top of the earlier move along
        // the object's own forward.
        AssertNear(new Vector3(1, 0, 3) + forward * 2f, t.Position);
    }

    [Fact]
    public void ASiblingMovedFirstOrLastReadsBackItsNewPlace()
    {
        // Sibling order is drawing order on a canvas (later on top), so moving one must move only that one.
        var (world, _, _) = worlds.New();
        using var disposing = world;
        var parent = new GameObject(world, "parent").Transform;
        // ToArray creates the three children once; a lazy query would create new ones each time it
        // was read.
        var kids = new[] { "a", "b", "c" }.Select(n => new GameObject(world, n, parent).Transform).ToArray();
        string Order() => string.Concat(Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject.Name));

        kids[2].SetAsFirstSibling();
        Assert.Equal("cab", Order());
        // Listed in the order a, b, c: in "cab" they stand at 1, 2 and 0.
        Assert.Equal(new[] { 1, 2, 0 }, kids.Select(k => k.GetSiblingIndex()));
        kids[0].SetAsLastSibling();
        Assert.Equal("cba", Order());
        Assert.Equal(0, parent.GetSiblingIndex()); // a root stands first
    }

    /// <summary>Degrees between two rotations, fine enough for hundredths of a degree.</summary>
    private static double AngleBetween(Quaternion a, Quaternion b)
    {
        // The product is the turn from a to b, and the length of its vector part is the sine of
        // half the angle. The sign of W plays no part, so q and -q count as equal.
        var d = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        // Rounding can push the length just over 1, where Asin would return NaN.
        double s = Math.Min(1.0, new Vector3(d.X, d.Y, d.Z).Length());
        // For a quarter turn s is 0.7071, whose arcsine is 45°, doubled to 90°. Near zero the
        // arcsine keeps small angles that an arccosine of W would lose.
        return 2.0 * Math.Asin(s) * 180.0 / Math.PI;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
