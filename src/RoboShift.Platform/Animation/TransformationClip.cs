using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Animation;

/// <summary>Moves the parts of one form into another (robot into car, car into robot…): each part flies from
/// a local pose A to a local pose B between its own start and end times, on an arc, so the parts arrive in
/// staggered order. Before its start a part holds pose A, after its end pose B. A part may have several
/// moves in a row; the latest one that has started drives it.</summary>
public sealed class TransformationClip : AnimationClip
{
    /// <summary>One move of one part. <paramref name="ArcHeight"/> lifts the path in the parent's up direction
    /// at mid-flight; a scale of zero in a pose hides the part (parts that only one form has).</summary>
    public sealed record PartMove(Transform Part, LocalPose From, LocalPose To, float Start, float End, float ArcHeight = 0f, float Spin = 0f);

    private readonly List<PartMove> moves = new();
    private readonly List<bool> firstOfPart = new();

    public TransformationClip(string name, float length = 3.5f) : base(name, length, false) { }

    public IReadOnlyList<PartMove> Moves => moves;

    public TransformationClip Add(PartMove move)
    {
        // Kept in start order (stable), so for each part the last move that has begun is the one that drives it.
        int i = moves.Count;
        while (i > 0 && moves[i - 1].Start > move.Start) i--;
        moves.Insert(i, move);
        firstOfPart.Insert(i, false);
        RecomputeFirsts();
        return this;
    }

    public TransformationClip Add(Transform part, LocalPose from, LocalPose to, float start, float end, float arcHeight = 0f, float spin = 0f) =>
        Add(new PartMove(part, from, to, start, end, arcHeight, spin));

    /// <summary>Adds one move per part, each starting <paramref name="stagger"/> seconds after the previous one and
    /// lasting <paramref name="duration"/>; the whole is squeezed to end by the clip's length.</summary>
    public TransformationClip AddStaggered(IReadOnlyList<(Transform Part, LocalPose From, LocalPose To)> parts,
        float firstStart, float stagger, float duration, float arcHeight = 0f)
    {
        if (parts.Count == 0) return this;
        float last = firstStart + stagger * (parts.Count - 1) + duration;
        float squeeze = last > Length ? (Length - firstStart) / (last - firstStart) : 1f;
        for (int i = 0; i < parts.Count; i++)
        {
            float s = firstStart + stagger * i * squeeze;
            Add(parts[i].Part, parts[i].From, parts[i].To, s, s + duration * squeeze, arcHeight);
        }
        return this;
    }

    /// <summary>The same change played backward (car back into robot): every move runs from its end pose to its
    /// start pose, mirrored in time, so the last part to arrive is the first to leave.</summary>
    public TransformationClip Reversed(string name)
    {
        var back = new TransformationClip(name, Length);
        foreach (var m in moves)
            back.Add(new PartMove(m.Part, m.To, m.From, Length - m.End, Length - m.Start, m.ArcHeight, -m.Spin));
        return back;
    }

    private void RecomputeFirsts()
    {
        for (int i = 0; i < moves.Count; i++)
        {
            bool first = true;
            for (int j = 0; j < i; j++) if (moves[j].Part == moves[i].Part) { first = false; break; }
            firstOfPart[i] = first;
        }
    }

    protected internal override int[] Bind(AnimationBinder binder)
    {
        var slots = new int[moves.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = binder.Slot(moves[i].Part);
        return slots;
    }

    protected internal override void Sample(float time, int[] slots, AnimationPose pose)
    {
        for (int i = 0; i < moves.Count && i < slots.Length; i++)
        {
            int s = slots[i];
            if (s < 0) continue;
            var m = moves[i];
            if (time < m.Start && !firstOfPart[i]) continue;
            pose.Set(s, PoseAt(m, time));
        }
    }

    /// <summary>The pose of one move at a time of the clip.</summary>
    public static LocalPose PoseAt(PartMove m, float time)
    {
        float span = m.End - m.Start;
        float u = span <= 1e-5f ? (time >= m.Start ? 1f : 0f) : Mathx.Clamp01((time - m.Start) / span);
        float e = u * u * (3f - 2f * u);
        Vector3 pos = Vector3.Lerp(m.From.Position, m.To.Position, e);
        if (m.ArcHeight != 0f) pos.Y += m.ArcHeight * 4f * e * (1f - e);
        Quaternion rot = Quaternion.Slerp(m.From.Rotation, m.To.Rotation, e);
        if (m.Spin != 0f) rot = Quat.AngleAxis(m.Spin * 4f * e * (1f - e), Vec.Up) * rot;
        Vector3 scale = Vector3.Lerp(m.From.Scale, m.To.Scale, e);
        return new LocalPose(pos, rot, scale);
    }
}
