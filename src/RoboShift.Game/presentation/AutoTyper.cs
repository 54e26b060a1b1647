using System.Collections;
using RoboShift.Game.frontend;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Time;
using RoboShift.Platform.UI;

namespace RoboShift.Game.presentation;

/// <summary>Types the mode's instruction text letter by letter (0.04 s a letter), with a click per letter,
/// after whatever the text box shows already.</summary>
public sealed class AutoTyper : Behaviour
{
    public const string textBombMode = "Defuse the BOMB & Destroy your enemies. Good Luck!";
    private static readonly WaitForSeconds Letter = new(0.04f);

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

    private IEnumerator Type()
    {
        string? chosen = TextFor(LevelSelection.ChosenModeIn(World), this);
        if (chosen == null || textBox == null) yield break;
        var click = textBox.GetComponent<AudioSource>();
        yield return Letter;
        foreach (char c in chosen)
        {
            if (click != null) { click.Stop(); click.Play(); }
            textBox.Content += c;
            yield return Letter;
        }
    }
}
