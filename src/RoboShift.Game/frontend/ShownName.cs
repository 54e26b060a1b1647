using System.Globalization;
using System.Text;

namespace RoboShift.Game.frontend;

/// <summary>The player's name as the screens show it. The name field takes at most <see cref="MaxLetters"/>
/// letters, but a stored name can be anything (edited by hand, written by an older build): it is shown with at
/// most that many letters, each with at most two accents, and "…" when it was longer, so no name can cover a
/// screen or make a frame slow.</summary>
public static class ShownName
{
    public const int MaxLetters = 20;
    private const int MaxMarksPerLetter = 2;

    public static string Of(string name)
    {
        if (name.Length <= MaxLetters && !HasMarks(name)) return name;
        var shown = new StringBuilder(MaxLetters * 2 + 1);
        int letters = 0, marks = 0;
        bool cut = false;
        foreach (var rune in name.EnumerateRunes())
        {
            bool mark = Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;
            if (mark)
            {
                if (letters == 0 || ++marks > MaxMarksPerLetter) { cut |= letters > 0 && marks > MaxMarksPerLetter; continue; }
            }
            else
            {
                if (letters == MaxLetters) { cut = true; break; }
                letters++;
                marks = 0;
            }
            shown.Append(rune.ToString());
        }
        if (cut) shown.Append('…');
        return shown.ToString();
    }

    private static bool HasMarks(string s)
    {
        foreach (char c in s)
            if (CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark)
                return true;
        return false;
    }
}
