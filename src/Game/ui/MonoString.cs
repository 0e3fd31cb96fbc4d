using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A binder of the first game component on a scene object, by the object's name.</summary>
[Serializable]
public class MonoString : INamedBinder
{
    public string? m_nameOfObject;
    public Script? m_value;

    /// <summary>The bound component as a <typeparamref name="T"/>; none when nothing is bound or it is not one.</summary>
    public T? Value<T>() where T : class => m_value as T;

    /// <summary>Takes the bound object's name; with nothing bound an absent name becomes empty and a stored one stays.</summary>
    public void SaveName()
    {
        if (m_value is { IsAlive: true }) m_nameOfObject = m_value.Name;
        else if (string.IsNullOrEmpty(m_nameOfObject)) m_nameOfObject = "";
    }

    /// <summary>Binds the first game component of the object of that name; a live binding stays.</summary>
    public void LoadByName()
    {
        if (string.IsNullOrEmpty(m_nameOfObject)) return;
        CollectorScript.Instance?.InitProperty(ref m_value, m_nameOfObject);
    }

    /// <summary>Binds from the first object of that name whose root is named <paramref name="rootName"/>.</summary>
    public void LoadByRootChildName(string rootName)
    {
        if (string.IsNullOrEmpty(m_nameOfObject)) return;
        CollectorScript.Instance?.InitPropertyWhereRootIs(ref m_value, m_nameOfObject, rootName);
    }

    /// <summary>Binds from the first object of that name with an ancestor named <paramref name="parentName"/>.</summary>
    public void LoadByParentChildName(string parentName)
    {
        if (string.IsNullOrEmpty(m_nameOfObject)) return;
        CollectorScript.Instance?.InitPropertyWhereAnyParentIs(ref m_value, m_nameOfObject, parentName);
    }

    string? INamedBinder.NameOfObject
    {
        get => m_nameOfObject;
        set => m_nameOfObject = value;
    }

    SceneObject? INamedBinder.BoundObject => m_value is { IsAlive: true } ? m_value.SceneObject : null;
}
