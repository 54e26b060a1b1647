using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Services;

/// <summary>A full-screen house advert over everything. An interstitial offers its close button after a short
/// countdown; a rewarded video counts down and pays at the end, and closing it early pays nothing.
/// Counts in real time, so a paused game does not stop it.</summary>
public sealed class HouseAdOverlay : Behaviour
{
    private HouseAdService service = null!;
    private Text countdown = null!;
    private Text closeLabel = null!;
    private float remaining;
    /// <summary>
    /// Refresh never computes -1, so its first call always writes the texts.
    /// </summary>
    private int shownSeconds = -1;

    public bool IsVideo { get; private set; }
    public int Placement { get; private set; }
    public bool Finished { get; private set; }
    public Button CloseButton { get; private set; } = null!;
    public string Title { get; private set; } = "";
    public string Tagline { get; private set; } = "";
    public string CountdownText => countdown.Content;

    internal static HouseAdOverlay Create(World world, HouseAdService service, HouseAdvert ad, int placement, bool isVideo)
    {
        var root = new GameObject(world, isVideo ? "House video" : "House advert");
        world.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = HouseAdService.OverlaySortingOrder;
        var rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = Vector2.Zero;

        // The dim backdrop catches every touch (and so every shortcut key), so nothing under the advert reacts.
        Panel(world, "Backdrop", root.Transform, Vector2.Zero, Vector2.One, new Color(0.02f, 0.02f, 0.04f, 0.94f), 0f);
        var poster = Panel(world, "Poster", root.Transform, new Vector2(0.18f, 0.14f), new Vector2(0.82f, 0.86f), ad.Accent.Scaled(0.55f).WithAlpha(1f), 28f);
        var reel = service.LiveReel?.Invoke(world);
        RectTransform? reelRect = null, posterRect = null, taglineRect = null;
        float reelAspect = 16f / 9f;
        Text count;
        if (reel is { } live)
        {
            // The live reel fills the poster between the title and the tagline, at its own shape (see FitReel).
            var picture = Panel(world, "Live Reel", poster.Transform, new Vector2(0.5f, ReelTop), new Vector2(0.5f, ReelTop), Color.White, 14f);
            picture.GetComponent<Image>()!.Sprite = live.Picture;
            reelRect = picture.GetComponent<RectTransform>()!;
            reelRect.Pivot = new Vector2(0.5f, 1f);
            posterRect = poster.GetComponent<RectTransform>();
            reelAspect = live.Picture.Height > 0 ? live.Picture.Width / (float)live.Picture.Height : 16f / 9f;
            Label(world, poster.Transform, isVideo ? "REWARDED VIDEO" : "ADVERT", 26f, new Color(1f, 1f, 1f, 0.7f), new Vector2(0.04f, 0.9f), new Vector2(0.96f, 0.98f), true);
            Label(world, poster.Transform, ad.Title, 72f, Color.White, new Vector2(0.04f, 0.78f), new Vector2(0.96f, 0.91f), true);
            // The tagline sits just over the button, whatever the poster's height.
            taglineRect = Label(world, poster.Transform, ad.Tagline, 30f, Color.White, new Vector2(0.05f, CloseBottom), new Vector2(0.95f, CloseBottom), false).GetComponent<RectTransform>()!;
            taglineRect.Pivot = new Vector2(0.5f, 0f);
            taglineRect.AnchoredPosition = new Vector2(0f, CloseHeight + 6f);
            taglineRect.SizeDelta = new Vector2(0f, 46f);
            var pill = Panel(world, "Countdown Pill", picture.Transform, new Vector2(0.62f, 0.84f), new Vector2(0.985f, 0.975f), new Color(0f, 0f, 0f, 0.65f), 18f);
            count = Label(world, pill.Transform, "", 36f, Color.White, Vector2.Zero, Vector2.One, true);
            root.AddComponent<HouseAdReelOwner>().stage = live.Stage;
        }
        else
        {
            Panel(world, "Band", poster.Transform, new Vector2(0f, 0.62f), new Vector2(1f, 0.64f), ad.Accent, 0f);
            Label(world, poster.Transform, isVideo ? "REWARDED VIDEO" : "ADVERT", 30f, new Color(1f, 1f, 1f, 0.7f), new Vector2(0.05f, 0.86f), new Vector2(0.95f, 0.97f), true);
            Label(world, poster.Transform, ad.Title, 96f, Color.White, new Vector2(0.05f, 0.66f), new Vector2(0.95f, 0.86f), true);
            Label(world, poster.Transform, ad.Tagline, 44f, Color.White, new Vector2(0.08f, 0.38f), new Vector2(0.92f, 0.6f), false);
            count = Label(world, poster.Transform, "", 48f, ad.Accent.Scaled(1.2f), new Vector2(0.05f, 0.2f), new Vector2(0.95f, 0.34f), true);
        }

        var close = Panel(world, "Close", poster.Transform, new Vector2(0.5f, CloseBottom), new Vector2(0.5f, CloseBottom), new Color(0.95f, 0.95f, 0.97f), 20f);
        var crt = close.GetComponent<RectTransform>()!;
        crt.Pivot = new Vector2(0.5f, 0f); crt.SizeDelta = new Vector2(560f, CloseHeight);
        var button = close.AddComponent<Button>();
        button.Shortcut = RoboShift.Platform.Input.Key.Escape;
        var closeText = Label(world, close.Transform, "Close (Esc)", 38f, new Color(0.1f, 0.1f, 0.14f), Vector2.Zero, Vector2.One, true);

        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay.reel = reelRect; overlay.poster = posterRect; overlay.tagline = taglineRect; overlay.aspect = reelAspect;
        overlay.service = service;
        overlay.IsVideo = isVideo;
        overlay.Placement = placement;
        overlay.Title = ad.Title;
        overlay.Tagline = ad.Tagline;
        overlay.countdown = count;
        overlay.closeLabel = closeText;
        overlay.CloseButton = button;
        overlay.remaining = Math.Max(0f, isVideo ? service.Settings.VideoSeconds : service.Settings.CloseAfterSeconds);
        button.OnClick.AddListener(overlay.Close);
        // A video can be left at any time (without pay); an interstitial only after its countdown.
        close.SetActive(isVideo);
        overlay.Refresh();
        return overlay;
    }

