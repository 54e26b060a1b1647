using System.Collections;
using System.Globalization;
using RoboShift.Platform.Time;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>The progress bar of every loading run: a counter 0–100 shown as the fill and as the percentage
/// followed by " %". One step every 0.015 s of game time.</summary>
public static class LoadingProgress
{
    public const float StepSeconds = 0.015f;
    public static readonly WaitForSeconds Step = new(StepSeconds);

    private static readonly string[] texts = Build();

    /// <summary>Shows <paramref name="counter"/> (0–100): fill = counter / 100, text = the fill times 100,
    /// truncated, then " %". Returns the fill amount.</summary>
    public static float Show(Image? filler, Text? percentageTxt, float counter)
    {
        float fill = Math.Clamp(counter / 100f, 0f, 1f);
        if (filler != null) filler.FillAmount = fill;
        // A hair of slack so 0.29 × 100 reads 29, not 28: the text follows the counter exactly.
        int pct = Math.Clamp((int)(fill * 100f + 1e-3f), 0, 100);
        if (percentageTxt != null) percentageTxt.Content = texts[pct];
        return fill;
    }

    /// <summary>The count every loading run starts with: 0 to 99 on the bar, one step every
    /// <see cref="StepSeconds"/>. Yield it from the screen's own loading routine.</summary>
    public static IEnumerator Count(Image? filler, Text? percentageTxt)
    {
        for (float counter = 0f; counter < 100f; counter += 1f)
        {
            Show(filler, percentageTxt, counter);
            yield return Step;
        }
    }

    public static string Text(int percent) => texts[Math.Clamp(percent, 0, 100)];

    private static string[] Build()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        return a;
    }
}
