using RoboShift.Game.catalogue;
using RoboShift.Game.economy;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;

namespace RoboShift.Game.frontend;

/// <summary>The first-run consent step: initialises the ad and analytics services, shows the consent panel
/// until the player accepts it once, and moves on to the start-up loader.</summary>
public sealed class ConsentScript : Behaviour
{
    public const string AcceptedKey = StoredKeys.IsFirstTime;

    public int nextSceneIndex = 1;
    public string PrivacyPolicyLink = "";
    public string TermConditionsLink = "";
    public GameObject? dialog;
    public bool devMode;

    private IAdService? registeredOn;

    public override void Start()
    {
        var config = World.GetService<GameConfig>();
        registeredOn = Ads.Service(World);
        if (registeredOn != null)
        {
            registeredOn.InitialisationSucceeded += OnAdsInitialised;
            // Consent is passed as the player actually gave it: only once the panel was accepted.
            bool consent = Settings.GetInt(AcceptedKey, 0) != 0;
            registeredOn.Initialise(config?.AdAppKey ?? "", devMode, consent, AdStore.Android);
        }
        Ads.Analytics(World)?.Initialise();
        if (Transform.ChildCount > 0) dialog = Transform.GetChild(0).GameObject;

        if (Settings.GetInt(AcceptedKey, 0) != 0) No();
        else dialog?.SetActive(true);
    }

    public override void OnDestroy()
    {
        if (registeredOn != null) registeredOn.InitialisationSucceeded -= OnAdsInitialised;
        registeredOn = null;
    }

    /// <summary>Listener of the ad service's initialisation success.</summary>
    public void OnAdsInitialised()
    {
        var ads = Ads.Available(World);
        ads?.PreloadInterstitial();
        ads?.PreloadRewardedVideo();
    }

    public void Yes()
    {
        Settings.SetInt(AcceptedKey, 1);
        Ads.Service(World)?.SetUserConsent(true);
        dialog?.SetActive(false);
        SceneManager.LoadScene(nextSceneIndex);
    }

    public void No()
    {
        dialog?.SetActive(false);
        SceneManager.LoadScene(nextSceneIndex);
    }

    public void openPrivacyPolicy() => Links.Open(World, PrivacyPolicyLink);

    public void openTermPolicy() => Links.Open(World, TermConditionsLink);
}
