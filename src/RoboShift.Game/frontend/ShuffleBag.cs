using RoboShift.Platform.Time;

namespace RoboShift.Game.frontend;

/// <summary>A random index without repeats until every index was used. With <c>noImmediateRepeat</c> the
/// draw also never equals the last one, even across the start of a new cycle. A bag of one always gives
/// that one; an empty bag gives −1 (nothing chosen).</summary>
public static class ShuffleBag
{
    public static int Draw(List<int> previous, int count, int last, bool noImmediateRepeat, GameRandom random)
    {
        if (count <= 0) { previous.Clear(); return -1; }
        if (count == 1) { previous.Clear(); previous.Add(0); return 0; }
        while (true)
        {
            if (previous.Count >= count) previous.Clear();
            int r = random.Range(0, count);
            if (previous.Contains(r) || (noImmediateRepeat && r == last)) continue;
            previous.Add(r);
            return r;
        }
    }
}
