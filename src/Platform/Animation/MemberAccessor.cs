using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace SkyCrowd.Platform;

/// <summary>
/// Reads and writes one float, int or bool member of a component type as a float, through delegates compiled once per
/// type and member path, so sampling a clip neither reflects nor boxes. A dotted path reaches into fields of structs
/// ("Color.a") and writes the struct back.
/// </summary>
internal sealed class MemberAccessor
{
    private static readonly ConcurrentDictionary<(Type, string), MemberAccessor?> Cache = new();

    private MemberAccessor(Func<Component, float> get, Action<Component, float> set)
    {
        Get = get;
        Set = set;
    }

    public Func<Component, float> Get { get; }
    public Action<Component, float> Set { get; }

    /// <summary>The accessor, or null when the path names no readable and writable float, int or bool member.</summary>
    public static MemberAccessor? For(Type componentType, string path) =>
        Cache.GetOrAdd((componentType, path), static key => Build(key.Item1, key.Item2));

    private static MemberAccessor? Build(Type componentType, string path)
    {
        var chain = Resolve(componentType, path);
        if (chain == null) return null;
        var leafType = MemberType(chain[^1]);
        if (leafType != typeof(float) && leafType != typeof(double) && leafType != typeof(int) && leafType != typeof(bool)) return null;

        var component = Expression.Parameter(typeof(Component), "component");
        var value = Expression.Parameter(typeof(float), "value");
        var owner = Expression.Convert(component, componentType);

        Expression read = owner;
        foreach (var m in chain) read = Expression.MakeMemberAccess(read, m);
        var get = Expression.Lambda<Func<Component, float>>(ToFloat(read), component).Compile();
        var set = Expression.Lambda<Action<Component, float>>(Assign(owner, chain, 0, FromFloat(value, leafType)), component, value).Compile();
        return new MemberAccessor(get, set);
    }

    /// <summary>Assigns into owner.chain[index..], copying structs out and back so value-type steps are written too.</summary>
    private static Expression Assign(Expression owner, MemberInfo[] chain, int index, Expression value)
    {
        var member = Expression.MakeMemberAccess(owner, chain[index]);
        if (index == chain.Length - 1) return Expression.Assign(member, value);
        if (!member.Type.IsValueType) return Assign(member, chain, index + 1, value);
        var copy = Expression.Variable(member.Type, "copy");
        return Expression.Block(new[] { copy },
            Expression.Assign(copy, member),
            Assign(copy, chain, index + 1, value),
            Expression.Assign(member, copy));
    }

    private static Expression ToFloat(Expression e) =>
        e.Type == typeof(float) ? e
        : e.Type == typeof(bool) ? Expression.Condition(e, Expression.Constant(1f), Expression.Constant(0f))
        : Expression.Convert(e, typeof(float));

    private static Expression FromFloat(Expression v, Type type)
    {
        if (type == typeof(float)) return v;
        if (type == typeof(bool)) return Expression.GreaterThanOrEqual(v, Expression.Constant(0.5f));
        if (type == typeof(int))
            return Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, v), typeof(int));
        return Expression.Convert(v, type);
    }

    private static MemberInfo[]? Resolve(Type type, string path)
    {
        var parts = path.Split('.');
        var chain = new MemberInfo[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var m = Find(type, parts[i]);
            if (m == null) return null;
            var last = i == parts.Length - 1;
            var mustWrite = last || MemberType(m).IsValueType;
            if (m is PropertyInfo p && (!p.CanRead || (mustWrite && !p.CanWrite) || p.GetIndexParameters().Length > 0)) return null;
            if (m is FieldInfo f && mustWrite && f.IsInitOnly) return null;
            chain[i] = m;
            type = MemberType(m);
        }
        return chain;
    }

    /// <summary>A field or property by exact name, else ignoring case; private members of base types included.</summary>
    private static MemberInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var p in t.GetProperties(flags))
                    if (string.Equals(p.Name, name, comparison)) return p;
                foreach (var f in t.GetFields(flags))
                    if (string.Equals(f.Name, name, comparison) && !f.Name.Contains('<')) return f;
            }
        return null;
    }

    private static Type MemberType(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;
}
