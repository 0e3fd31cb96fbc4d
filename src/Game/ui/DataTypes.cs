using System.Collections;
using System.Globalization;
using System.Reflection;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Walks every field of an owner and applies one binder operation to every binder found, descending into lists (each
/// element walked as an owner) and into records declared inside the owner's own class; every other field is reported
/// as ignored. The rename walk names bound objects after the fields that hold them.
/// </summary>
public static class DataTypes
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static List<Component> m_scriptTypes = new();

    /// <summary>Saves the name of every bound object.</summary>
    public static void GetNamesAll(object owner) =>
        Walk(owner, " IgnoredSave", (_, binder) =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} SaveName", TextOf(binder)));
            binder.SaveName();
        }, (element, _) => GetNamesAll(element), GetNamesAll);

    /// <summary>Binds every binder by its name.</summary>
    public static void FindByNamesAll(object owner) =>
        Walk(owner, " IgnoredLoad", (_, binder) =>
        {
            LogLoad(binder);
            binder.LoadByName();
        }, (element, _) => FindByNamesAll(element), FindByNamesAll);

    /// <summary>
    /// Binds every binder by its name among objects whose root is named <paramref name="rootName"/>, or
    /// <paramref name="nameOfMono"/> when that is empty; nested records and list elements resolve against the same root.
    /// </summary>
    public static void FindByRootNamesChildren(string nameOfMono, object owner, string rootName)
    {
        var root = string.IsNullOrEmpty(rootName) ? nameOfMono : rootName;
        Walk(owner, " IgnoredLoad", (_, binder) =>
        {
            LogLoad(binder);
            binder.LoadByRootChildName(root);
        }, (element, _) => FindByRootNamesChildren(root, element, ""), record => FindByRootNamesChildren(root, record, ""));
    }

    /// <summary>
    /// Binds every binder by its name among objects with an ancestor named <paramref name="parentName"/>, or
    /// <paramref name="nameOfMono"/> when that is empty; nested records and list elements resolve against the same name.
    /// </summary>
    public static void FindByParentNamesChildren(string nameOfMono, object owner, string parentName)
    {
        var parent = string.IsNullOrEmpty(parentName) ? nameOfMono : parentName;
        Walk(owner, " IgnoredLoad", (_, binder) =>
        {
            LogLoad(binder);
            binder.LoadByParentChildName(parent);
        }, (element, _) => FindByParentNamesChildren(parent, element, ""), record => FindByParentNamesChildren(parent, record, ""));
    }

    /// <summary>
    /// Names every bound object after its field: "m_" removed, <paramref name="forListOnly"/> appended, a leading "_"
    /// dropped and the first letter upper-cased; the binder then stores that name and binds by it. A binder with
    /// nothing bound has no object to name and is skipped.
    /// </summary>
    public static void RenameObjectsLikeScriptNames(object owner, string forListOnly) =>
        Walk(owner, " IgnoredRename", (field, binder) =>
        {
            if (binder.BoundObject is not { } bound) return;
            var name = field.Name.Replace("m_", "", StringComparison.Ordinal) + forListOnly;
            if (name.StartsWith('_')) name = name[1..];
            if (name.Length > 0) name = string.Format(CultureInfo.InvariantCulture, "{0}{1}", char.ToUpperInvariant(name[0]), name[1..]);
            Log.Info(name);
            bound.Name = name;
            binder.NameOfObject = name;
            binder.LoadByName();
        }, (element, index) => RenameObjectsLikeScriptNames(element, string.Format(CultureInfo.InvariantCulture, " ({0})", index)),
            record => RenameObjectsLikeScriptNames(record, ""));

    /// <summary>
    /// The shared field walk: every instance field's value is read first, then each binder is handed to
    /// <paramref name="binderAction"/>, each list element to <paramref name="elementAction"/> with its position, each
    /// nested record of the owner's class to <paramref name="recordAction"/>, and anything else reported with
    /// <paramref name="ignoredMark"/>.
    /// </summary>
    private static void Walk(object owner, string ignoredMark, Action<FieldInfo, INamedBinder> binderAction, Action<object, int> elementAction,
        Action<object> recordAction)
    {
        var ownerType = owner.GetType();
        var fields = ownerType.GetFields(InstanceFields);
        var values = new List<object?>(fields.Length);
        foreach (var field in fields) values.Add(field.GetValue(owner));

        for (var i = 0; i < fields.Length; i++)
        {
            var value = values[i];
            if (value is INamedBinder binder)
            {
                binderAction(fields[i], binder);
            }
            else if (value is IList list)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "ListExtraction {0}", TypeName(list.GetType())));
                for (var k = 0; k < list.Count; k++)
                    if (list[k] is { } element) elementAction(element, k);
            }
            else if (value != null && value.GetType().DeclaringType == ownerType)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "SerializableClassExtraction {0}", value));
                recordAction(value);
            }
            else
            {
                Log.Info((value == null ? "???" : TypeName(value.GetType())) + ignoredMark);
            }
        }
    }

    private static void LogLoad(INamedBinder binder) => Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} LoadByName", TextOf(binder)));

    private static string TextOf(INamedBinder binder) => TypeName(binder.GetType());

    private static string TypeName(Type type)
    {
        var arity = type.Name.IndexOf('`');
        return arity < 0 ? type.Name : type.Name[..arity];
    }
}
