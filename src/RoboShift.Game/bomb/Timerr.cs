using RoboShift.Game.level;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;

namespace RoboShift.Game.bomb;

/// <summary>The bomb's countdown: minutes and seconds, red under ten seconds, a beep from 20 s, and at zero
/// either the bomb's game-over display (not defused) or a failed level (defused, too few kills).</summary>
public sealed class Timerr : Behaviour
{
    public float timeLeft = 300f;
    public bool stop = true;
    public float totalTime;
    public float minutes, seconds;
    public string minuteText = "", secondsText = "";
    public Text? timerText;
    public AudioSource? beepSource;
    public GameObject? timeRunningOut, bombGameOver, fadeImg;
    public List<GameObject> controls = new();
    public bool isBeepPlaying, isFadeOn;
    public Color warningColor = new(1f, 0.2f, 0.15f);
    /// <summary>The lose screen's message: at the time-up it tells which way the level was lost.</summary>
    public Text? loseMessage;
    public const string BombWentOffText = "The bomb went off before you could defuse it. Regroup and try again!";
    public const string TooFewKillsText = "The bomb is safe, but time ran out before enough enemies were down. Try again!";

    private static readonly string[] twoDigits = BuildTwoDigits();
    /// <summary>
    /// No shown value is negative, so -1 forces the first text to be written.
    /// </summary>
    private int shownMinutes = -1, shownSeconds = -1;

    public void StartTimer(float from)
    {
        stop = false;
        timeLeft = totalTime = from;
    }

    public override void Update()
    {
        if (stop) return;
        // A won level (the celebration has begun) or a level already lost ends the countdown: the result is
        // decided, and the bomb must not go off over a win screen.
        if (Live.Of(UIManager.instance, World)?.finish == true || Live.Of(GameManager.instance, World)?.gameOver == true) { stop = true; return; }

        timeLeft -= Time.DeltaTime;
        minutes = MathF.Floor(timeLeft / 60f);
        seconds = MathF.Min(MathF.Floor(timeLeft % 60f), 59f);
        if (minutes < 0f) TimeUp();

        minuteText = Digits(minutes);
        if (minutes < 1f && seconds < 10f && timerText != null) timerText.Color = warningColor;
        secondsText = Digits(seconds);

        if (timeLeft <= 20f && !isBeepPlaying)
        {
            beepSource?.Play();
            SceneObjects.On(timeRunningOut);
            isBeepPlaying = true;
        }
        if (timeLeft <= 0f && beepSource != null)
        {
            beepSource.Stop();
            beepSource.Volume = 0f;
        }

        int m = (int)minutes, s = (int)seconds;
        if ((m != shownMinutes || s != shownSeconds) && timerText != null)
        {
            shownMinutes = m; shownSeconds = s;
            timerText.Content = Numbers.Clock(m, s);
        }
    }

    private void TimeUp()
    {
        minutes = seconds = 0f;
        stop = true;
        var gm = Live.Of(GameManager.instance, World);
        if (gm != null) gm.gameOver = true;
        bool defused = gm != null && gm.iSBombDefused;
        if (loseMessage != null) loseMessage.Content = defused ? TooFewKillsText : BombWentOffText;
        // The bomb's own display (or the failed level) takes the warning's place.
        SceneObjects.Off(timeRunningOut);
        if (!defused) SceneObjects.On(bombGameOver);
        if (defused) gm!.failthelevel();
        else if (!isFadeOn)
        {
            TurnoffControls();
            SceneObjects.On(fadeImg);
            var ui = Live.Of(UIManager.instance, World);
            if (ui != null) StartRoutine(ui.GameOverUI(0, 4f));
            isFadeOn = true;
        }
        SceneObjects.Off(timerText?.GameObject);
    }

    public void TurnoffControls()
    {
        foreach (var c in controls) c.SetActive(false);
    }

    /// <summary>"0" before a single digit, the plain number otherwise; cached so counting allocates nothing.</summary>
    private static string Digits(float value)
    {
        // The fraction is cut off, so 7.9 gives "07". Values outside the table, such as 100
        // minutes, are formatted directly.
        int v = (int)value;
        return v >= 0 && v < twoDigits.Length ? twoDigits[v] : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string[] BuildTwoDigits()
    {
        var t = new string[100];
        for (int i = 0; i < t.Length; i++) t[i] = i < 10 ? "0" + i : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }
}