    private const float ReelTop = 0.77f, CloseBottom = 0.04f, CloseHeight = 96f;
    private RectTransform? reel, poster, tagline;
    private float aspect = 16f / 9f;

    /// <summary>Sizes the reel to the picture's own shape in the room between the title and the tagline, so the
    /// film is never stretched and never covers the words, whatever the window's shape.</summary>
    private void FitReel()
    {
        if (reel == null || poster == null || tagline == null) return;
        var p = poster.ScreenRect;
        var scale = poster.ScreenScale;
        if (p.Width <= 0f || p.Height <= 0f || scale.X <= 0f || scale.Y <= 0f) return;
        float areaW = p.Width * 0.94f;
        float areaH = MathF.Max(0f, tagline.ScreenRect.Y - 4f * scale.Y - (p.Y + p.Height * (1f - ReelTop)));
        float h = MathF.Min(areaH, areaW / aspect), w = h * aspect;
        reel.SizeDelta = new Vector2(w / scale.X, h / scale.Y);
    }

    public override void Update()
    {
        FitReel();
        // An interstitial does not cover a cut-scene or introduction that has started under it.
        if (!IsVideo && service.IntroductionUnder) { Close(); return; }
        if (Finished) return;
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            remaining = 0f;
            Finished = true;
            CloseButton.GameObject.SetActive(true);
            if (IsVideo) service.OnVideoWatchedToEnd();
        }
        Refresh();
    }

    private void Refresh()
    {
        // Rounds up, so a 3 second countdown reads 3 until 2 seconds are left, and 0.2 still reads
        // 1.
        int secs = Finished ? 0 : (int)MathF.Ceiling(remaining);
        // Writes the texts only when the number changes. The Finished test matters for a zero
        // countdown: Create has already shown 0, and without the test the final texts would be
        // skipped because the number is still 0.
        if (secs == shownSeconds && !Finished) return;
        shownSeconds = secs;
        if (IsVideo)
        {
            countdown.Content = Finished ? "Reward earned!" : $"Reward in {secs} s";
            closeLabel.Content = Finished ? "Collect (Esc)" : "Skip, no reward (Esc)";
        }
        else
        {
            countdown.Content = Finished ? "" : $"Close in {secs} s";
            closeLabel.Content = "Close (Esc)";
        }
    }

    /// <summary>Closes the advert. A video closed before its end pays nothing.</summary>
    public void Close()
    {
        // Reports before destroying, so the service is free to show another advert whenever the
        // removal takes effect.
        service.OnOverlayClosed(this);
        World.Destroy(GameObject);
    }

    /// <summary>
    /// Covers an overlay removed without Close. After Close this is a second report, which the
    /// service ignores because it no longer holds this overlay. The service is null if the object
    /// goes before Create has assigned it.
    /// </summary>
    public override void OnDestroy() => service?.OnOverlayClosed(this);

    /// <summary>
    /// With SizeDelta at zero the panel fills exactly the given fractions of its parent: the
    /// poster, from 0.18 to 0.82, takes 64 % of the width.
    /// </summary>
    internal static GameObject Panel(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Color color, float radius)
    {
        var go = new GameObject(world, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.SizeDelta = Vector2.Zero;
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return go;
    }

    internal static Text Label(World world, Transform parent, string content, float size, Color color, Vector2 anchorMin, Vector2 anchorMax, bool bold)
    {
        var go = new GameObject(world, "Text", parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.SizeDelta = Vector2.Zero;
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        return t;
    }
}

/// <summary>Removes an advert's live stage together with the advert.</summary>
public sealed class HouseAdReelOwner : Behaviour
{
    public GameObject? stage;
    public override void OnDestroy() { if (stage != null && stage.IsAlive) World.Destroy(stage); }
}

/// <summary>The shake or pulse of an icon advert.</summary>
public sealed class HouseIconMotion : Behaviour
{
    private int kind;
    private bool endless;
    private float t;

    internal void Set(int animationType, bool isEndless) { kind = animationType; endless = isEndless; }

    public override void Update()
    {
        // Unscaled time keeps the icon moving while the game is paused.
        t += Time.UnscaledDeltaTime;
        if (!endless && t > 2f)
        {
            // A short animation ends at rest and stops asking for frames.
            Transform.LocalScale = Vector3.One;
            Transform.LocalEulerAngles = Vector3.Zero;
            Enabled = false;
            return;
        }
        // Kind 1 swings the rotation between -6 and 6 nearly five times a second; any other kind
        // scales between 0.94 and 1.06 about once a second.
        if (kind == 1) Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(t * 30f) * 6f);
        else Transform.LocalScale = new Vector3(1f + 0.06f * MathF.Sin(t * 6f));
    }
}
