/*
 * Assembles the main menu in two layers: a 3D stand with the five robots, and a canvas without a
 * backdrop drawn in front of it. Build makes the canvas, its sound sources and the main buttons,
 * then calls one helper each for the video offer, the profile and the shop. Each helper wires its
 * own component and returns its dialog hidden, so that Build can put the dialogs in drawing order
 * at the end. The components sit on the canvas or on a button rather than in the dialogs, so
 * hiding a dialog does not switch its logic off. MainMenu is shared by most buttons, for their
 * actions and for the click sound.
 */
using RoboShift.Game.catalogue;
using System.Numerics;
using RoboShift.Game.economy;
using RoboShift.Game.frontend;
using RoboShift.Game.presentation;
using RoboShift.Game.presentation.models;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Menu": the main menu with its robot showcase, profile, wallet, free-coins offers and the way
/// into the robot screen.</summary>
public static class MenuScene
{
    public const string Name = SceneNames.Menu;

    public static void Build(World world)
    {
        // Runs ahead of the showcase and the canvas, so whatever they create finds the services
        // already installed.
        GameServices.Install(world);
        BuildShowcase(world);

        // No backdrop is asked for, because a filled one would hide the robots standing behind the
        // canvas.
        var canvas = ScreenKit.Screen(world, "Canvas", backdrop: false);
        var ct = canvas.Transform;
        // Effects and music get separate sources, so a click does not have to share the clip, loop
        // and volume settings of the music.
        var audio = canvas.GameObject.AddComponent<AudioSource>();
        var music = canvas.GameObject.AddComponent<AudioSource>();
        music.Clip = MenuSounds.Music; music.Loop = true; music.Volume = 0.5f; music.Channel = AudioChannel.Music; music.PlayOnAwake = true;

        // Left column: title and the main buttons.
        Ui.Panel(ct, "Shade", Place.Between(Vector2.Zero, new Vector2(0.42f, 1f)), new Color(0.02f, 0.03f, 0.07f, 0.72f)).RaycastTarget = false;
        Ui.Label(ct, "Logo", "ROBOSHIFT", Place.At(Anchors.TopLeft, 90, -190, 800, 160), 140f, Ui.Colors.Accent, TextAnchor.MiddleLeft, bold: true);
        Ui.Label(ct, "Tagline", "Five robots. Six modes. One city.", Place.At(Anchors.TopLeft, 96, -330, 760, 60), 38f, ScreenKit.Muted, TextAnchor.MiddleLeft);

        var menu = canvas.GameObject.AddComponent<MainMenu>();
        menu.myAudio = audio;
        menu.clickSound = MenuSounds.Click;
        menu.playSound = MenuSounds.Play;
        var play = ScreenKit.BigButton(ct, "Play", "PLAY", Place.At(Anchors.TopLeft, 90, -430, 620, 160), Ui.Colors.Accent, Key.Enter);
        play.OnClick.Bind(menu, nameof(MainMenu.PlayButton));
        // Left without a listener here: BuildShop connects it once the dialog it opens exists.
        var shopBtn = Ui.Button(ct, "ShopButton", "FREE COINS", Place.At(Anchors.TopLeft, 90, -620, 620, 110), Ui.Colors.Info, Key.F, 44f);
        var more = Ui.Button(ct, "MoreGames", "MORE GAMES", Place.At(Anchors.TopLeft, 90, -760, 300, 100), Ui.Colors.PanelLight, Key.None, 36f);
        more.OnClick.Bind(menu, nameof(MainMenu.MoreGamesButton));
        var rate = Ui.Button(ct, "RateUs", "RATE US", Place.At(Anchors.TopLeft, 410, -760, 300, 100), Ui.Colors.PanelLight, Key.None, 36f);
        rate.OnClick.Bind(menu, nameof(MainMenu.RateUsButton));
        var exit = Ui.Button(ct, "Exit", "EXIT", Place.At(Anchors.TopLeft, 90, -890, 300, 100), Ui.Colors.Negative, Key.None, 36f);
        exit.OnClick.Bind(menu, nameof(MainMenu.onExitButton));
        // Built before its button because the button's listener is a method of the returned
        // screen.
        var settings = SettingsScreen.Build(world);
        Ui.Button(ct, "Settings", "SETTINGS", Place.At(Anchors.TopLeft, 410, -890, 300, 100), Ui.Colors.PanelLight, Key.O, 36f).OnClick.AddListener(settings.Open);

        // Wallet, top right.
        var coins = canvas.GameObject.AddComponent<CoinsManager>();
        coins.coinsTxt = ScreenKit.WalletPill(ct, "Coins", -360, ScreenKit.Gold, "$");
        var gems = canvas.GameObject.AddComponent<GemsManager>();
        gems.gems = ScreenKit.WalletPill(ct, "Gems", -40, ScreenKit.Gem, "G");

        // Needs coinsTxt, so it has to follow the wallet block; the video offer and CoinsManager
        // then hold the same coin label.
        var videoNotice = BuildVideoOffer(ct, coins.coinsTxt);
        var iconSlot = Ui.Element(ct, "IconAd", Place.At(Anchors.BottomRight, -50, 290, 300, 130));
        var icon = iconSlot.GameObject.AddComponent<IconAdSlot>();
        icon.animationType = 2;
        icon.isAnimationInfinite = true;
        var profile = BuildProfile(world, ct, menu);
        var shop = BuildShop(canvas, shopBtn, menu);

        // One loading panel serves the scene; MainMenu gets its panel, fill and percentage text as
        // separate fields and has to be given all three.
        var loading = ScreenKit.LoadingPanel(ct);
        menu.LoadingDailog = loading.Panel;
        menu.loadingSlider = loading.Fill;
        menu.percentageTxt = loading.Percent;
        // Panels draw over the buttons: profile and shop, then the reward notice, then the loading panel.
        foreach (var layer in new[] { profile, shop, videoNotice, loading.Panel }) layer.Transform.SetAsLastSibling();
    }

