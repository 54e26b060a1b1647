/*
 * Lays out the mode screen: six picture cards in two rows, covers over the locked ones, the
 * dialogs and messages for unlocking, and the timed gift button. Nearly every click goes to a
 * single ModeSelection component, which is kept on an inactive holder while Build fills its fields
 * and is switched on as the very last step. GemLock and Cover make the locks, and BuildBonus makes
 * the gift. The Air Battle cover is shared by ModeSelection and BonusReward, so it has to be built
 * before the gift. Sibling order decides what is drawn on top, which is why dialogs are raised
 * after all the buttons exist.
 */
using System.Collections.Immutable;
using RoboShift.Game.catalogue;
using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.frontend;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Mode Selection": six mode cards, the gem locks of War Zone and Battle Zone, the coin unlock
/// of the survival mode, the Air Battle timer and the way on.</summary>
public static class ModeSelectionScene
{
    public const string Name = SceneNames.ModeSelection;

    /// <summary>Gem prices by unlock index: 0 War Zone, 1 Battle Zone. A new player's 25 gems open Battle Zone.</summary>
    public static readonly ImmutableArray<int> GemPrices = [ 40, 25 ];
    /// <summary>Waiting minutes of the two timed-bonus stages: Air Battle, then the robot gift.</summary>
    public static readonly ImmutableArray<int> BonusMinutes = [ 30, 120 ];

    /// <summary>
    /// A row's position is its mode number less one. Picture is a separate index into
    /// Pictures.Levels and does not follow that order: War Zone is mode 3 with picture 3, Air
    /// Battle is mode 4 with picture 2.
    /// </summary>
    private static readonly (string Title, string Line, int Picture)[] modes =
    {
        ("STORY MISSIONS", "15 missions as the robot", 0),
        ("BATTLE ZONE", "The open city, no rules", 1),
        ("WAR ZONE", "30 levels as a soldier", 3),
        ("AIR BATTLE", "20 levels as the drone", 2),
        ("MECH COMBAT", "18 levels in the mech", 5),
        ("BOMB DEFUSAL", "15 levels against the clock", 4),
    };

