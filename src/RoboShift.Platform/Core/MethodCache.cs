using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace RoboShift.Platform.Core;

/// <summary>Calls operations by name (delayed calls, named messages, animation events, button bindings).
/// Each (type, name) resolves once into a delegate; a missing name does nothing. A behaviour class resolves
/// the operations it declares when it first joins a world, and a name a class has no operation of is answered
/// from the class's list of names, so the first footstep event, delayed call or button press of a fight makes
/// nothing new.</summary>
public sealed class MethodCache
{
    private sealed class Entry
    {
        // Each returns what the operation returned (null for void), so an operation that is a routine can be run as one.
        public Func<object, object?>? NoArg;
        public Func<object, object?, object?>? OneArg;
        public Type? ArgType;
        public object? DefaultArg; // given when a one-parameter operation is called without an argument
        public Func<object, IEnumerator?>? Routine;
    }

    private static readonly ConcurrentDictionary<(Type, string), Entry> cache = new();
    private static readonly ConcurrentDictionary<Type, HashSet<string>> namesByType = new();
    private static readonly Entry none = new();
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
    private static volatile string[] warmNames = [];
    private static readonly object warmLock = new();
    private readonly World world;

    internal MethodCache(World world) { this.world = world; }

    /// <summary>Names a game sends often in play (its hit messages): every behaviour class resolves them when it
    /// first joins a world, so the first hit on an enemy of a new kind compiles nothing in the middle of a fight.</summary>
    public static void Prepare(params string[] names)
    {
        lock (warmLock) warmNames = warmNames.Union(names).ToArray();
    }

