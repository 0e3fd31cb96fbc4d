using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

// [Serializable] and [NonSerialized] mark what a copy carries; no formatter serialisation is involved.
#pragma warning disable SYSLIB0050

namespace SkyCrowd.Platform;

/// <summary>
/// Deep-copies a hierarchy and its components. Each component is made with its own constructor (so fields it does not
/// carry start fresh), then its fields are copied: references to objects and components inside the copied hierarchy
/// point to their copies, others are kept; arrays, lists and [Serializable] records are copied deeply; delegates,
/// dictionaries and fields marked [NonSerialized] keep what the constructor gave them.
/// </summary>
internal static class ObjectCopier
{
    private const int MaxDepth = 10;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (!template.IsAlive) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        var scene = parent?.SceneObject.Scene ?? GameHost.Current?.Scene;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(SceneObject Source, SceneObject Copy)>();
        var root = CopyHierarchy(template, scene, map, copies);
        root.Name = template.Name + "(Clone)";

        foreach (var (source, copy) in copies)
            for (var i = 1; i < source.Components.Count; i++)
            {
                var sc = source.Components[i];
                if (sc.State.Destroyed) continue;
                var cc = (Component)map[sc];
                CopyFields(sc, cc, sc.GetType(), map, 0);
            }

        if (parent != null) root.Transform.SetParentInternalForCopy(parent);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        if (scene != null)
        {
            if (parent == null) scene.AddRoot(root);
            root.RefreshActiveState();
        }
        return root;
    }

    public static Component MatchingComponent(Component source, SceneObject copyRoot)
    {
        var path = source.Transform.PathFrom(source.Transform.Root);
        var target = path.Length == 0 ? copyRoot.Transform : copyRoot.Transform.Find(path) ?? copyRoot.Transform;
        var index = 0;
        foreach (var c in source.SceneObject.Components)
        {
            if (c == source) break;
            if (c.GetType() == source.GetType()) index++;
        }
        foreach (var c in target.SceneObject.Components)
            if (c.GetType() == source.GetType() && index-- == 0) return c;
        throw new InvalidOperationException($"The copy of '{source}' has no matching component.");
    }

    private static SceneObject CopyHierarchy(SceneObject source, Scene? scene, Dictionary<object, object> map,
        List<(SceneObject, SceneObject)> copies)
    {
        var copy = SceneObject.CreateDetached(source.Name, scene, source.Transform is RectTransform);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.HideFlags = source.HideFlags;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Transform.CopyLocalPose(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copies.Add((source, copy));

        for (var i = 1; i < source.Components.Count; i++)
        {
            var sc = source.Components[i];
            if (sc.State.Destroyed) continue;
            var cc = (Component)Activator.CreateInstance(sc.GetType(), nonPublic: true)!;
            cc.Enabled = sc.Enabled;
            copy.AttachForCopy(cc);
            map[sc] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyHierarchy(child.SceneObject, scene, map, copies);
            childCopy.Transform.SetParentInternalForCopy(copy.Transform);
        }
        return copy;
    }

    private static void CopyFields(object source, object target, Type type, Dictionary<object, object> map, int depth)
    {
        foreach (var f in Fields(type))
            f.SetValue(target, CopyValue(f.GetValue(source), f.FieldType, map, depth));
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map, int depth)
    {
        if (value == null) return null;
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || value is string) return value;
        if (value is SceneObject or Component) return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (depth >= MaxDepth) return value;
        if (t.IsValueType)
        {
            if (!HasReferences(t)) return value;
            var boxed = RuntimeHelpers.GetUninitializedObject(t);
            CopyFields(value, boxed, t, map, depth + 1);
            return boxed;
        }
        if (value is Array array)
        {
            var elem = t.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elem, map, depth + 1), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var elem = t.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, elem, map, depth + 1));
            return copy;
        }
        if ((t.Attributes & TypeAttributes.Serializable) != 0 && t.IsClass && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IDictionary).IsAssignableFrom(t))
        {
            if (map.TryGetValue(value, out var already)) return already;
            var copy = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
                ? Activator.CreateInstance(t, nonPublic: true)!
                : RuntimeHelpers.GetUninitializedObject(t);
            map[value] = copy;
            CopyFields(value, copy, t, map, depth + 1);
            return copy;
        }
        return value;
    }

    private static bool HasReferences(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum) continue;
            if (!ft.IsValueType || HasReferences(ft)) return true;
        }
        return false;
    }

    /// <summary>The fields a copy carries: every instance field below <see cref="Component"/> not marked [NonSerialized], except delegates and dictionaries.</summary>
    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (typeof(IDictionary).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        return list.ToArray();
    });
}
