/*
 * Checks how sounds placed in the world are panned and faded relative to the camera, and which
 * camera counts as the main one. Stage sets up a world with a camera at the origin and registers
 * Speakers as the audio device; Source then places a sound for the test to play. Since Speakers
 * only records what it is told, the tests read volume and pan from its Voices table after a Play
 * or a frame.
 */
using System.Numerics;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Tests.Core;

namespace RoboShift.Platform.Tests.Audio;

public class SpatialSoundTests : IDisposable
{
    private readonly Worlds worlds = new();

    public void Dispose() => worlds.Dispose();

    /// <summary>Keeps the last volume and pan each voice was given.</summary>
    private sealed class Speakers : IAudioDevice
    {
        public readonly Dictionary<int, (float Volume, float Pan)> Voices = new();
        public int PanCalls;
        /// <summary>
        /// Voice numbers only go up, so the smallest key in Voices is the oldest voice still there
        /// and the largest the newest.
        /// </summary>
        private int next = 1;
        public int Play(AudioClip clip, float volume, float pitch, bool loop) { Voices[next] = (volume, 0f); return next++; }
        public void Stop(int voice) => Voices.Remove(voice);
        public void SetVolume(int voice, float volume) { if (Voices.TryGetValue(voice, out var v)) Voices[voice] = (volume, v.Pan); }
        public void SetPan(int voice, float pan) { PanCalls++; if (Voices.TryGetValue(voice, out var v)) Voices[voice] = (v.Volume, pan); }
        /// <summary>
        /// A voice lasts until Stop is called, as nothing here ends it with the clip's length.
        /// One-shots therefore stay in the table to be inspected.
        /// </summary>
        public bool IsPlaying(int voice) => Voices.ContainsKey(voice);
        public void Update() { }
    }

    /// <summary>
    /// The samples are all zero, which is enough because the tests look at volume and pan and not
    /// at the sound.
    /// </summary>
    private static readonly AudioClip Clip = new("tone", new float[22050]);

    private (World, HeadlessHost, Speakers, Camera) Stage()
    {
        var (world, host, _) = worlds.New();
        var speakers = new Speakers();
        world.SetService<IAudioDevice>(speakers);
        // The camera at the origin looking along +Z: +X is its right.
        var cam = new GameObject(world, "Camera").AddComponent<Camera>();
        host.Frame();
        return (world, host, speakers, cam);
    }

    private static AudioSource Source(World world, Vector3 at, bool spatial, bool loop = false)
    {
        var go = new GameObject(world, "Sound");
        go.Transform.Position = at;
        var s = go.AddComponent<AudioSource>();
        s.Clip = Clip; s.Spatial = spatial; s.Loop = loop;
        return s;
    }

    [Theory]
    [InlineData(30f, 0f, 30f, true, 1)]     // ahead and to the right
    [InlineData(-30f, 0f, 30f, true, -1)]   // ahead and to the left
    [InlineData(-20f, 0f, -5f, true, -1)]   // behind on the left is still the left
    [InlineData(0f, 0f, 40f, true, 0)]      // straight ahead
    [InlineData(1f, 0f, 0.5f, true, 0)]     // at the camera: the middle
    [InlineData(30f, 0f, 30f, false, 0)]    // the interface's own sounds are never placed
    public void AWorldSoundIsHeardFromItsSideOfTheCamera(float x, float y, float z, bool spatial, int side)
    {
        var (world, _, speakers, _) = Stage();
        using var disposing = world;
        var s = Source(world, new Vector3(x, y, z), spatial);
        s.Play();
        // Both ways of playing are covered: Play and PlayOneShot must each open a voice and place
        // it alike.
        s.PlayOneShot(Clip);

        Assert.Equal(2, speakers.Voices.Count);
        foreach (var (_, pan) in speakers.Voices.Values)
        {
            // Multiplying by side folds left and right into one range: a pan of -0.6 with side -1
            // becomes 0.6. The wider band for 0 leaves room for the source at (1, 0, 0.5), which
            // is a little to the right but too close to be placed firmly.
            if (side == 0) Assert.InRange(pan, -0.35f, 0.35f);
            else Assert.InRange(pan * side, 0.4f, 0.8f); // placed, yet never wholly in one ear
        }
        if (!spatial) Assert.Equal(0, speakers.PanCalls);
    }

    [Fact]
    public void ALoopingWorldSoundFollowsTheCameraAndItsSourceWhileAOneShotKeepsWhereItStarted()
    {
        var (world, host, speakers, cam) = Stage();
        using var disposing = world;
        var rotor = Source(world, new Vector3(-20f, 0f, 20f), spatial: true, loop: true);
        rotor.NearDistance = 5f; rotor.FarDistance = 100f;
        rotor.Play();
        var shot = Source(world, new Vector3(-20f, 0f, 20f), spatial: true);
        shot.Play();
        // The rotor played first, so it holds the lower voice number.
        int loopVoice = speakers.Voices.Keys.Min(), shotVoice = speakers.Voices.Keys.Max();
        var (nearVolume, leftPan) = speakers.Voices[loopVoice];
        Assert.True(leftPan < -0.4f);

        // The camera turns round: what was on its left is now on its right.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.Frame();
        Assert.True(speakers.Voices[loopVoice].Pan > 0.4f);

        // The rotors fly off: quieter, and gone past the far distance.
        rotor.Transform.Position = new Vector3(-20f, 0f, 80f);
        host.Frame();
        // At (-20, 0, 80) the rotor is about 82 away, up from about 28 and still inside the far
        // distance of 100, so it must be fainter but audible. At 400 it must be exactly silent.
        Assert.InRange(speakers.Voices[loopVoice].Volume, 0.01f, nearVolume * 0.6f);
        rotor.Transform.Position = new Vector3(0f, 0f, 400f);
        host.Frame();
        Assert.Equal(0f, speakers.Voices[loopVoice].Volume);

        // Both sources began at the same spot, so leftPan is the one-shot's starting pan too. It
        // must be unchanged although the camera has since turned round.
        Assert.Equal(leftPan, speakers.Voices[shotVoice].Pan);
    }

    [Fact]
    public void TheMainCameraIsTheEnabledOneOfHighestDepthAndNeverOneThatFillsAPicture()
    {
        var (world, host, _, first) = Stage();
        using var disposing = world;
        Assert.Same(first, Camera.Main(world));
        var map = new GameObject(world, "Map Camera").AddComponent<Camera>();
        map.Depth = 5f;
        // The map camera has the greatest depth of the three, so only its target texture can keep
        // it from being chosen over the chase camera.
        map.TargetTexture = new RenderTarget(8, 8);
        var chase = new GameObject(world, "Chase Camera").AddComponent<Camera>();
        chase.Depth = 1f;
        host.Frame();
        Assert.Same(chase, Camera.Main(world));

        // Switching the object off or on changes the answer at once, with no frame between. After
        // Destroy a frame is run first, because removal waits for the end of the frame.
        chase.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main(world));
        chase.GameObject.SetActive(true);
        Assert.Same(chase, Camera.Main(world));
        world.Destroy(chase.GameObject);
        host.Frame();
        Assert.Same(first, Camera.Main(world));
        first.Enabled = false;
        Assert.Null(Camera.Main(world));
    }
}
