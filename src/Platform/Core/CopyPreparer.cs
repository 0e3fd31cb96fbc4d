using System.Collections.Concurrent;
using System.Reflection;

namespace SkyCrowd.Platform;

/// <summary>
/// Works out and compiles, ahead of play, how each template that a scene's objects can copy is copied. The first copy of
/// a component type compiles its copy code, a few milliseconds a type: without this, the first rock of a rockfall, the
/// first gate flash or the first coin pay for it in the frame they appear.
/// </summary>
internal sealed class CopyPreparer
{
    private readonly HashSet<SceneObject> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<SceneObject> _templates = new();

    /// <summary>Per component type, its carried fields that can refer to a template: objects, components, arrays and lists of them.</summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    /// <summary>Prepares every template the live objects of <paramref name="scene"/> refer to, and those these refer to in turn.</summary>
    public static void PrepareReachable(Scene scene)
    {
        var preparer = new CopyPreparer();
        foreach (var obj in scene.AllLoadedObjects())
            if (!obj.IsTemplate) preparer.Visit(obj, descend: false);
        while (preparer._templates.TryPop(out var template)) preparer.Visit(template, descend: true);
    }

    /// <summary>
    /// Looks through the components of <paramref name="obj"/> (and, for a template, of all below it, which its copy
    /// copies too) for templates they refer to; a template's own component types get their copy compiled.
    /// </summary>
    private void Visit(SceneObject obj, bool descend)
    {
        var components = obj.Components;
        for (var i = 1; i < components.Count; i++)
        {
            var component = components[i];
            if (component.State.Destroyed) continue;
            if (descend) ObjectCopier.Prepare(component);
            foreach (var field in FieldsOf(component.GetType())) Found(field.GetValue(component));
        }
        if (!descend) return;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].SceneObject, descend: true);
    }

    private void Found(object? value)
    {
        switch (value)
        {
            case SceneObject obj:
                Template(obj);
                break;
            case Component component:
                Template(component.SceneObject);
                break;
            case System.Collections.IList list:
                foreach (var item in list)
                    if (item is SceneObject or Component) Found(item);
                break;
        }
    }

    /// <summary>Queues a template (a part of one is copied with all below it) the first time it is met.</summary>
    private void Template(SceneObject obj)
    {
        if (obj.IsAlive && obj.IsTemplate && _seen.Add(obj)) _templates.Push(obj);
    }

    private static FieldInfo[] FieldsOf(Type type) =>
        ReferenceFields.GetOrAdd(type, static t => ObjectCopier.CarriedFields(t).Where(f => CanReferToTemplate(f.FieldType)).ToArray());

    private static bool CanReferToTemplate(Type type)
    {
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return true;
        if (type.IsSZArray) return CanReferToTemplate(type.GetElementType()!);
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && CanReferToTemplate(type.GetGenericArguments()[0]);
    }
}
