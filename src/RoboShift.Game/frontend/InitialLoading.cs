using RoboShift.Game.catalogue;
using System.Collections;
using RoboShift.Game.economy;
using RoboShift.Platform.Core;
using RoboShift.Platform.Scenes;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>The start-up loader: counts its bar up to 99 %, then loads "Menu" and shows the banner.</summary>
public sealed class InitialLoading : Behaviour
{
    public Image? loadingImage;
    public Text? percentageTxt;
    public SceneLoadOperation? asyncLevelLoad;

    public override void Start()
    {
        Time.TimeScale = 1f;
        StartRoutine(Loading(SceneNames.Menu));
    }

    /// <summary>Count-first loading: the bar climbs from 0 to 99 % before the load starts.</summary>
    public IEnumerator Loading(string LevelName)
    {
        yield return LoadingProgress.Count(loadingImage, percentageTxt);
        asyncLevelLoad = SceneManager.LoadSceneAsync(LevelName);
        Live.Of(AdsManager.Instance, World)?.ShowBanner();
        while (asyncLevelLoad is { IsDone: false }) yield return null;
    }
}
