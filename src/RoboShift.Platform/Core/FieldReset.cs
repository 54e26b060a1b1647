using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace RoboShift.Platform.Core;

/// <summary>Puts a script's own fields back as its template built them when a pooled copy is handed out
/// again, so that a reused car, pedestrian or enemy starts with its full health, no target, its timers unset
/// and every flag as new, without each script having to list what it must reset. As the copy is built (before
/// its Awake) a shallow copy of the behaviour is kept; handing the copy out again copies every field back.
/// Read-only fields keep their object (it cannot have been replaced); a read-only list or dictionary that was
/// empty when built is emptied (a scratch list, or one its Awake fills). A list a writable field points to may
/// be someone else's (a log the template handed in), so only the reference is put back. Texts and images are copied too. Other
/// engine components (bodies, colliders, sounds, effects, animators, agents, bars) are not: their state is tied to their systems, and they
/// reset themselves (<see cref="Component.ResetForReuse"/>). Scripts are the game's behaviours and the kits'.</summary>
internal static class FieldReset
{
    internal sealed class Plan
    {
        public Action<Behaviour, Behaviour>? Copy;
        public Func<Behaviour, object?>[] EmptyWhenBuilt = [];
    }

    private static readonly ConcurrentDictionary<Type, Plan?> plans = new();
    private static readonly Assembly Engine = typeof(Behaviour).Assembly;

    /// <summary>What a script's reset needs: the copy of it as built and its collections that were empty then.</summary>
    internal sealed class Snapshot
    {
        public readonly Behaviour Built;
        public readonly object[] EmptyCollections;
        private readonly Plan plan;

        public Snapshot(Behaviour built, object[] empty, Plan plan)
        {
            Built = built;
            EmptyCollections = empty;
            this.plan = plan;
        }

        public void Restore(Behaviour live)
        {
            plan.Copy?.Invoke(live, Built);
            foreach (var c in EmptyCollections)
            {
                if (c is IList { Count: > 0 } list) list.Clear();
                else if (c is IDictionary { Count: > 0 } map) map.Clear();
            }
        }
    }

    /// <summary>Whether the behaviour's fields are put back on reuse (a script, not an engine component).</summary>
    public static bool Applies(Type type) =>
        type.Assembly != Engine || (type.Namespace?.StartsWith("RoboShift.Platform.Kits", StringComparison.Ordinal) ?? false)
        || typeof(UI.Graphic).IsAssignableFrom(type); // a text or image (a health bar's fill) holds only what it shows

    /// <summary>The behaviour as built, or null when it is an engine component or has no fields of its own.</summary>
    public static Snapshot? Take(Behaviour b)
    {
        var type = b.GetType();
        if (!Applies(type)) return null;
        var plan = plans.GetOrAdd(type, MakePlan);
        if (plan == null) return null;
        var empty = new List<object>();
        foreach (var get in plan.EmptyWhenBuilt)
        {
            var value = get(b);
            if (value is IList { Count: 0 } or IDictionary { Count: 0 }) empty.Add(value);
        }
        return new Snapshot(b.CloneForReuse(), empty.ToArray(), plan);
    }

    private static Plan? MakePlan(Type type)
    {
        var writable = new List<FieldInfo>();
        var readOnly = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly) writable.Add(f);
                else if (typeof(IList).IsAssignableFrom(f.FieldType) || typeof(IDictionary).IsAssignableFrom(f.FieldType)) readOnly.Add(f);
            }
        if (writable.Count == 0 && readOnly.Count == 0) return null;

        var plan = new Plan();
        var live = Expression.Parameter(typeof(Behaviour), "live");
        var built = Expression.Parameter(typeof(Behaviour), "built");
        if (writable.Count > 0)
        {
            var liveT = Expression.Variable(type, "l");
            var builtT = Expression.Variable(type, "b");
            var body = new List<Expression>
            {
                Expression.Assign(liveT, Expression.Convert(live, type)),
                Expression.Assign(builtT, Expression.Convert(built, type)),
            };
            foreach (var f in writable) body.Add(Expression.Assign(Expression.Field(liveT, f), Expression.Field(builtT, f)));
            plan.Copy = Expression.Lambda<Action<Behaviour, Behaviour>>(Expression.Block([liveT, builtT], body), live, built).Compile();
        }
        plan.EmptyWhenBuilt = readOnly
            .Select(f => Expression.Lambda<Func<Behaviour, object?>>(Expression.Convert(Expression.Field(Expression.Convert(live, type), f), typeof(object)), live).Compile())
            .ToArray();
        return plan;
    }
}
