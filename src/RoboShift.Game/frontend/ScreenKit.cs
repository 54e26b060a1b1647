using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>The pieces every front-end screen shares, so the screens look alike: backdrop, title, wallet
/// pills, loading panel, message badges and small buttons. Sizes are reference pixels (1920×1080, y up).</summary>
public static class ScreenKit
{
    public static readonly Color Backdrop = Color.FromHex("#0B1020");
    public static readonly Color BackdropTop = Color.FromHex("#1A2A52");
    public static readonly Color Card = Color.FromHex("#18233F");
    public static readonly Color CardLight = Color.FromHex("#24345C");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Gem = Color.FromHex("#4FE3FF");
    public static readonly Color Muted = new(0.75f, 0.8f, 0.9f);

    /// <summary>The start of every flat screen: the game's services, a camera that clears to the backdrop and
    /// the backdrop canvas "Canvas".</summary>
    public static Canvas FlatScreen(World world)
    {
        GameServices.Install(world);
        var cam = new GameObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>().ClearColor = Backdrop;
        return Screen(world, "Canvas", backdrop: true);
    }

    /// <summary>A screen canvas; with <paramref name="backdrop"/> it gets a dark two-tone background first.</summary>
    public static Canvas Screen(World world, string name, bool backdrop, int sortingOrder = 0)
    {
        var c = Ui.Canvas(world, name, sortingOrder);
        c.GameObject.AddComponent<ScreenFit>();
        if (backdrop)
        {
            Ui.Panel(c.Transform, "Backdrop", Place.Fill, Backdrop).RaycastTarget = false;
            Ui.Panel(c.Transform, "Glow", Place.Between(new Vector2(0f, 0.55f), Vector2.One), BackdropTop.WithAlpha(0.55f)).RaycastTarget = false;
        }
        return c;
    }

    /// <summary>The screen's title at the top left.</summary>
    public static Text Title(Transform parent, string text, string? subtitle = null)
    {
        var t = Ui.Label(parent, "Title", text, Place.At(Anchors.TopLeft, 60, -40, 1100, 110), 84f, Ui.Colors.Text, TextAnchor.MiddleLeft, bold: true);
        if (subtitle != null) Ui.Label(parent, "Subtitle", subtitle, Place.At(Anchors.TopLeft, 64, -140, 1100, 50), 34f, Muted, TextAnchor.MiddleLeft);
        return t;
    }

    /// <summary>A balance pill (coin or gem) at the top right; returns its number label.</summary>
    public static Text WalletPill(Transform parent, string name, float xFromRight, Color icon, string iconText)
    {
        var pill = Ui.Panel(parent, name, Place.At(Anchors.TopRight, xFromRight, -40, 300, 90), new Color(0f, 0f, 0f, 0.45f), 45f);
        pill.RaycastTarget = false;
        var dot = Ui.Panel(pill.Transform, "Icon", Place.At(Anchors.Left, 12, 0, 66, 66), icon, 33f);
        dot.RaycastTarget = false;
        Ui.Label(dot.Transform, "Mark", iconText, Place.Fill, 36f, Ui.Colors.DarkText, bold: true);
        var amount = Ui.Label(pill.Transform, "Amount", "0", Place.Stretch(90, 0, 20, 0), 46f, Ui.Colors.Text, TextAnchor.MiddleRight, bold: true);
        amount.ShrinkToFit = true;
        return amount;
    }