    public static void Build(World world)
    {
        var canvas = ScreenKit.FlatScreen(world);
        var ct = canvas.Transform;
        var audio = canvas.GameObject.AddComponent<AudioSource>();
        ScreenKit.Title(ct, "SELECT MODE", "Pick how you want to play");
        var coinsText = ScreenKit.WalletPill(ct, "Coins", -360, ScreenKit.Gold, "$");
        var gems = canvas.GameObject.AddComponent<GemsManager>();
        gems.gems = ScreenKit.WalletPill(ct, "Gems", -40, ScreenKit.Gem, "G");

        // Built inactive so every field is filled before the screen wakes (it hides unlocked locks on creation).
        var holder = new GameObject(world, "ModeSelection");
        holder.SetActive(false);
        var screen = holder.AddComponent<ModeSelection>();
        screen.myAudio = audio;
        screen.clickSound = MenuSounds.Click;
        screen.backSound = MenuSounds.Back;
        screen.TotalCoins = coinsText;
        // Copied into an array for the component, so the shared price table cannot be changed
        // through it. The index is the unlock index, not the mode number.
        screen.modePrice = GemPrices.ToArray();

        // Keeps the card transforms, because the covers are attached after the loop as children of
        // particular cards.
        var cards = new Transform[6];
        for (int i = 0; i < 6; i++)
        {
            // Mode numbers start at 1. The copy is also what the click closure captures, as i goes
            // on changing until the loop ends.
            int no = i + 1;
            // Three cards to a row, 560 apart, with the second row 350 lower: i = 4 gives column 1
            // and row 1, so x = 0 and y = -200.
            float x = -560 + (i % 3) * 560, y = 150 - (i / 3) * 350;
            var (title, line, pic) = modes[i];
            // Larger than the 510 by 300 card by 13 units on each side and created before it, so
            // when switched on it shows as a rim around the card.
            var hl = Ui.Panel(ct, $"Highlight{no}", Place.Center(x, y, 536, 326), Ui.Colors.Accent, 30f);
            hl.RaycastTarget = false;
            hl.GameObject.SetActive(false);
            screen.highlighters[i] = hl.GameObject;
            var card = Ui.Button(ct, $"Mode{no}", "", Place.Center(x, y, 510, 300), Color.White, Key.None, 30f, null, 24f);
            card.GetComponent<Image>()!.Sprite = Pictures.Levels[pic];
            card.OnClick.AddListener(() => screen.ModeSelect(no));
            var band = Ui.Panel(card.Transform, "Band", Place.Stretch(0, 0, 0, 170), new Color(0.02f, 0.03f, 0.07f, 0.82f), 24f);
            band.RaycastTarget = false;
            Ui.Label(band.Transform, "Name", title, Place.Stretch(20, 50, 20, 8), 46f, Ui.Colors.Text, TextAnchor.MiddleLeft, bold: true);
            Ui.Label(band.Transform, "Line", line, Place.Stretch(22, 6, 20, 76), 30f, ScreenKit.Muted, TextAnchor.MiddleLeft);
            cards[i] = card.Transform;
        }

        // Unlock indices run opposite to card order: 0 covers card 2 (War Zone) and 1 covers card
        // 1 (Battle Zone). They have to agree with GemPrices, or a lock would show and charge the
        // other mode's price.
        screen.lockedModes[0] = GemLock(cards[2], screen, 0, modes[2].Title);
        screen.lockedModes[1] = GemLock(cards[1], screen, 1, modes[1].Title);
        // The cover's button is discarded because a click on it has no action here; this mode is
        // freed by the gift timer and not bought.
        var (airCover, _) = Cover(cards[3], "AirCover", modes[3].Title, "LOCKED  ·  the FREE GIFT timer frees it", Ui.Colors.Info);
        screen.airBattleCover = airCover;
        // The price is read from ModeSelection.SurvivalPrice here and again in the purchase
        // dialog, so the two texts cannot disagree.
        var (survival, survivalButton) = Cover(cards[4], "SurvivalCover", modes[4].Title, "LOCKED  ·  unlock for " + ModeSelection.SurvivalPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins", ScreenKit.Gold);
        survivalButton.OnClick.Bind(screen, nameof(ModeSelection.unlock_SurvivalMode));
        screen.unlock_survival_button = survival;

        screen.nextBtn = ScreenKit.NextButton(ct);
        // Starts disabled, and nothing in this class enables it; that is left to the ModeSelection
        // component.
        screen.nextBtn.Interactable = false;
        ScreenKit.AddPulse(screen.nextBtn);
        screen.nextBtn.OnClick.Bind(screen, nameof(ModeSelection.NextButton));
        ScreenKit.BackButton(ct).OnClick.Bind(screen, nameof(ModeSelection.GoBack));

        var (confirm, confirmCard) = ScreenKit.Dialog(ct, "confirmPanel", 1100, 560, "UNLOCK MODE");
        // The text starts empty because one dialog serves both gem locks, so the question depends
        // on which lock was pressed.
        screen.confirmpanelText = Ui.Label(confirmCard.Transform, "confirmpanelText", "", Place.Center(0, 50, 1000, 160), 46f, Ui.Colors.Text, bold: true);
        Ui.Button(confirmCard.Transform, "Yes", "YES", Place.At(Anchors.Bottom, 230, 45, 400, 110), Ui.Colors.Positive, Key.Enter, 46f).OnClick.Bind(screen, nameof(ModeSelection.OnYes));
        Ui.Button(confirmCard.Transform, "Cancel", "CANCEL", Place.At(Anchors.Bottom, -230, 45, 400, 110), Ui.Colors.PanelLight, Key.Escape, 46f).OnClick.Bind(screen, nameof(ModeSelection.OnCancel));
        confirm.SetActive(false);
        screen.confirmPanel = confirm;
        screen.notEnough = ScreenKit.Message(ct, "notEnough", "NOT ENOUGH GEMS", Ui.Colors.Negative);

        var (survivalPanel, sCard) = ScreenKit.Dialog(ct, "unlock_survival_mode", 1100, 560, "MECH COMBAT");
        Ui.Label(sCard.Transform, "Text", "Unlock Mech Combat for " + ModeSelection.SurvivalPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins?", Place.Center(0, 50, 1000, 140), 46f, Ui.Colors.Text, bold: true);
        Ui.Button(sCard.Transform, "Buy", "BUY", Place.At(Anchors.Bottom, 230, 45, 400, 110), ScreenKit.Gold, Key.Enter, 46f, Ui.Colors.DarkText).OnClick.Bind(screen, nameof(ModeSelection.purcahse_method));
        Ui.Button(sCard.Transform, "Close", "CLOSE", Place.At(Anchors.Bottom, -230, 45, 400, 110), Ui.Colors.PanelLight, Key.Escape, 46f).OnClick.Bind(screen, nameof(ModeSelection.unlock_survivalMode_off));
        survivalPanel.SetActive(false);
        screen.unlock_survival_mode = survivalPanel;
        // This message and the success message below use the same offset of -300, so they occupy
        // the same place and are meant to be shown one at a time.
        screen.unAableToPurchase = ScreenKit.Message(ct, "unAableToPurchase", "NOT ENOUGH COINS", Ui.Colors.Negative, -300);
        screen.purchasesccessfully = ScreenKit.Message(ct, "purchasesccessfully", "MECH COMBAT UNLOCKED!", Ui.Colors.Positive, -300);

        // The Air Battle notice, shown once when the timer has freed the mode.
        var (notice, nCard) = ScreenKit.Dialog(ct, "AirBattleNotice", 1000, 480, "GOOD NEWS");
        Ui.Label(nCard.Transform, "Text", "AIR BATTLE IS NOW FREE!", Place.Center(0, 20, 900, 100), 54f, ScreenKit.Gold, bold: true);
        // PLAY IT does what it says: Air Battle chosen and on to its levels; LATER only closes the notice.
        var playIt = Ui.Button(nCard.Transform, "NoticeOk", "PLAY IT", Place.At(Anchors.Bottom, 200, 40, 360, 100), Ui.Colors.Positive, Key.Enter, 44f);
        // The order matters: the notice is hidden, Air Battle is chosen, and only then does the
        // screen move on, since NextButton takes no mode and relies on the one selected. It is
        // called directly, so the disabled state of the NEXT button does not stop it.
        playIt.OnClick.AddListener(() =>
        {
            notice.SetActive(false);
            screen.ModeSelect(Catalogue.AirBattle);
            screen.NextButton();
        });
        Ui.Button(nCard.Transform, "NoticeLater", "LATER", Place.At(Anchors.Bottom, -200, 40, 360, 100), Ui.Colors.PanelLight, Key.Escape, 44f).OnClick.AddListener(() => notice.SetActive(false));
        notice.SetActive(false);
        // Lives on an object of its own, outside the inactive holder; BuildBonus receives the
        // reference so that the gift can reach the notice through it.
        var lockRef = new GameObject(world, "CheckLock").AddComponent<CheckLock>();
        lockRef.panel = notice;

        BuildBonus(ct, airCover, lockRef);
        // The dialogs and messages draw over every button of the screen, the FREE GIFT button included.
        foreach (var layer in new[] { confirm, screen.notEnough, survivalPanel, screen.unAableToPurchase, screen.purchasesccessfully, notice })
            layer?.Transform.SetAsLastSibling();

        // Created after the layers were raised, so it becomes the last child and covers them as
        // well.
        var loading = ScreenKit.LoadingPanel(ct);
        screen.LoadingDailog = loading.Panel;
        screen.LoadingFiller = loading.Fill;
        screen.percentageTxt = loading.Percent;
        // Must stay last: waking the component earlier would let it run with fields still unset.
        holder.SetActive(true);
    }

    /// <summary>A gem lock over a mode card; returns the lock object.</summary>
    private static GameObject GemLock(Transform card, ModeSelection screen, int unlockIndex, string title)
    {
        // The index picks the price for the caption and is also what a click passes to UnlockMode,
        // so text and action stay matched. Index 0 reads "unlock for 40 gems"; an index outside
        // GemPrices throws.
        var (cover, button) = Cover(card, $"Lock{unlockIndex}", title, $"LOCKED  ·  unlock for {GemPrices[unlockIndex]} gems", ScreenKit.Gem);
        button.OnClick.AddListener(() => screen.UnlockMode(unlockIndex));
        return cover;
    }

    /// <summary>A cover button over a card: near-opaque glass (the card's own title must not show through)
    /// with the mode's name and how it unlocks.</summary>
    private static (GameObject Cover, Button Button) Cover(Transform card, string name, string title, string line, Color accent)
    {
        // Square like the card's picture, so none of the picture shows at the corners.
        var b = Ui.Button(card, name, "", Place.Fill, new Color(0.03f, 0.04f, 0.08f, 1f), Key.None, 30f, null, 0f);
        Ui.Label(b.Transform, "Title", title, Place.Stretch(10, 130, 10, 50), 48f, accent, bold: true);
        Ui.Label(b.Transform, "Line", line, Place.Stretch(10, 60, 10, 150), 30f, Ui.Colors.Text);
        // Both are returned because callers need them for different things: the object to hide the
        // cover, the button to attach a click.
        return (b.GameObject, b);
    }

    /// <summary>The timed bonus button: counts down to the free Air Battle, then "Claim Now!".</summary>
    private static void BuildBonus(Transform ct, GameObject airCover, CheckLock lockRef)
    {
        var btn = Ui.Button(ct, "BonusReward", "", Place.At(Anchors.Top, 10, -30, 470, 112), Ui.Colors.Info, Key.None, 36f, null, 28f);
        var icon = Ui.Picture(btn.Transform, "gunImg", Place.At(Anchors.Left, 12, 0, 88, 88), Pictures.Levels[2]);
        Ui.Label(btn.Transform, "Caption", "FREE GIFT", Place.Stretch(112, 58, 16, 6), 28f, Ui.Colors.Text, TextAnchor.MiddleCenter, bold: true);
        var label = Ui.Label(btn.Transform, "t", "", Place.Stretch(112, 6, 16, 50), 42f, ScreenKit.Gold, TextAnchor.MiddleCenter, bold: true);
        ScreenKit.AddPulse(btn);
        var bonus = btn.GameObject.AddComponent<BonusReward>();
        bonus.t = label;
        bonus.gunImg = icon;
        // Sprites, waiting times and claim texts are parallel arrays indexed by stage: stage 0 is
        // Air Battle after 30 minutes, stage 1 the robot after 120. A further stage needs an entry
        // in each of them.
        bonus.gunSprites = new RoboShift.Platform.Rendering.Texture?[] { Pictures.Levels[2], Pictures.Avatars[2] };
        bonus.claimTime = BonusMinutes.ToArray();
        // The same object that ModeSelection holds as airBattleCover, so a change made to it by
        // either component is seen by both.
        bonus.dummyModeBtn = airCover;
        bonus.lockRef = lockRef;
        bonus.clickClip = MenuSounds.Click;
        bonus.chaChingClip = MenuSounds.ChaChing;
        // Not assigned to any field of the bonus; the two are joined only by being on the same
        // button object.
        btn.GameObject.AddComponent<AudioSource>();
        btn.OnClick.Bind(bonus, nameof(BonusReward.ClaimPrize));
        var notice = ScreenKit.Message(ct, "ClaimNotice", "", ScreenKit.Gold, -300);
        notice.AddComponent<ShowBriefly>().seconds = 2.5f;
        bonus.claimNotice = notice;
        // Depends on the message having a child named "Text"; if ScreenKit.Message named it
        // otherwise, Find would give no transform and this line would fail while the scene is
        // being built.
        bonus.claimNoticeText = notice.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        bonus.claimTexts = new[] { "FREE GIFT: AIR BATTLE IS YOURS!", "FREE GIFT: THE GREEN ROBOT IS YOURS!" };
    }
}
