/*
 * Finds marked methods by reflection, pairs them with the live components of a scene and invokes
 * them by text. List and Of walk objects and their components and build each command's text parts
 * through PathOf. Run goes the other way: it splits the text, looks up the object with FindByPath,
 * matches the component's type name and invokes the method. Both directions take their commands
 * from CommandsOf, whose result is cached per component type, so the reflection cost is not paid
 * on each call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SkyCrowd.Platform;

/// <summary>
/// Lists the developer commands (<see cref="DevCommandAttribute"/>) of a scene's objects and runs one by its text
/// "Path/To/Object:Component.Command". A text that names no object, component or command is an error line, never a throw.
/// </summary>
public static class DevCommands
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Holds entries for the life of the process and is keyed by the component's runtime type; it
    /// stores methods, not components, so it keeps no scene object alive.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (string Name, MethodInfo Method)[]> ByType = new();

    /// <summary>Every command of every live object, inactive ones included, in hierarchy order, the persistent objects last.</summary>
    public static IReadOnlyList<DevCommand> List(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var list = new List<DevCommand>();
        for (var i = 0; i < scene.AllRootCount; i++) Collect(scene.AllRootAt(i), list);
        return list;
    }

    /// <summary>The commands of one object's components, in component order.</summary>
    public static IReadOnlyList<DevCommand> Of(SceneObject obj)
    {
        var list = new List<DevCommand>();
        AddOwn(obj, PathOf(obj), list);
        return list;
    }

    /// <summary>
    /// Depth first, a parent before its children. A dead object ends the walk there, so nothing
    /// below it is listed.
    /// </summary>
    private static void Collect(SceneObject obj, List<DevCommand> into)
    {
        if (!obj.IsAlive) return;
        AddOwn(obj, PathOf(obj), into);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, into);
    }

    private static void AddOwn(SceneObject obj, string path, List<DevCommand> into)
    {
        foreach (var component in obj.Components)
        {
            if (!component.IsAlive) continue;
            foreach (var (name, method) in CommandsOf(component.GetType()))
                into.Add(new DevCommand(path, component.GetType().Name, name, component, method));
        }
    }

    /// <summary>The object's path from its root: its ancestors' names and its own, joined by "/".</summary>
    public static string PathOf(SceneObject obj)
    {
        // The path below a root is empty for the root itself, which then gives just its name
        // without a slash: "World" for the root, "World/Car" for its child.
        var root = obj.Transform.Root;
        var below = obj.Transform.PathFrom(root);
        return below.Length == 0 ? root.SceneObject.Name : root.SceneObject.Name + "/" + below;
    }

    /// <summary>Runs the command <paramref name="text"/> names; a failure is logged as an error and returned, not thrown.</summary>
    public static DevCommandResult Run(Scene scene, string text)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Null becomes an empty text, which fails the format check and so comes back as an error
        // result.
        var result = RunChecked(scene, text ?? "");
        if (!result.Ok) Log.Error("Command " + result.Text + ": " + result.Error);
        return result;
    }

    private static DevCommandResult RunChecked(Scene scene, string text)
    {
        // The last colon and the first dot after it are the separators, so object names may hold
        // colons and dots. "A/B:Car.Honk" has its colon at 3 and its dot at 7, giving "A/B", "Car"
        // and "Honk".
        var colon = text.LastIndexOf(':');
        var dot = colon < 0 ? -1 : text.IndexOf('.', colon + 1);
        // Refuses an empty path, a missing dot, an empty component name and an empty command name,
        // in that order; the slices below rely on it.
        if (colon <= 0 || dot < 0 || dot == colon + 1 || dot == text.Length - 1)
            return Fail(text, "expected Path/To/Object:Component.Command");
        var path = text[..colon];
        var componentName = text[(colon + 1)..dot];
        var commandName = text[(dot + 1)..];

        var obj = FindByPath(scene, path);
        if (obj == null) return Fail(text, $"no object '{path}'");
        // Only chooses between the two messages at the end: no such component, or a component
        // without that command.
        var found = false;
        foreach (var component in obj.Components)
        {
            if (!component.IsAlive || component.GetType().Name != componentName) continue;
            found = true;
            // The first match runs and ends the search, so of two components of the same type on
            // one object only the first can be reached by text.
            foreach (var (name, method) in CommandsOf(component.GetType()))
                if (name == commandName) return Invoke(text, component, method);
        }
        return Fail(text, found ? $"{componentName} on '{path}' has no command '{commandName}'" : $"'{path}' has no component '{componentName}'");
    }

    private static DevCommandResult Invoke(string text, Component component, MethodInfo method)
    {
        try
        {
            // The null argument list fits because CommandsOf admits parameterless methods only; a
            // returned value is dropped.
            method.Invoke(component, null);
            return new DevCommandResult(text, true, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what the command threw, so the inner exception is reported, as the
            // wrapper's own message says nothing about the cause.
            return Fail(text, e.InnerException.GetType().Name + ": " + e.InnerException.Message);
        }
    }

    private static DevCommandResult Fail(string text, string error) => new(text, false, error);

    /// <summary>The first live object, inactive ones included, whose path is <paramref name="path"/>.</summary>
    public static SceneObject? FindByPath(Scene scene, string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < scene.AllRootCount; i++)
        {
            var root = scene.AllRootAt(i);
            if (root.Name != rootName || !root.IsAlive) continue;
            if (slash < 0) return root;
            // Roots may share a name, so a failed search below one goes on to the next root of
            // that name.
            var found = FindBelow(root, path, slash + 1);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Matches the segment that begins at start, then recurses for the rest: in "A/B/C" start 2
    /// reads "B" and the next call starts at 4. Siblings of equal name are tried in turn, so a
    /// first "B" without a "C" does not hide a second "B" that has one.
    /// </summary>
    private static SceneObject? FindBelow(SceneObject parent, string path, int start)
    {
        var slash = path.IndexOf('/', start);
        var name = slash < 0 ? path[start..] : path[start..slash];
        foreach (var child in parent.Transform.Children)
        {
            var obj = child.SceneObject;
            if (obj.Name != name || !obj.IsAlive) continue;
            if (slash < 0) return obj;
            var found = FindBelow(obj, path, slash + 1);
            if (found != null) return found;
        }
        return null;
    }

    private static (string Name, MethodInfo Method)[] CommandsOf(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var list = new List<(string, MethodInfo)>();
        var seen = new HashSet<string>();
        // Walks from the component's own type up to, but not including, Component. Asking each
        // level for its declared methods also finds private ones of base classes, which a query on
        // the derived type leaves out.
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            var own = new List<(string, MethodInfo)>();
            foreach (var method in k.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (method.GetCustomAttribute<DevCommandAttribute>() is not { } mark || method.GetParameters().Length != 0
                    || method.IsGenericMethodDefinition) continue;
                var name = mark.Name ?? method.Name;
                // The most derived type is visited first, so its command claims the name and a
                // base method of the same name, such as the one it overrides, is left out.
                if (seen.Add(name)) own.Add((name, method));
            }
            // GetMethods promises no order; sorting by metadata token keeps the list stable within
            // one type.
            own.Sort(static (a, b) => a.Item2.MetadataToken.CompareTo(b.Item2.MetadataToken));
            // Each base level goes in front, so inherited commands come before the type's own even
            // though the walk started at the bottom.
            list.InsertRange(0, own);
        }
        return list.ToArray();
    });
}
