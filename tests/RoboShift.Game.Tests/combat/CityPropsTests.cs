/*
 * Exercises props in two settings: a complete Battle Zone scene where their real wiring matters,
 * and a bare CombatWorld where each test assembles the objects it needs. Scripts here react to
 * being enabled, so several objects are built hidden, given their fields and only then shown.
 * Shattering is judged by the number of live pieces in the world's MeshExplosion, and timers by
 * checking just before and just after they are due.
 */
using System.Numerics;
using RoboShift.Game.catalogue;
using RoboShift.Game.combat;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.Tests.combat;

/// <summary>The small scripts on the city's props: bursting objects, glass, the demo cars, the effect timers
/// and the War Zone switch, and a pickup with no kind.</summary>
public class CityPropsTests
{
    /// <summary>
    /// Gives the object a visible box with a material for the burst to break up; it has no
    /// collider, since these tests enable the burst rather than hit it.
    /// </summary>
    private static GameObject Shape(CombatWorld w, string name, Vector3 at)
    {
        var go = new GameObject(w.World, name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Box;
        r.Material = new Material(name, Color.FromHex("#808080"));
        return go;
    }

    [Fact]
    public void InBattleZoneAHitCrateAndAShelterPaneShatterIntoPieces()
    {
        using var s = PlayScene.Start(Catalogue.BattleZone);
        s.Seconds(1.5f);
        var props = s.World.FindObjectsOfType<BreakOnHit>();
        // Both props carry the same script; which of its fields is set, burst or glass, tells a
        // crate from a pane.
        var crate = props.First(p => p.burst != null).GameObject;
        var pane = props.First(p => p.glass != null).GameObject;
        Assert.True(crate.ActiveInHierarchy && pane.ActiveInHierarchy);
        var kit = MeshExplosion.Of(s.World);
        Assert.NotNull(kit);
        Assert.Equal(0, kit!.LivePieces);

        crate.GetComponent<BreakOnHit>()!.ReduceEnemyHealth(20f);
        Assert.False(crate.ActiveInHierarchy);
        // The pieces of both props are counted together, so the pane's share shows only as a rise
        // above this number.
        int afterCrate = kit.LivePieces;
        Assert.True(afterCrate > 0, "the crate left no pieces");
        pane.GetComponent<BreakOnHit>()!.Damage(20f);
        Assert.False(pane.ActiveInHierarchy);
        Assert.True(kit.LivePieces > afterCrate, "the pane left no pieces");

        // The pieces fall, fade and are gone; the props stay broken.
        s.Seconds(4f);
        Assert.Equal(0, kit.LivePieces);
        Assert.False(crate.ActiveInHierarchy);
    }

    [Fact]
    public void ABurstScriptShattersItsObjectEachTimeItIsEnabledAndGlassBreaksOnlyThroughItsEnabler()
    {
        using var w = new CombatWorld(1);
        // A bare world has no scene to bring the explosion kit, so it is added by hand before
        // anything bursts.
        var kit = new GameObject(w.World, "Kit").AddComponent<MeshExplosion>();
        var box = Shape(w, "Box", new Vector3(0f, 1f, 0f));
        box.AddComponent<ExplodeObjScript>();
        w.Frames(1);
        Assert.False(box.ActiveSelf);
        int first = kit.LivePieces;
        Assert.True(first > 0);
        // Enabling bursts the box within this call: it is hidden again before the next line, with
        // no frame run in between.
        box.SetActive(true);
        Assert.False(box.ActiveSelf);
        Assert.True(kit.LivePieces > first);

        var pane = Shape(w, "Pane", new Vector3(5f, 1f, 0f));
        // The pane is hidden while its scripts are attached, so the burst can be switched off
        // before it gets a chance to run. Shown with the burst still enabled, the pane would
        // shatter without its enabler being called.
        pane.SetActive(false);
        var burst = pane.AddComponent<ExplodeObjScript>();
        burst.Enabled = false;
        var glass = pane.AddComponent<GlassDestroyScript>();
        glass.obj = burst;
        pane.SetActive(true);
        w.Seconds(1f);
        Assert.True(pane.ActiveSelf);
        glass.ObjEnabler();
        Assert.False(pane.ActiveSelf);
    }

    [Fact]
    public void ADemoCarRaisesItsDustOnlyWhenItLandsOnThePlane()
    {
        using var w = new CombatWorld(1);
        GameObject Car(Vector3 at, string ground)
        {
            // The slab is 0.5 thick and centred 0.25 below the spot, so its top lies exactly at
            // the spot's height. The car's 1 m high box starts with its underside 2.5 m above
            // that. Both cars fall alike; what differs is the name of the ground, which decides
            // whether dust rises.
            w.Box(ground, at + new Vector3(0f, -0.25f, 0f), new Vector3(8f, 0.5f, 8f)).Name = ground;
            // Put together hidden and then shown, as a scene is built, so the script wakes with its fields set.
            var car = new GameObject(w.World, "Demo Car");
            car.SetActive(false);
            car.Transform.Position = at + new Vector3(0f, 3f, 0f);
            car.AddComponent<Rigidbody>();
            car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            var dust = new GameObject(w.World, "Dust", car.Transform);
            car.AddComponent<DemoCarsScripts>().particle = dust;
            car.SetActive(true);
            return dust;
        }
        var onPlane = Car(new Vector3(0f, 0f, 0f), "Plane");
        var onRoad = Car(new Vector3(20f, 0f, 0f), "Road");
        // The dust objects are created active, so finding them hidden after one frame shows that
        // the script put them away on waking.
        w.Frames(1);
        Assert.False(onPlane.ActiveSelf);
        Assert.False(onRoad.ActiveSelf);
        w.Seconds(2f);
        Assert.True(onPlane.ActiveSelf);
        Assert.False(onRoad.ActiveSelf);
    }

    [Fact]
    public void EffectTimersRemoveTheirObjectsOnTime()
    {
        using var w = new CombatWorld(1);
        var blast = new GameObject(w.World, "Blast").AddComponent<ADExplosionForce>();
        var quick = new GameObject(w.World, "Quick Blast").AddComponent<ADExplosionForce>();
        var smoke = new GameObject(w.World, "Smoke");
        smoke.SetActive(false);
        // The delay is set while the object is hidden because showing it starts the timer.
        smoke.AddComponent<DestroyDelayed>().destroyTime = 2f;
        smoke.SetActive(true);
        w.Frames(1);
        quick.Destroy();
        w.Frames(1);
        Assert.False(quick.GameObject.IsAlive);

        w.Seconds(1f);
        // Shown again a second later: a second removal is due at 3 s, and the first still falls at 2 s.
        smoke.SetActive(false);
        smoke.SetActive(true);
        // Together with the second above, the smoke is now 1.9 s past its first showing; the next
        // 0.2 s pass its limit of 2 s.
        w.Seconds(0.9f);
        Assert.True(smoke.IsAlive);
        w.Seconds(0.2f);
        Assert.False(smoke.IsAlive);

        Assert.True(blast.GameObject.IsAlive);
        // The blast was alive at about 2.1 s and must be gone by about 3.1 s, so its own removal
        // falls between the two.
        w.Seconds(1f);
        Assert.False(blast.GameObject.IsAlive);
    }

    [Theory]
    [InlineData(Catalogue.WarZone, false)]
    [InlineData(Catalogue.StoryMissions, true)]
    [InlineData(Catalogue.BattleZone, true)]
    [InlineData(Catalogue.MechCombat, true)]
    public void ObjectsWithTheWarZoneSwitchAreHiddenOnlyInWarZone(int mode, bool shown)
    {
        using var w = new CombatWorld(mode);
        var props = new GameObject(w.World, "Props");
        // The crate is a child of the switched object, so it shows that hiding the parent hides
        // what is under it.
        var crate = w.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        crate.Transform.SetParent(props.Transform);
        props.AddComponent<TurnoffColliders>();
        w.Frames(1);
        Assert.Equal(shown, props.ActiveSelf);
        // Every new enabling looks again.
        props.SetActive(true);
        w.Frames(1);
        Assert.Equal(shown, props.ActiveSelf);
        Assert.Equal(shown, crate.ActiveInHierarchy);
    }

    [Fact]
    public void APickupOfNoKindChimesAndGoesWithoutAGain()
    {
        using var s = PlayScene.Start(Catalogue.BattleZone);
        s.Seconds(1.5f);
        int gems = s.Settings.GetInt("Total_Dimond"), missiles = s.Settings.GetInt("Total_Missile");
        float health = s.GM.playerHealth;
        // The pickup is placed far out at (500, 0, 500), so that the robot does not touch it by
        // itself and the direct call below is the one collection.
        var pickup = s.World.Instantiate(PickUpTemplates.Gem, new Vector3(500f, 0f, 500f), Quaternion.Identity);
        var handler = pickup.GetComponent<PickUpsHandler>()!;
        // A gem template with its gem flag cleared is left with no kind.
        handler.isDimond = false;
        s.Frames(1);

        handler.OnTriggerEnter(s.GM._robotPlayer!.GetComponent<Collider>()!);
        Assert.Equal(1, handler.audioSource!.PlayCount);
        Assert.False(handler.isCollected);
        // Still there after 0.45 s and gone by 0.55 s: the object outlives its chime's start by
        // about half a second.
        s.Seconds(0.45f);
        Assert.True(pickup.IsAlive);
        s.Seconds(0.1f);
        Assert.False(pickup.IsAlive);
        // The extra half second gives a delayed gain time to appear before the totals are
        // compared.
        s.Seconds(0.5f);
        Assert.Equal(gems, s.Settings.GetInt("Total_Dimond"));
        Assert.Equal(missiles, s.Settings.GetInt("Total_Missile"));
        Assert.Equal(health, s.GM.playerHealth);
    }
}
