/*
 * Builds a small lit stage in whichever world it is given. Room supplies the light, fog, floor and
 * back wall, Stand adds a plinth at a chosen spot, and Camera adds the viewpoint; none of them
 * calls another, so the caller combines them as it needs. The materials are static, so the same
 * instances go into each room and stand, in one world or several.
 */
using System.Numerics;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.frontend;

/// <summary>The 3D set of the menu and the robot screen: a dark studio floor, round stands with glowing rims,
/// a key light and a camera.</summary>
public static class Showroom
{
    private static readonly Material floor = new("Showroom floor", Color.FromHex("#141B2E"));
    private static readonly Material standTop = new("Stand top", Color.FromHex("#2A3350"));
    private static readonly Material standRim = new("Stand rim", Color.FromHex("#FF9E1A")) { Emission = Color.FromHex("#FF9E1A").Scaled(0.8f) };
    private static readonly Material backWall = new("Showroom wall", Color.FromHex("#0E1426"));

    public static Camera Camera(World world, Vector3 position, Vector3 lookAt, float fov = 50f)
    {
        var cam = new GameObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = fov;
        c.ClearColor = ScreenKit.Backdrop;
        return c;
    }

    /// <summary>The light, the look of the room and its floor and back wall.</summary>
    public static void Room(World world)
    {
        // Fog takes the colour that Camera clears to, so distant parts of the floor fade into the
        // background instead of ending at a visible edge.
        world.SetService(new RenderSettings
        {
            Ambient = new Color(0.38f, 0.42f, 0.55f),
            Fog = true, FogColor = ScreenKit.Backdrop, FogStart = 14f, FogEnd = 40f,
            SkyTop = ScreenKit.BackdropTop,
        });
        var sun = new GameObject(world, "Key Light");
        sun.Transform.Rotation = Quat.Euler(new Vector3(45f, -30f, 0f));
        sun.AddComponent<Light>().Intensity = 1.15f;
        var room = new GameObject(world, "Room");
        room.Transform.Position = Vector3.Zero;
        // The slab is 0.1 thick and centred at -0.05, which puts its upper face at height 0, where
        // a stand placed at y = 0 rests.
        Parts.Shape(world, "Floor", room.Transform, PrimitiveShape.Box, floor, new Vector3(0, -0.05f, 0), new Vector3(60f, 0.1f, 60f)).IsStatic = true;
        Parts.Shape(world, "Wall", room.Transform, PrimitiveShape.Box, backWall, new Vector3(0, 6f, 12f), new Vector3(60f, 12f, 0.2f)).IsStatic = true;
    }

    /// <summary>A round stand whose top is at <paramref name="height"/>; returns the stand object.</summary>
    public static GameObject Stand(World world, string name, Vector3 position, float radius, float height = 0.3f)
    {
        var stand = new GameObject(world, name);
        stand.Transform.Position = position;
        // The base is centred at half its height, so its underside sits on the given position: a
        // height of 0.3 gives a centre at 0.15.
        Parts.Shape(world, "Base", stand.Transform, PrimitiveShape.Cylinder, standTop, new Vector3(0, height * 0.5f, 0), new Vector3(radius * 2f, height, radius * 2f)).IsStatic = true;
        // The rim is 3% wider than the base, so it shows outside the base's side. It covers 0.79
        // to 0.91 of the height, or 0.237 to 0.273 on a stand 0.3 high, which leaves the top face
        // clear.
        Parts.Shape(world, "Rim", stand.Transform, PrimitiveShape.Cylinder, standRim, new Vector3(0, height * 0.85f, 0), new Vector3(radius * 2.06f, height * 0.12f, radius * 2.06f)).IsStatic = true;
        return stand;
    }
}
