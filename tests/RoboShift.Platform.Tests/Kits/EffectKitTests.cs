/*
 * Checks four small visual pieces independently: a spinner, a shine that sweeps over a button, an
 * explosion that breaks an object into pieces, and materials shared between renderers. Each test
 * makes its own world, and the timed ones step it through a HeadlessHost with a fixed frame
 * length, so a frame count stands for an exact time. The spinner and shine tests use 0.01 s
 * frames, where 100 frames are one second. The explosion tests start from a common scene with one
 * glass pane and use 60 frames a second.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Tests.Kits;

public class SpinnerTests
{
    /// <summary>
    /// A hundred frames of 0.01 s make one second, so the angle equals the speed. Euler angles run
    /// from 0 to 360, so -90 is read back as 270. No axis is set, which makes Z the default under
    /// test.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 270f)]
    public void SpinnerTurnsAtItsRateAboutItsAxisEitherWay(float speed, float expectedZ)
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1 });
        var host = new HeadlessHost(world, 0.01f);
        var barrel = new GameObject(world, "Barrel");
        var spin = barrel.AddComponent<Spinner>();
        spin.Speed = speed;
        host.RunFrames(100);
        Assert.Equal(expectedZ, barrel.Transform.EulerAngles.Z, 1);
        Assert.Equal(0f, barrel.Transform.EulerAngles.X, 1);
        Assert.Equal(0f, barrel.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void SpinnerHoldsStillWhileSwitchedOffOrPaused()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1 });
        var host = new HeadlessHost(world, 0.01f);
        var barrel = new GameObject(world, "Barrel");
        var spin = barrel.AddComponent<Spinner>();
        spin.Axis = Vec.Up;
        spin.Speed = 45f;
        spin.Enabled = false;
        host.RunFrames(50);
        Assert.Equal(Quaternion.Identity, barrel.Transform.Rotation);
        spin.Enabled = true;
        world.Time.TimeScale = 0f;
        host.RunFrames(50);
        Assert.Equal(Quaternion.Identity, barrel.Transform.Rotation);
        world.Time.TimeScale = 1f;
        // Only this second may count. Had the 50 frames switched off or the 50 paused ones turned
        // it too, each would have added 22.5 degrees to the 45.
        host.RunFrames(100);
        Assert.Equal(45f, barrel.Transform.EulerAngles.Y, 1);
    }
}

public class ButtonShineTests
{
    [Fact]
    public void ShineSweepsLeftToRightInsideTheButtonThenRestsDark()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1 });
        var host = new HeadlessHost(world, 0.01f);
        world.BeginBuild();
        var button = new GameObject(world, "Level 1");
        button.AddComponent<RectTransform>();
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var label = new GameObject(world, "Label", button.Transform);
        label.AddComponent<Text>().Content = "LEVEL 1";
        var shine = button.AddComponent<ButtonShine>();
        shine.SweepSeconds = 1f;
        shine.PauseSeconds = 1f;
        // Switched off while the button is being built, so that the check for a null Band can show
        // that the band is not made until the shine is enabled.
        shine.Enabled = false;
        world.EndBuild();
        Assert.Null(shine.Band);

        shine.Enabled = true;
        world.Time.TimeScale = 0f; // a paused screen still shines
        // No frame has run since enabling, so the band must be made by the enabling itself.
        var band = shine.Band!;
        var rect = band.GetComponent<RectTransform>()!;
        // Below any centre the band can have, as anchors lie between 0 and 1, so the first
        // comparison passes.
        float lastCentre = -1f;
        float brightest = 0f;
        // Stops at 0.95 s, inside the one-second sweep. Going past 1 s would run into the pause.
        for (int i = 0; i < 95; i++)
        {
            host.Frame();
            Assert.InRange(rect.AnchorMin.X, 0f, 1f);
            Assert.InRange(rect.AnchorMax.X, rect.AnchorMin.X, 1f);
            float centre = (rect.AnchorMin.X + rect.AnchorMax.X) / 2f;
            Assert.True(centre >= lastCentre - 1e-5f, "the band moves left to right");
            lastCentre = centre;
            brightest = MathF.Max(brightest, band.Color.A);
        }
        Assert.True(lastCentre > 0.8f);
        Assert.InRange(brightest, 0.5f, 0.6f);
        // Brings the time to 1.45 s, about the middle of the pause that lasts from 1 to 2 s.
        host.RunFrames(50); // in the pause between sweeps
        Assert.Equal(0f, band.Color.A);
        // The label must keep its place as first child, with the band behind it in the list; other
        // code may find children by index.
        Assert.Same(label.Transform, button.Transform.GetChild(0));
        Assert.Same(band.Transform, button.Transform.GetChild(1));

        shine.Enabled = false;
        // Read without another frame, so switching off must hide the band at once.
        Assert.False(band.GameObject.ActiveSelf);
    }
}

public class MeshExplosionTests
{
    private static (World, HeadlessHost, MeshExplosion, GameObject Glass, Material Shared) Scene()
    {
        var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 5 });
        var host = new HeadlessHost(world, 1f / 60f);
        var fx = new GameObject(world, "Explosions").AddComponent<MeshExplosion>();
        var shared = new Material("glass", new Color(0.6f, 0.8f, 1f, 0.8f));
        var glass = new GameObject(world, "Glass");
        // Centred at 1.5 and scaled to 3 high, the pane stands on y = 0, the level the pieces are
        // later checked against.
        glass.Transform.Position = new Vector3(0, 1.5f, 0);
        glass.Transform.LocalScale = new Vector3(3, 3, 0.1f);
        var r = glass.AddComponent<MeshRenderer>();
        r.Material = shared;
        return (world, host, fx, glass, shared);
    }

    [Fact]
    public void ExplodedObjectVanishesIntoPiecesThatFlyFallFadeAndGo()
    {
        var (world, host, fx, glass, shared) = Scene();
        Assert.Same(fx, MeshExplosion.Of(world));
        // Each world has its own kit: one in another world does not serve this one.
        using var other = new World(new WorldOptions { OnError = WorldErrors.Fail });
        var otherFx = new GameObject(other, "Explosions").AddComponent<MeshExplosion>();
        Assert.Same(otherFx, MeshExplosion.Of(other));
        Assert.Same(fx, MeshExplosion.Of(world));
        fx.Explode(glass);
        Assert.False(glass.ActiveSelf);
        // ToList fixes the set now. The same objects are followed through the flight, and their
        // start positions are matched by index.
        var pieces = world.AllObjects.Where(o => o.Name == "Piece").ToList();
        Assert.Equal(9, pieces.Count); // 3 × 3 across the pane, one piece thick
        Assert.Equal(9, fx.LivePieces);
        var start = pieces.Select(p => p.Transform.Position).ToList();

        host.RunSeconds(1f);
        for (int i = 0; i < pieces.Count; i++)
        {
            var moved = pieces[i].Transform.Position - start[i];
            // Compares horizontal movement with the horizontal direction from the pane's centre.
            // Pieces of the middle column have no such direction, so their product is 0 and the
            // test must allow equality.
            Assert.True(Vector3.Dot(Vec.Flat(moved), Vec.Flat(start[i] - new Vector3(0, 1.5f, 0))) >= 0f, "pieces fly outward");
            Assert.True(pieces[i].Transform.Position.Y >= 0f - 1e-3f, "pieces land on the level the pane stood on");
        }
        var mat = pieces[0].GetComponent<MeshRenderer>()!.Material;
        // The pieces need a material apart from the shared one, because fading lowers its alpha;
        // on the shared one, every other user would fade too.
        Assert.NotSame(shared, mat);
        Assert.True(mat.Transparent);

        host.RunSeconds(1f); // fading now
        // Two seconds in, the alpha must have dropped from the glass's own 0.8 to at most 0.48,
        // but not yet to nothing.
        Assert.InRange(mat.Color.A, 0.05f, 0.8f * 0.6f);
        Assert.Equal(0.8f, shared.Color.A);

        // At 2.6 s in total the pieces must be gone from both the kit's count and the world.
        host.RunSeconds(0.6f);
        Assert.Equal(0, fx.LivePieces);
        Assert.DoesNotContain(world.AllObjects, o => o.Name == "Piece");
    }

    [Fact]
    public void RemovedOrHiddenObjectsDoNotExplode()
    {
        var (world, host, fx, glass, _) = Scene();
        glass.SetActive(false);
        fx.Explode(glass);
        // Null is accepted and, like the hidden pane, makes no pieces.
        fx.Explode(null);
        Assert.Equal(0, fx.LivePieces);
        var second = new GameObject(world, "Second").AddComponent<MeshExplosion>();
        Assert.Same(fx, MeshExplosion.Of(world));
        world.Destroy(fx.GameObject);
        // The frame lets the removal take effect before the lookup.
        host.Frame();
        // The second kit is still there, yet the lookup gives null: a later kit does not take over
        // from the first.
        Assert.Null(MeshExplosion.Of(world));
        Assert.NotNull(second);
    }
}

public class MaterialTests
{
    [Fact]
    public void ChangingASharedMaterialShowsOnEveryUserButAnOwnCopyChangesAlone()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Seed = 1 });
        var shared = new Material("water", Color.Blue);
        var a = new GameObject(world, "A").AddComponent<MeshRenderer>();
        var b = new GameObject(world, "B").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;

        var picture = new Texture("ripples", 2, 2);
        shared.Texture = picture;
        Assert.Same(picture, a.Material.Texture);
        Assert.Same(picture, b.Material.Texture);

        var own = a.OwnMaterial();
        // The first call makes the copy and later calls return the same one, so callers may ask
        // for it repeatedly without losing changes.
        Assert.Same(own, a.OwnMaterial());
        Assert.True(a.HasOwnMaterial());
        Assert.False(b.HasOwnMaterial());
        own.TextureOffset = new Vector2(0.5f, 0f);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
        // The copy is separate, but the texture in it is the same object, not a duplicate.
        Assert.Same(picture, own.Texture);

        b.Material = shared;
        shared.Color = Color.Red;
        // The copy was taken while the shared material was blue and no longer follows it.
        Assert.Equal(Color.Blue, own.Color);
        Assert.Equal(Color.Red, b.Material.Color);

        a.Material = shared; // back on the shared look: the next own copy is a fresh one
        Assert.False(a.HasOwnMaterial());
        Assert.NotSame(own, a.OwnMaterial());
    }
}