    /// <summary>The five robots on a stand, shown in turn by the showcase tint.</summary>
    private static void BuildShowcase(World world)
    {
        Showroom.Room(world);
        // The camera aims at x = -1.3 while the stand is at x = 1.9, which keeps the robots off
        // centre instead of behind the middle of the menu.
        Showroom.Camera(world, new Vector3(-1.6f, 2.3f, -6.8f), new Vector3(-1.3f, 1.35f, 0f), 48f);
        var stand = Showroom.Stand(world, "Stand", new Vector3(1.9f, 0f, 0.6f), 1.6f);
        // The array's size, both loops and the glow colours all count to 5, so adding a robot
        // means changing them together.
        var robots = new GameObject?[5];
        for (int i = 0; i < 5; i++)
        {
            var r = RobotModels.BuildRobot(world, i, stand.Transform, $"Showcase{i}");
            // All the robots get the same spot, 0.3 above the stand's origin, so they would
            // overlap if shown at once; the array passed to the tint lets it show them one at a
            // time.
            r.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            r.Transform.LocalRotation = Quat.Euler(new Vector3(0, 200f, 0));
            r.AddComponent<RotateImg>().speed = 25f;
            r.GetComponent<RotateImg>()!.isPickup = true;
            robots[i] = r;
        }
        var fx = new GameObject(world, "Aura", stand.Transform);
        fx.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        var particle = fx.AddComponent<ParticleEffect>();
        particle.Kind = ParticleKind.Sparks;
        particle.Loop = true;
        particle.PlayOnAwake = true;
        particle.Size = 1.4f;
        var tint = fx.AddComponent<ParticleColorChanger>();
        tint.isMainMenu = true;
        tint.robots = robots;
        tint.particle = particle;
        tint.transitionTime = 3f;
        // Colours are added in robot order, so entry i of colors belongs to entry i of robots; the
        // pairing rests on the index alone.
        for (int i = 0; i < 5; i++) tint.colors.Add(RobotColours.Glow(i));
    }

