using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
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
/// <remarks>
/// Crowds copy the same few types thousands of times, so each type's copy is worked out once into a plan: a constructor
/// call and a field-by-field copy compiled to IL, in which fields that can only hold plain values are assigned directly,
/// fields that can only hold objects or components are looked up in the copy map, and the rest go through the general
/// value copy.
/// </remarks>
internal static class ObjectCopier
{
    private const int MaxDepth = 10;
    private static readonly ConcurrentDictionary<Type, TypePlan> Plans = new();

    private static readonly MethodInfo CopyValueMethod =
        typeof(ObjectCopier).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static readonly MethodInfo RemapMethod =
        typeof(ObjectCopier).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var scene = parent?.SceneObject.Scene ?? GameHost.Current?.Scene;
        var root = CopyUnlinked(template, scene, owned: true);
        Link(root, scene, parent, position, rotation);
        return root;
    }

    /// <summary>
    /// A copy that belongs to no scene and no owner: nothing registers it, no hook runs on it and no lookup finds it,
    /// until <see cref="Adopt"/> gives it to a scene as if it were copied there at that moment.
    /// </summary>
    public static SceneObject CopyLoose(SceneObject template) => CopyUnlinked(template, GameHost.Current?.Scene, owned: false);

    /// <summary>
    /// Gives a loose copy to <paramref name="scene"/> and links it in, waking it as a fresh copy wakes; the scene has
    /// already noted the copy's component types.
    /// </summary>
    public static void Adopt(SceneObject root, Scene? scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        Place(root, parent, position, rotation);
        if (scene == null) return;
        if (parent == null) scene.AddRoot(root);
        root.JoinScene(scene);
    }

    private static SceneObject CopyUnlinked(SceneObject template, Scene? scene, bool owned)
    {
        if (!template.IsAlive) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        // A scene lends its map and list to one copy at a time; a copy made while another runs gets its own.
        var map = scene?.TakeCopyMap() ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = scene?.TakeCopyList() ?? new List<(SceneObject Source, SceneObject Copy)>();
        var root = CopyHierarchy(template, owned ? scene : null, owned, map, copies);
        root.Name = template.Name + "(Clone)";

        foreach (var (source, copy) in copies)
        {
            var sourceComponents = source.Components;
            var copyComponents = copy.Components;
            var c = 1;
            for (var i = 1; i < sourceComponents.Count; i++)
            {
                var sc = sourceComponents[i];
                if (sc.State.Destroyed) continue;
                PlanOf(sc.GetType()).CopyFields!(sc, copyComponents[c++], map, 0);
            }
        }
        if (scene != null) scene.ReturnCopyScratch(map, copies);
        return root;
    }

    private static void Link(SceneObject root, Scene? scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        Place(root, parent, position, rotation);
        if (scene == null) return;
        if (parent == null) scene.AddRoot(root);
        root.RefreshActiveState();
    }

    private static void Place(SceneObject root, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (parent != null) root.Transform.SetParentInternalForCopy(parent);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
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

    private static SceneObject CopyHierarchy(SceneObject source, Scene? scene, bool owned, Dictionary<object, object> map,
        List<(SceneObject, SceneObject)> copies)
    {
        var copy = SceneObject.CreateDetached(source.Name, scene, owned, source.Transform is RectTransform);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.HideFlags = source.HideFlags;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Transform.CopyLocalPose(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copies.Add((source, copy));

        var components = source.Components;
        for (var i = 1; i < components.Count; i++)
        {
            var sc = components[i];
            if (sc.State.Destroyed) continue;
            var cc = (Component)PlanOf(sc.GetType()).Create();
            cc.Enabled = sc.Enabled;
            copy.AttachForCopy(cc);
            map[sc] = cc;
        }
        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var childCopy = CopyHierarchy(children[i].SceneObject, scene, owned, map, copies);
            childCopy.Transform.SetParentInternalForCopy(copy.Transform);
        }
        return copy;
    }

    /// <summary>A reference to an object or component: its copy when it lies inside the copied hierarchy, else itself.</summary>
    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value != null && map.TryGetValue(value, out var mapped) ? mapped : value;

    /// <summary>The copy of any value held by a field or an element, by the value's own type.</summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map, int depth)
    {
        if (value == null) return null;
        if (value is string) return value;
        if (value is SceneObject or Component) return map.TryGetValue(value, out var mapped) ? mapped : value;
        var plan = PlanOf(value.GetType());
        if (plan.Kind == ValueKind.Kept || depth >= MaxDepth) return value;
        switch (plan.Kind)
        {
            case ValueKind.StructWithReferences:
            {
                var boxed = RuntimeHelpers.GetUninitializedObject(plan.Type);
                plan.CopyFields!(value, boxed, map, depth + 1);
                return boxed;
            }
            case ValueKind.Array:
            case ValueKind.List:
                return plan.CopyCollection!(value, map, depth + 1);
            case ValueKind.OtherArray:
                return CopyMultiArray((Array)value, map, depth + 1);
            default:
            {
                if (map.TryGetValue(value, out var already)) return already;
                var copy = plan.Create();
                map[value] = copy;
                plan.CopyFields!(value, copy, map, depth + 1);
                return copy;
            }
        }
    }

    private static TypePlan PlanOf(Type type) => Plans.GetOrAdd(type, static t => new TypePlan(t));

    /// <summary>How a value of a type is copied.</summary>
    private enum ValueKind
    {
        /// <summary>Shared as it is: primitives, enums, plain structs, and classes that are not records.</summary>
        Kept,
        StructWithReferences,
        Array,
        OtherArray,
        List,
        Record,
        Component,
    }

    private delegate void FieldsCopy(object source, object target, Dictionary<object, object> map, int depth);

    private delegate object CollectionCopy(object source, Dictionary<object, object> map, int depth);

    /// <summary>What copying one type takes, worked out once.</summary>
    private sealed class TypePlan
    {
        private readonly Func<object>? _create;

        public TypePlan(Type type)
        {
            Type = type;
            Kind = KindOf(type);
            if (Kind is ValueKind.StructWithReferences or ValueKind.Record or ValueKind.Component) CopyFields = CompileFields(type);
            if (Kind is ValueKind.Record or ValueKind.Component) _create = CompileConstructor(type, Kind == ValueKind.Record);
            if (Kind == ValueKind.Array) CopyCollection = CollectionCopier(nameof(CopyArray), type.GetElementType()!);
            if (Kind == ValueKind.List) CopyCollection = CollectionCopier(nameof(CopyList), type.GetGenericArguments()[0]);
        }

        public Type Type { get; }
        public ValueKind Kind { get; }
        public FieldsCopy? CopyFields { get; }
        public CollectionCopy? CopyCollection { get; }

        /// <summary>A fresh instance: the parameterless constructor (of any visibility), or an uninitialised record without one.</summary>
        public object Create() => _create != null ? _create() : Activator.CreateInstance(Type, nonPublic: true)!;
    }

    private static ValueKind KindOf(Type t)
    {
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.Component;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(SceneObject)) return ValueKind.Kept;
        if (t.IsValueType) return HasReferences(t) ? ValueKind.StructWithReferences : ValueKind.Kept;
        if (t.IsArray) return t.IsSZArray ? ValueKind.Array : ValueKind.OtherArray;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if ((t.Attributes & TypeAttributes.Serializable) != 0 && t.IsClass && !typeof(Delegate).IsAssignableFrom(t)
            && !typeof(IDictionary).IsAssignableFrom(t))
            return ValueKind.Record;
        return ValueKind.Kept;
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

    /// <summary>
    /// Compiles the copy of <paramref name="component"/>'s type, if no copy has compiled it yet, by copying it once into
    /// a fresh instance that is then let go; references in it are kept as they are, so nothing outside changes.
    /// </summary>
    public static void Prepare(Component component)
    {
        var type = component.GetType();
        if (IsPlanned(type)) return;
        var plan = PlanOf(type);
        plan.CopyFields!(component, plan.Create(), new Dictionary<object, object>(ReferenceEqualityComparer.Instance), 0);
    }

    /// <summary>Whether a copy of <paramref name="type"/> has been worked out and compiled.</summary>
    internal static bool IsPlanned(Type type) => Plans.ContainsKey(type);

    /// <summary>The fields a copy carries: every instance field below <see cref="Component"/> not marked [NonSerialized], except delegates and dictionaries.</summary>
    internal static List<FieldInfo> CarriedFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (typeof(IDictionary).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        return list;
    }

    /// <summary>
    /// The copy of every carried field of <paramref name="type"/> from one instance (or boxed struct) to another, as IL.
    /// A field whose declared type admits only kept values is assigned; one that admits only objects and components is
    /// remapped; any other goes through <see cref="CopyValue"/>.
    /// </summary>
    private static FieldsCopy CompileFields(Type type)
    {
        var method = new DynamicMethod("Copy " + type.Name, null,
            [typeof(object), typeof(object), typeof(Dictionary<object, object>), typeof(int)], typeof(ObjectCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in CarriedFields(type))
        {
            var ft = f.FieldType;
            il.Emit(OpCodes.Ldarg_1);
            EmitInstance(il, type);
            il.Emit(OpCodes.Ldarg_0);
            EmitInstance(il, type);
            il.Emit(OpCodes.Ldfld, f);
            if (ft == typeof(SceneObject) || typeof(Component).IsAssignableFrom(ft))
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, RemapMethod);
                il.Emit(OpCodes.Castclass, ft);
            }
            else if (!AlwaysKept(ft))
            {
                if (ft.IsValueType) il.Emit(OpCodes.Box, ft);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldarg_3);
                il.Emit(OpCodes.Call, CopyValueMethod);
                il.Emit(ft.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, ft);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (FieldsCopy)method.CreateDelegate(typeof(FieldsCopy));
    }

    private static void EmitInstance(ILGenerator il, Type type) => il.Emit(type.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, type);

    /// <summary>Whether every value a field of this declared type can hold is kept as it is.</summary>
    private static bool AlwaysKept(Type declared)
    {
        if (declared == typeof(SceneObject) || typeof(Component).IsAssignableFrom(declared)) return false;
        if (declared.IsValueType) return !declared.IsGenericType || declared.GetGenericTypeDefinition() != typeof(Nullable<>)
            ? KindOf(declared) == ValueKind.Kept
            : KindOf(declared.GetGenericArguments()[0]) == ValueKind.Kept;
        return declared == typeof(string) || (declared.IsSealed && KindOf(declared) == ValueKind.Kept);
    }

    /// <summary>The parameterless constructor as a delegate; null when there is none (records are then made uninitialised).</summary>
    private static Func<object>? CompileConstructor(Type type, bool record)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null)
            return record ? () => RuntimeHelpers.GetUninitializedObject(type) : null;
        var method = new DynamicMethod("New " + type.Name, typeof(object), Type.EmptyTypes, typeof(ObjectCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return (Func<object>)method.CreateDelegate(typeof(Func<object>));
    }

    private static CollectionCopy CollectionCopier(string name, Type element) =>
        typeof(ObjectCopier).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(element).CreateDelegate<CollectionCopy>();

    private static object CopyArray<T>(object source, Dictionary<object, object> map, int depth)
    {
        var array = (T[])source;
        var copy = new T[array.Length];
        if (AlwaysKeptElement<T>.Value)
        {
            Array.Copy(array, copy, array.Length);
            return copy;
        }
        for (var i = 0; i < array.Length; i++) copy[i] = (T)CopyValue(array[i], map, depth)!;
        return copy;
    }

    /// <summary>A multi-dimensional array keeps its shape; its elements are copied in row-major order.</summary>
    private static Array CopyMultiArray(Array array, Dictionary<object, object> map, int depth)
    {
        var copy = (Array)array.Clone();
        if (array.Length == 0 || AlwaysKept(array.GetType().GetElementType()!)) return copy;
        var index = new int[array.Rank];
        for (var d = 0; d < index.Length; d++) index[d] = array.GetLowerBound(d);
        for (var n = 0; n < array.Length; n++)
        {
            copy.SetValue(CopyValue(array.GetValue(index), map, depth), index);
            for (var d = index.Length - 1; d >= 0; d--)
            {
                if (++index[d] <= array.GetUpperBound(d)) break;
                index[d] = array.GetLowerBound(d);
            }
        }
        return copy;
    }

    private static object CopyList<T>(object source, Dictionary<object, object> map, int depth)
    {
        var list = (List<T>)source;
        var copy = new List<T>(list.Count);
        var kept = AlwaysKeptElement<T>.Value;
        foreach (var item in list) copy.Add(kept ? item : (T)CopyValue(item, map, depth)!);
        return copy;
    }

    private static class AlwaysKeptElement<T>
    {
        public static readonly bool Value = AlwaysKept(typeof(T));
    }
}
