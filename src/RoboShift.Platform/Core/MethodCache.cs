using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace RoboShift.Platform.Core;

/// <summary>Calls operations by name (delayed calls, named messages, animation events, button bindings).
/// Each (type, name) resolves once into a compiled delegate; a missing name does nothing.</summary>
public sealed class MethodCache
{
    private sealed class Entry
    {
        public Action<object>? NoArg;
        public Action<object, object?>? OneArg;
        public Type? ArgType;
        public Func<object, IEnumerator?>? Routine;
    }

    private static readonly ConcurrentDictionary<(Type, string), Entry> cache = new();
    private readonly Action<string> log;
    private readonly HashSet<(Type, string)> reported = new();

    public MethodCache(Action<string> log) { this.log = log; }

    public static bool Has(Type type, string name) { var e = Resolve(type, name); return e.NoArg != null || e.OneArg != null; }

    /// <summary>Calls the named operation; with an argument, a one-parameter overload is preferred.
    /// Returns whether a receiver existed. Exceptions are logged once per (type, name) and swallowed.</summary>
    public bool Call(object target, string name, object? arg, bool passArg)
    {
        var e = Resolve(target.GetType(), name);
        try
        {
            if (passArg && e.OneArg != null && (arg == null || e.ArgType!.IsInstanceOfType(arg)))
            {
                e.OneArg(target, arg == null && e.ArgType!.IsValueType ? Activator.CreateInstance(e.ArgType) : arg);
                return true;
            }
            if (passArg && e.OneArg != null && arg is IConvertible && typeof(IConvertible).IsAssignableFrom(e.ArgType))
            {
                e.OneArg(target, Convert.ChangeType(arg, e.ArgType!, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            }
            if (e.NoArg != null) { e.NoArg(target); return true; }
            if (e.OneArg != null && !passArg)
            {
                e.OneArg(target, e.ArgType!.IsValueType ? Activator.CreateInstance(e.ArgType) : null);
                return true;
            }
        }
        catch (Exception ex)
        {
            Report(target.GetType(), name, ex);
            return true;
        }
        return false;
    }

    public IEnumerator? CallForRoutine(object target, string name)
    {
        var e = Resolve(target.GetType(), name);
        if (e.Routine == null) return null;
        try { return e.Routine(target); }
        catch (Exception ex) { Report(target.GetType(), name, ex); return null; }
    }

    internal void Report(Type type, string name, Exception ex)
    {
        if (reported.Add((type, name))) log($"error in {type.Name}.{name}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private static Entry Resolve(Type type, string name) => cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static Entry Build(Type type, string name)
    {
        var e = new Entry();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.FlattenHierarchy;
        MethodInfo? zero = null, one = null;
        for (var t = type; t != null && zero == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && zero == null) zero = m;
                else if (ps.Length == 1 && one == null && !ps[0].ParameterType.IsByRef) one = m;
            }
            if (one != null) break;
        }
        var target = Expression.Parameter(typeof(object), "t");
        if (zero != null)
        {
            var call = Expression.Call(Expression.Convert(target, zero.DeclaringType!), zero);
            if (typeof(IEnumerator).IsAssignableFrom(zero.ReturnType))
                e.Routine = Expression.Lambda<Func<object, IEnumerator?>>(Expression.Convert(call, typeof(IEnumerator)), target).Compile();
            e.NoArg = Expression.Lambda<Action<object>>(call, target).Compile();
        }
        if (one != null)
        {
            var arg = Expression.Parameter(typeof(object), "a");
            var pt = one.GetParameters()[0].ParameterType;
            var call = Expression.Call(Expression.Convert(target, one.DeclaringType!), one, Expression.Convert(arg, pt));
            e.OneArg = Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
            e.ArgType = pt;
        }
        return e;
    }
}