    /// <summary>
    /// Builds the profile button and its dialog, and fills one PlayerProfile with the parts of
    /// both: the small picture and name on the button, and the preview, name field and avatar row
    /// on the card. Returns the dialog's layer hidden.
    /// </summary>
    private static GameObject BuildProfile(World world, Transform ct, MainMenu menu)
    {
        // Added to the canvas object and not to the dialog, so it stays active while the dialog is
        // hidden and can answer the click that opens it.
        var profile = ct.GameObject.AddComponent<PlayerProfile>();
        var open = Ui.Button(ct, "Profile", "", Place.At(Anchors.TopLeft, 40, -34, 520, 112), new Color(0f, 0f, 0f, 0.5f), Key.None, 36f, null, 56f);
        // Two bindings on one button: the profile reacts to the click, and the menu plays the
        // shared click sound.
        open.OnClick.Bind(profile, nameof(PlayerProfile.OnPlayerProfileClick));
        open.OnClick.Bind(menu, nameof(MainMenu.PlaySoundBtn));
        profile.playerImage = Ui.Picture(open.Transform, "Avatar", Place.At(Anchors.Left, 10, 0, 92, 92), Pictures.DefaultAvatar);
        profile.playerName = Ui.Label(open.Transform, "Name", PlayerProfile.DefaultName, Place.Stretch(120, 0, 20, 0), 42f, Ui.Colors.Text, TextAnchor.MiddleLeft, bold: true);
        // One line whatever the name: a long one is drawn smaller instead of wrapping out of its pill.
        profile.playerName.Wrap = false;
        profile.playerName.ShrinkToFit = true;
        profile.playerName.ShrinkToFit = true;

        var (layer, card) = ScreenKit.Dialog(ct, "ProfileCanvas", 1300, 820, "PLAYER PROFILE");
        profile.profileCanvas = layer;
        profile.avatars = Pictures.Avatars.ToArray();
        profile.defaultAvatar = Pictures.DefaultAvatar;
        profile.playerAvatar = Ui.Picture(card.Transform, "Preview", Place.At(Anchors.TopLeft, 70, -150, 220, 220), Pictures.DefaultAvatar);
        Ui.Label(card.Transform, "NameLabel", "NAME", Place.At(Anchors.TopLeft, 330, -150, 400, 50), 34f, ScreenKit.Muted, TextAnchor.MiddleLeft, bold: true);
        profile.nameInputField = Ui.InputField(card.Transform, "NameInput", Place.At(Anchors.TopLeft, 330, -210, 900, 100), "Type your name", 18, 46f);
        Ui.Label(card.Transform, "AvatarLabel", "CHOOSE AN AVATAR", Place.At(Anchors.TopLeft, 70, -400, 800, 50), 34f, ScreenKit.Muted, TextAnchor.MiddleLeft, bold: true);
        var avatars = Pictures.Avatars;
        // Sized from the avatar list so that highlighter i always frames avatar i.
        profile.highlighters = new GameObject?[avatars.Count];
        for (int i = 0; i < avatars.Count; i++)
        {
            // A copy for the click closure below; capturing i itself would hand every avatar the
            // final count.
            int no = i;
            // Each avatar is 170 wide with a step of 195, which leaves gaps of 25. Six end at 70 +
            // 5 * 195 + 170 = 1215 and fit the 1300-wide card; a seventh would end at 1410.
            float x = 70 + i * 195;
            // Reaches 8 units past the avatar on every side (170 + 2 * 8 = 186) and is created
            // before the button, so it is drawn behind it and only its rim shows.
            var hl = Ui.Panel(card.Transform, $"Highlight{i}", Place.At(Anchors.TopLeft, x - 8, -462, 186, 186), Ui.Colors.Accent, 22f);
            hl.RaycastTarget = false;
            hl.GameObject.SetActive(false);
            profile.highlighters[i] = hl.GameObject;
            var b = Ui.Button(card.Transform, $"Avatar{i}", "", Place.At(Anchors.TopLeft, x, -470, 170, 170), Color.White, Key.None, 30f, null, 16f);
            b.GetComponent<Image>()!.Sprite = avatars[i];
            b.OnClick.AddListener(() => profile.OnAvatarClick(no));
        }
        var close = Ui.Button(card.Transform, "CloseProfile", "CLOSE", Place.At(Anchors.Bottom, -230, 50, 400, 110), Ui.Colors.PanelLight, Key.Escape, 44f);
        close.OnClick.Bind(profile, nameof(PlayerProfile.OnCloseProfile));
        var save = Ui.Button(card.Transform, "Save", "SAVE", Place.At(Anchors.Bottom, 230, 50, 400, 110), Ui.Colors.Positive, Key.Enter, 44f);
        save.OnClick.Bind(profile, nameof(PlayerProfile.OnSave));
        layer.SetActive(false);
        return layer;
    }

