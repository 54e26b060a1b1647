using System.Collections;
using RoboShift.Game.frontend;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.presentation;

/// <summary>Types the mode's instruction text letter by letter (0.04 s a letter), with a click per letter,
/// after whatever the text box shows already.</summary>
public sealed class AutoTyper : Behaviour
{
    public const string textBombMode = "Defuse the BOMB & Destroy your enemies. Good Luck!";
    public const float LetterSeconds = 0.04f;

    public Text? textBox;
    public string text = "";
    public string textMech = "";
    public string textBZ = "";
    public string textAB = "";

    public override void Start() => StartRoutine(Type());

    public static string? TextFor(int mode, AutoTyper t) => mode switch
    {
        1 or 2 => t.text,
        3 => t.textBZ,
        4 => t.textAB,
        5 => t.textMech,
        6 => textBombMode,
        _ => null,
    };

    /// <summary>One letter each 0.04 s after a first 0.04 s. Letters fall due on the exact marks, so a frame
    /// that straddles a mark does not slow the typing down (50 letters take 2 s at any frame rate).</summary>
    private IEnumerator Type()
    {
        string? chosen = TextFor(LevelSelection.ChosenModeIn(World), this);
        if (string.IsNullOrEmpty(chosen) || textBox == null) yield break;
        var click = textBox.GetComponent<AudioSource>();
        double start = Time.TimeAsDouble;
        int typed = 0;
        while (typed < chosen.Length)
        {
            yield return null;
            int due = Math.Min(chosen.Length, (int)Math.Floor((Time.TimeAsDouble - start + 1e-6) / LetterSeconds));
            if (due <= typed) continue;
            if (click != null) { click.Stop(); click.Play(); }
            textBox.Content += chosen.Substring(typed, due - typed);
            typed = due;
        }
    }
}
