using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// A binder of one component by the name of the scene object that carries it: the name is saved from the bound
/// component and the reference is found again from the name through the scene object registry.
/// </summary>
[Serializable]
public abstract class ComponentString<T> : INamedBinder where T : Component
{
    public string? m_nameOfObject;
    public T? Value;

    /// <summary>Takes the bound object's name; with nothing bound an absent name becomes empty and a stored one stays.</summary>
    public void SaveName()
    {
        if (Value is { IsAlive: true }) m_nameOfObject = Value.Name;
        else if (string.IsNullOrEmpty(m_nameOfObject)) m_nameOfObject = "";
    }

    /// <summary>Binds the component of the object of that name; a live binding stays.</summary>
    public void LoadByName()
    {
        if (string.IsNullOrEmpty(m_nameOfObject)) return;
        CollectorScript.Instance?.InitProperty(ref Value, m_nameOfObject);
    }

    /// <summary>Binds from the first object of that name whose root is named <paramref name="rootName"/>.</summary>
    public void LoadByRootChildName(string rootName)
    {
        if (string.IsNullOrEmpty(m_nameOfObject)) return;
        CollectorScript.Instance?.InitPropertyWhereRootIs(ref Value, m_nameOfObject, rootName);
    }

    /// <summary>Binds from the first object of that name with an ancestor named <paramref name="parentName"/>.</summary>
    public void LoadByParentChildName(string parentName)
    {
        if (string.IsNullOrEmpty(m_nameOfObject)) return;
        CollectorScript.Instance?.InitPropertyWhereAnyParentIs(ref Value, m_nameOfObject, parentName);
    }

    string? INamedBinder.NameOfObject
    {
        get => m_nameOfObject;
        set => m_nameOfObject = value;
    }

    SceneObject? INamedBinder.BoundObject => Value is { IsAlive: true } ? Value.SceneObject : null;
}