    /// <summary>A full-screen loading panel (hidden) with a bar and the percentage text.</summary>
    public static (GameObject Panel, Image Fill, Text Percent) LoadingPanel(Transform parent)
    {
        var panel = Ui.Panel(parent, "LoadingDailog", Place.Fill, new Color(0.03f, 0.04f, 0.08f, 0.97f));
        // Once a load runs it covers the screen, so no key starts anything else.
        Ui.Label(panel.Transform, "Loading", "LOADING", Place.Center(0, 120, 1000, 120), 80f, Ui.Colors.Text, bold: true);
        var fill = Ui.Bar(panel.Transform, "Bar", Place.Center(0, -20, 1100, 48), Ui.Colors.Accent, 0f, cornerRadius: 24f);
        var pct = Ui.Label(panel.Transform, "Percent", "0 %", Place.Center(0, -100, 400, 70), 48f, Gold, bold: true);
        Ui.Label(panel.Transform, "Tip", "Tip: robots turn into cars and drones in the missions", Place.Center(0, -220, 1400, 60), 34f, Muted);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, fill, pct);
    }

    /// <summary>A short message badge in the middle of the screen (hidden until a screen shows it).</summary>
    public static GameObject Message(Transform parent, string name, string text, Color color, float y = 0f)
    {
        var badge = Ui.Panel(parent, name, Place.Center(0, y, 1000, 170), new Color(0.05f, 0.06f, 0.1f, 0.96f), 28f);
        Ui.Panel(badge.Transform, "Edge", Place.Stretch(0, 0, 0, 162), color, 4f).RaycastTarget = false;
        Ui.Label(badge.Transform, "Text", text, Place.Stretch(30, 10, 30, 20), 48f, color, bold: true);
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    /// <summary>A dimmed modal layer with a centred dialog card; returns (layer, card).</summary>
    public static (GameObject Layer, Image Card) Dialog(Transform parent, string name, float width, float height, string title)
    {
        var layer = Ui.Panel(parent, name, Place.Fill, new Color(0f, 0f, 0f, 0.72f));
        var card = Ui.Panel(layer.Transform, "Card", Place.Center(0, 0, width, height), Card, 32f);
        Ui.Panel(card.Transform, "Header", Place.Stretch(0, height - 12, 0, 0), Ui.Colors.Accent, 6f).RaycastTarget = false;
        Ui.Label(card.Transform, "Title", title, Place.At(Anchors.Top, 0, -30, width - 80, 100), 60f, Ui.Colors.Text, bold: true);
        return (layer.GameObject, card);
    }

    public static Button BigButton(Transform parent, string name, string label, Place place, Color color, Key key = Key.None) =>
        Ui.Button(parent, name, label, place, color, key, 52f, Ui.Colors.Text, 26f);

    /// <summary>The lowest a screen's button sits: above the advert banner's strip at every window size.</summary>
    public const float ClearOfBanner = RoboShift.Platform.Services.HouseAdService.BannerTop + 4f;

    public static Button BackButton(Transform parent) =>
        Ui.Button(parent, "Back", "BACK", Place.At(Anchors.BottomLeft, 50, ClearOfBanner, 280, 110), Ui.Colors.PanelLight, Key.Escape, 44f);

    public static Button NextButton(Transform parent, string label = "NEXT") =>
        Ui.Button(parent, "Next", label, Place.At(Anchors.BottomRight, -50, ClearOfBanner, 380, 120), Ui.Colors.Positive, Key.Enter, 52f);

    /// <summary>A pulse that waits switched off on a button until the screen switches on its tween effect.</summary>
    public static void AddPulse(Button b)
    {
        var t = b.GameObject.AddComponent<RoboShift.Platform.Kits.Tweener>();
        t.Kind = RoboShift.Platform.Kits.TweenKind.ScaleTo;
        t.Value = new Vector3(1.07f, 1.07f, 1f);
        t.Duration = 0.55f;
        t.Loop = RoboShift.Platform.Kits.LoopType.PingPong;
        t.Ease = RoboShift.Platform.Kits.EaseType.EaseInOutSine;
        t.IgnoreTimeScale = true;
        t.Enabled = false;
    }

    /// <summary>Sets a child text of a button ("Label") after building.</summary>
    public static Text? LabelOf(Button b) => b.Transform.Find("Label")?.GameObject.GetComponent<Text>();
}
