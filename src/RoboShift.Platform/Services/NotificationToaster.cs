/*
 * Queues due notifications and shows them one after another on a single reused panel. Install
 * builds the hidden panel, fills the fields and subscribes Enqueue to the service's Due event.
 * Update then drives everything: it polls the service, which raises Due during the call, so a
 * notification can reach the waiting queue and the screen in one frame. OnDestroy ends the
 * subscription.
 */
using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Services;

/// <summary>Shows a notification that falls due while the game runs as a toast at the top of the screen.
/// Checks the schedule once a second of real time and keeps each toast up for a few seconds.</summary>
public sealed class NotificationToaster : Behaviour
{
    public const float ShowSeconds = 4f;

    private LocalNotificationService service = null!;
    private GameObject toast = null!;
    private Text title = null!;
    private Text body = null!;
    private readonly Queue<ScheduledNotification> waiting = new();
    /// <summary>
    /// Set back to zero at each poll instead of reduced by one, so a 3 second frame causes one
    /// poll, not three.
    /// </summary>
    private float sincePoll;
    private float shownFor;

    /// <summary>
    /// The label keeps its last content after hiding, so visibility decides what is reported.
    /// </summary>
    public string ShownTitle => toast.ActiveSelf ? title.Content : "";
    public string ShownText => toast.ActiveSelf ? body.Content : "";
    public int ShownCount { get; private set; }

    /// <summary>Creates the toaster (kept across scene loads) for a notification service.</summary>
    public static NotificationToaster Install(World world, LocalNotificationService service)
    {
        var root = new GameObject(world, "Notification toaster");
        world.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = HouseAdService.OverlaySortingOrder + 10;
        var rt = root.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = Vector2.Zero;
        var panel = HouseAdOverlay.Panel(world, "Toast", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Color(0.08f, 0.09f, 0.13f, 0.95f), 22f);
        var prt = panel.GetComponent<RectTransform>()!;
        prt.Pivot = new Vector2(0.5f, 1f); prt.SizeDelta = new Vector2(900f, 150f); prt.AnchoredPosition = new Vector2(0, -24f);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var t = HouseAdOverlay.Label(world, panel.Transform, "", 40f, new Color(1f, 0.84f, 0.3f), new Vector2(0.04f, 0.52f), new Vector2(0.96f, 0.95f), true);
        var b = HouseAdOverlay.Label(world, panel.Transform, "", 32f, Color.White, new Vector2(0.04f, 0.06f), new Vector2(0.96f, 0.52f), false);
        var toaster = root.AddComponent<NotificationToaster>();
        // The references are filled in only after AddComponent returns; Update reads them
        // unchecked and must not run earlier.
        toaster.service = service;
        toaster.toast = panel;
        toaster.title = t;
        toaster.body = b;
        panel.SetActive(false);
        service.Due += toaster.Enqueue;
        return toaster;
    }

    private void Enqueue(ScheduledNotification n) => waiting.Enqueue(n);

    public override void Update()
    {
        // Unscaled time keeps polling and hiding going when game time is slowed or stopped.
        float dt = Time.UnscaledDeltaTime;
        sincePoll += dt;
        if (sincePoll >= 1f) { sincePoll = 0f; service.Poll(); }
        // A visible toast holds back the queue; the frame that hides it also returns, so the next
        // one appears a frame later at the earliest.
        if (toast.ActiveSelf)
        {
            shownFor += dt;
            if (shownFor >= ShowSeconds) toast.SetActive(false);
            return;
        }
        if (waiting.Count == 0) return;
        var n = waiting.Dequeue();
        title.Content = n.Title;
        body.Content = n.Text;
        shownFor = 0f;
        ShownCount++;
        toast.SetActive(true);
    }

    public override void OnDestroy()
    {
        if (service != null) service.Due -= Enqueue;
    }
}