    /// <summary>Resolves the operations the class (and its game-side bases) declares, and the prepared names.</summary>
    internal static void Warm(Type type)
    {
        for (var t = type; t != null; t = t.BaseType) DeclaredNames(t);
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var name in DeclaredNames(t))
            {
                // Property accessors and the compiler's own methods (lambdas, local functions) are not called by name.
                if (name.StartsWith("get_", StringComparison.Ordinal) || name.StartsWith("set_", StringComparison.Ordinal) || name.Contains('<')) continue;
                try { Resolve(type, name); }
                catch (Exception) { /* left to the first call, which reports it as before */ }
            }
        }
        foreach (var name in warmNames) Resolve(type, name);
    }

    /// <summary>Whether the class or one of its bases has an operation of that name a call can reach.</summary>
    private static bool HasName(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (DeclaredNames(t).Contains(name)) return true;
        return false;
    }

    /// <summary>The names of the operations a class itself declares that a call by name can reach (no
    /// parameter, or one that is neither by reference nor a pointer).</summary>
    private static HashSet<string> DeclaredNames(Type type) => namesByType.GetOrAdd(type, static type =>
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in type.GetMethods(Declared))
            if (Callable(m)) set.Add(m.Name);
        return set;
    });

    private static bool Callable(MethodInfo m)
    {
        if (m.IsGenericMethodDefinition) return false;
        var ps = m.GetParameters();
        return ps.Length == 0 || (ps.Length == 1 && !ps[0].ParameterType.IsByRef && !ps[0].ParameterType.IsPointer);
    }

    public static bool Has(Type type, string name) { var e = Resolve(type, name); return e.NoArg != null || e.OneArg != null; }

    /// <summary>Calls the named operation. With an argument a one-parameter overload is preferred; without
    /// one (or with null) the parameterless overload is. An operation that returns a routine runs as a routine
    /// of the target behaviour. Returns whether a receiver existed. Exceptions are reported to the world's error
    /// channel (logged once per type and name) and go no further.</summary>
    public bool Call(object target, string name, object? arg, bool passArg)
    {
        var e = Resolve(target.GetType(), name);
        if (e.NoArg == null && e.OneArg == null) return false;
        try
        {
            object? result;
            if (passArg && arg != null && e.OneArg != null && TryConvert(arg, e.ArgType!, out var converted))
                result = e.OneArg(target, converted);
            else if (e.NoArg != null)
                result = e.NoArg(target);
            else if (e.OneArg != null && (arg == null || !passArg))
                result = e.OneArg(target, e.DefaultArg);
            else
                return false; // only a one-parameter overload, and the argument does not fit it
            if (result is IEnumerator routine && target is Behaviour b) b.StartRoutine(routine);
        }
        catch (Exception ex)
        {
            world.ReportError(WorldErrorKind.Message, target.GetType(), name, ex);
        }
        return true;
    }

    /// <summary>The argument as the parameter type: as it is, or converted between numbers (an int reaches a
    /// float parameter), or a whole number as an enum value.</summary>
    private static bool TryConvert(object arg, Type type, out object? converted)
    {
        converted = arg;
        if (type.IsInstanceOfType(arg)) return true;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (arg is not IConvertible) return false;
        if (target.IsEnum)
        {
            if (arg is string || arg is float || arg is double || arg is decimal || arg is bool || arg is char) return false;
            converted = Enum.ToObject(target, arg);
            return true;
        }
        if (!typeof(IConvertible).IsAssignableFrom(target)) return false;
        converted = Convert.ChangeType(arg, target, System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    public IEnumerator? CallForRoutine(object target, string name)
    {
        var e = Resolve(target.GetType(), name);
        if (e.Routine == null) return null;
        try { return e.Routine(target); }
        catch (Exception ex) { world.ReportError(WorldErrorKind.Message, target.GetType(), name, ex); return null; }
    }

    private static Entry Resolve(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var e)) return e;
        if (!HasName(type, name)) return none;
        return cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));
    }

    private static Entry Build(Type type, string name)
    {
        var e = new Entry();
        const BindingFlags flags = Declared;
        // The nearest declaration of each shape wins, so a derived class's overload hides the base's, and an
        // overload of the other shape further up (even a private one) is still found.
        MethodInfo? zero = null, one = null;
        for (var t = type; t != null && (zero == null || one == null); t = t.BaseType)
        {
            MethodInfo? zeroHere = null, oneHere = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) zeroHere ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef && !ps[0].ParameterType.IsPointer) oneHere ??= m;
            }
            zero ??= zeroHere;
            one ??= oneHere;
        }
        var target = Expression.Parameter(typeof(object), "t");
        if (zero != null)
        {
            if (typeof(IEnumerator).IsAssignableFrom(zero.ReturnType))
                e.Routine = Bound<Func<object, IEnumerator?>>(nameof(RoutineCall), zero) ??
                            Expression.Lambda<Func<object, IEnumerator?>>(Expression.Convert(Expression.Call(Expression.Convert(target, zero.DeclaringType!), zero), typeof(IEnumerator)), target).Compile();
            e.NoArg = Bound<Func<object, object?>>(zero.ReturnType == typeof(void) ? nameof(VoidCall) : nameof(ObjectCall), zero) ??
                      Expression.Lambda<Func<object, object?>>(Returned(Expression.Call(Expression.Convert(target, zero.DeclaringType!), zero)), target).Compile();
        }
        if (one != null)
        {
            var pt = one.GetParameters()[0].ParameterType;
            e.OneArg = Bound<Func<object, object?, object?>>(one.ReturnType == typeof(void) ? nameof(VoidCallWith) : nameof(ObjectCallWith), one, pt);
            if (e.OneArg == null)
            {
                var arg = Expression.Parameter(typeof(object), "a");
                var call = Expression.Call(Expression.Convert(target, one.DeclaringType!), one, Expression.Convert(arg, pt));
                e.OneArg = Expression.Lambda<Func<object, object?, object?>>(Returned(call), target, arg).Compile();
            }
            e.ArgType = pt;
            var p = one.GetParameters()[0];
            var plain = Nullable.GetUnderlyingType(pt) ?? pt;
            e.DefaultArg = p.HasDefaultValue && p.DefaultValue is not DBNull && p.DefaultValue is not Missing
                ? (p.DefaultValue is { } d && plain.IsEnum ? Enum.ToObject(plain, d) : p.DefaultValue)
                : pt.IsValueType ? Activator.CreateInstance(pt) : null;
        }
        return e;
    }

    /// <summary>A caller made from a delegate bound to the operation (far cheaper to make than a compiled
    /// expression, so every operation of a class can be resolved when it joins); null when the operation's shape
    /// does not fit one (a value returned, a method of a struct, a parameter type that cannot be a type argument).</summary>
    private static TCaller? Bound<TCaller>(string maker, MethodInfo m, Type? parameter = null) where TCaller : Delegate
    {
        var owner = m.DeclaringType!;
        var ret = m.ReturnType;
        if (owner.IsValueType || owner.ContainsGenericParameters || (ret != typeof(void) && (ret.IsValueType || ret.IsByRef || ret.IsPointer))) return null;
        if (parameter != null && (parameter.IsByRefLike || parameter.ContainsGenericParameters)) return null;
        try
        {
            var make = typeof(MethodCache).GetMethod(maker, BindingFlags.NonPublic | BindingFlags.Static)!;
            make = parameter == null ? make.MakeGenericMethod(owner) : make.MakeGenericMethod(owner, parameter);
            return (TCaller)make.Invoke(null, [m])!;
        }
        catch (Exception) { return null; }
    }

    private static Func<object, object?> VoidCall<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return t => { d((T)t); return null; };
    }

    private static Func<object, object?> ObjectCall<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, object?>>();
        return t => d((T)t);
    }

    private static Func<object, IEnumerator?> RoutineCall<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, IEnumerator?>>();
        return t => d((T)t);
    }

    private static Func<object, object?, object?> VoidCallWith<T, TArg>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, TArg>>();
        return (t, a) => { d((T)t, (TArg)a!); return null; };
    }

    private static Func<object, object?, object?> ObjectCallWith<T, TArg>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, TArg, object?>>();
        return (t, a) => d((T)t, (TArg)a!);
    }

    /// <summary>A call's result as an object: null for void and for plain values (only routines are used),
    /// so calling a value-returning operation does not box.</summary>
    private static Expression Returned(MethodCallExpression call) =>
        call.Type.IsValueType || call.Type == typeof(void)
            ? Expression.Block(typeof(object), call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
}