    /// <summary>What any video watched on the menu pays: the shop and the video button both listen, and
    /// both pay their share, so both offers name the sum.</summary>
    public const int VideoPays = Rewards.ShopVideo + Rewards.VideoButton;

    /// <summary>The watch-a-video button at the bottom right, with its reward notice.</summary>
    private static GameObject BuildVideoOffer(Transform ct, Text? coinsText)
    {
        // The caption names the whole sum paid by both listeners, formatted with the invariant
        // culture so that the player's regional settings do not change the number.
        var btn = Ui.Button(ct, "FreeVideo", "WATCH VIDEO  +" + VideoPays.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.At(Anchors.BottomRight, -50, 130, 560, 120), ScreenKit.Gold, Key.V, 40f, Ui.Colors.DarkText);
        var offer = btn.GameObject.AddComponent<RewardedVideoAdButton>();
        offer.rewardedVideoBtn = btn;
        offer.coinsText = coinsText;
        btn.OnClick.Bind(offer, nameof(RewardedVideoAdButton.ShowrewardedVideo));
        var (layer, card) = ScreenKit.Dialog(ct, "RewardPanel", 900, 480, "REWARD");
        offer.rewardText = Ui.Label(card.Transform, "Text", "You earned " + Rewards.VideoButton.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins!", Place.Center(0, 10, 800, 100), 52f, ScreenKit.Gold, bold: true);
        var ok = Ui.Button(card.Transform, "Ok", "GREAT", Place.At(Anchors.Bottom, 0, 40, 360, 110), Ui.Colors.Positive, Key.Enter, 44f);
        // The button only hides the notice. Showing it is left to the offer component, which
        // receives the same layer through its panel field.
        ok.OnClick.AddListener(() => layer.SetActive(false));
        layer.SetActive(false);
        offer.panel = layer;
        return layer;
    }

    /// <summary>The shop's free-coins offer: one video, for what every menu video pays.</summary>
    private static GameObject BuildShop(Canvas canvas, Button openButton, MainMenu menu)
    {
        var ct = canvas.Transform;
        var (layer, card) = ScreenKit.Dialog(ct, "Shop", 1100, 640, "FREE COINS");
        // The shop lives (and listens for videos) on the canvas for the whole menu visit; only its card hides.
        var shop = canvas.GameObject.AddComponent<Shop>();
        shop.myAudio = canvas.GetComponent<AudioSource>();
        shop.clickSound = MenuSounds.Click;
        Ui.Label(card.Transform, "Offer", $"Watch a short video and get {VideoPays} coins.", Place.Center(0, 80, 980, 90), 44f, Ui.Colors.Text);
        Ui.Label(card.Transform, "Coins", $"+{VideoPays}", Place.Center(0, -30, 600, 120), 100f, ScreenKit.Gold, bold: true);
        var watch = Ui.Button(card.Transform, "Watch", "WATCH", Place.At(Anchors.Bottom, 230, 50, 400, 110), Ui.Colors.Positive, Key.Enter, 44f);
        // The shop tells its buttons apart by number: 1 comes from WATCH, 0 from CLOSE. WATCH
        // leaves the card open, since only the CLOSE listener hides it.
        watch.OnClick.AddListener(() => shop.EventHandler(1));
        var close = Ui.Button(card.Transform, "CloseShop", "CLOSE", Place.At(Anchors.Bottom, -230, 50, 400, 110), Ui.Colors.PanelLight, Key.Escape, 44f);
        close.OnClick.AddListener(() => { shop.EventHandler(0); layer.SetActive(false); });
        // Opening is done by this listener alone and the Shop component is not told; the second
        // binding adds the click sound through the menu.
        openButton.OnClick.AddListener(() => layer.SetActive(true));
        openButton.OnClick.Bind(menu, nameof(MainMenu.PlaySoundBtn));
        layer.SetActive(false);
        return layer;
    }
}
