/*
 * Delivers a named message to the behaviours of one object. Dispatch walks the component list and
 * asks the static cache for a Receiver, which Resolve builds by reflection the first time a type
 * and name meet. Resolve binds void methods through the generic NoArgCall and OneArgCall wrappers
 * and the rest through compiled expressions. Dispatch then picks the form that fits the argument,
 * and logs a receiver's exception instead of passing it to the sender.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Calls methods by name on the behaviours of a game object. Look-ups are cached per type and name as compiled
/// delegates, so a call allocates nothing beyond boxing the caller's argument.
/// </summary>
internal static class MessageDispatcher
{
    /// <summary>
    /// At least one delegate is set, and ParameterType is non-null exactly when OneArg is.
    /// </summary>
    private sealed record Receiver(Action<object>? NoArg, Action<object, object?>? OneArg, Type? ParameterType);

    /// <summary>
    /// A null entry records that the type has no such method, so a miss is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> cache = new();

    public static bool Dispatch(GameObject go, string methodName, object? value)
    {
        bool received = false;
        var list = go.ComponentList;
        // This is the live list, read by index, so a receiver may add a component without breaking
        // the loop; the new one is then visited too. Disabled behaviours also receive messages,
        // since only destroyed ones are skipped.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }
            var receiver = cache.GetOrAdd((b.GetType(), methodName), static key => Resolve(key.Item1, key.Item2));
            if (receiver is null)
            {
                continue;
            }
            // Set before the call, so a receiver that throws or rejects the argument still counts
            // for RequireReceiver.
            received = true;
            try
            {
                // The one-argument form wins when the value fits. Null fits only reference types,
                // and numbers are not converted: an int sent to a float parameter falls through to
                // the parameterless form, or to the exception below.
                if (receiver.OneArg is not null && (value is null ? !receiver.ParameterType!.IsValueType : receiver.ParameterType!.IsInstanceOfType(value)))
                {
                    receiver.OneArg(b, value);
                }
                else if (receiver.NoArg is not null)
                {
                    receiver.NoArg(b);
                }
                else if (receiver.OneArg is not null && value is null)
                {
                    // Null sent to a value type parameter becomes its default, such as 0 for int,
                    // because unboxing null would throw.
                    receiver.OneArg(b, Activator.CreateInstance(receiver.ParameterType!));
                }
                else
                {
                    // Caught just below, so a mismatch is logged and the remaining behaviours
                    // still get the message.
                    throw new ArgumentException($"message '{methodName}' on {b.GetType().Name} takes {receiver.ParameterType?.Name}, got {value?.GetType().Name ?? "nothing"}");
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"message '{methodName}' failed on {b}");
            }
        }
        return received;
    }

    private static Receiver? Resolve(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? none = null, one = null;
        // Going level by level also finds private methods of base classes, which a single query on
        // the derived type omits. The most derived match is kept, and stopping at Behaviour means
        // a hook such as Awake is found only where a subclass declares it.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    none ??= m;
                }
                else if (ps.Length == 1)
                {
                    one ??= m;
                }
            }
        }
        if (none is null && one is null)
        {
            return null;
        }
        Action<object>? noArg = null;
        Action<object, object?>? oneArg = null;
        if (none is not null)
        {
            noArg = none.ReturnType == typeof(void)
                ? (Action<object>)Wrapper(nameof(NoArgCall), none.DeclaringType!).Invoke(null, [none])!
                : CompiledNoArg(none);
        }
        Type? pType = null;
        if (one is not null)
        {
            pType = one.GetParameters()[0].ParameterType;
            // By-ref, pointer and by-ref-like types cannot be generic arguments, so they cannot go
            // through the wrapper.
            oneArg = one.ReturnType == typeof(void) && !pType.IsByRef && !pType.IsPointer && !pType.IsByRefLike
                ? (Action<object, object?>)Wrapper(nameof(OneArgCall), one.DeclaringType!, pType).Invoke(null, [one])!
                : CompiledOneArg(one, pType);
        }
        return new Receiver(noArg, oneArg, pType);
    }

    // PERF: a receiver is a typed delegate to the method inside one shared wrapper, not a compiled expression: the
    // first message of each type and name would otherwise cost an expression compilation and its code.
    private static MethodInfo Wrapper(string name, params Type[] types) =>
        typeof(MessageDispatcher).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types);

    private static Action<object> NoArgCall<T>(MethodInfo method)
        where T : class
    {
        // No target is bound, so the instance becomes the first argument and one cached delegate
        // serves all instances of the type.
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }

    private static Action<object, object?> OneArgCall<T, TArg>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T, TArg>>();
        // The cast unboxes to the exact type, which relies on the check made in Dispatch.
        return (target, arg) => call((T)target, (TArg)arg!);
    }

    // Methods that return a value or take their argument by reference keep the compiled form.
    private static Action<object> CompiledNoArg(MethodInfo method)
    {
        var target = Expression.Parameter(typeof(object), "target");
        return Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(target, method.DeclaringType!), method), target).Compile();
    }

    private static Action<object, object?> CompiledOneArg(MethodInfo method, Type parameterType)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        // The lambda is typed as an Action, so a returned value is dropped.
        return Expression.Lambda<Action<object, object?>>(
            Expression.Call(Expression.Convert(target, method.DeclaringType!), method, Expression.Convert(arg, parameterType)), target, arg).Compile();
    }
}
