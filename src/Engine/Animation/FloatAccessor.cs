/*
 * Finds a member by name through reflection and compiles a getter and a setter that present it as
 * a float. Exists and For both go through the cache, and Build runs when a (type, member) pair is
 * not there yet. Build picks the member, then makes both delegates from one access expression, so
 * reads and writes reach the same member.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Handheld.Engine.Animation;

/// <summary>
/// Reads and writes a float, int or bool field or property of a component as a float, through delegates
/// compiled once per (type, member), so animated values are set without boxing.
/// </summary>
internal sealed class FloatAccessor
{
    /// <summary>
    /// Null is stored too, so a name that did not resolve is not searched for again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), FloatAccessor?> cache = new();

    public readonly Func<object, float> get;
    public readonly Action<object, float> set;

    private FloatAccessor(Func<object, float> get, Action<object, float> set)
    {
        this.get = get;
        this.set = set;
    }

    public static bool Exists(Type type, string member) => For(type, member) is not null;

    public static FloatAccessor? For(Type type, string member) => cache.GetOrAdd((type, member), static key => Build(key.Item1, key.Item2));

    private static FloatAccessor? Build(Type type, string member)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MemberInfo? found = null;
        Type? valueType = null;
        // Climbs from the type to its bases one level at a time, since reflection on a derived
        // type does not return a base's private members. The most derived match wins, a field
        // comes before a property on the same level, and a read-only or unsupported member does
        // not end the search.
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            var f = t.GetField(member, flags | BindingFlags.DeclaredOnly);
            if (f is not null && !f.IsInitOnly && Supported(f.FieldType)) { found = f; valueType = f.FieldType; break; }
            var p = t.GetProperty(member, flags | BindingFlags.DeclaredOnly);
            if (p is not null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && Supported(p.PropertyType)) { found = p; valueType = p.PropertyType; }
        }
        // An interface has no BaseType, and GetProperty on it does not return properties inherited
        // from other interfaces, so those are searched one by one.
        if (type.IsInterface && found is null)
        {
            foreach (var i in type.GetInterfaces())
            {
                var p = i.GetProperty(member);
                if (p is not null && p.CanRead && p.CanWrite && Supported(p.PropertyType)) { found = p; valueType = p.PropertyType; break; }
            }
            var own = type.GetProperty(member);
            if (found is null && own is not null && own.CanRead && own.CanWrite && Supported(own.PropertyType)) { found = own; valueType = own.PropertyType; }
        }
        if (found is null || valueType is null) return null;

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        // The cast makes a delegate throw when given an object that is not of the declaring type.
        var typed = Expression.Convert(target, found.DeclaringType!);
        Expression access = found is FieldInfo fi ? Expression.Field(typed, fi) : Expression.Property(typed, (PropertyInfo)found);
        Expression read = valueType == typeof(bool)
            ? Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f))
            : Expression.Convert(access, typeof(float));
        // A bool becomes true only above 0.5, so exactly 0.5 writes false. An int is rounded
        // rather than truncated, with halves going to the even number: 2.7 writes 3 and 2.5 writes
        // 2.
        Expression converted = valueType == typeof(bool)
            ? Expression.GreaterThan(value, Expression.Constant(0.5f))
            : valueType == typeof(int)
                ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, value), typeof(int))
                : Expression.Convert(value, valueType);
        var get = Expression.Lambda<Func<object, float>>(read, target).Compile();
        var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, converted), target, value).Compile();
        return new FloatAccessor(get, set);
    }

    private static bool Supported(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(double);
}
