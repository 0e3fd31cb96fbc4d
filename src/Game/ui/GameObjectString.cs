using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A binder of a scene object itself by its name.</summary>
[Serializable]
public class GameObjectString : INamedBinder
{
    public string? m_nameOfObject;
    public SceneObject? Value;

    public SceneObject gameObject => Value!;

    public Transform transform => Value!.Transform;

    public void SetActive(bool value) => Value!.SetActive(value);

    /// <summary>Takes the bound object's name; with nothing bound an absent name becomes empty and a stored one stays.</summary>
    public void SaveName()
    {
        if (Value is { IsAlive: true }) m_nameOfObject = Value.Name;
        else if (string.IsNullOrEmpty(m_nameOfObject)) m_nameOfObject = "";
    }

    /// <summary>Binds the object of that name; a live binding stays.</summary>
    public void LoadByName()
    {
        if (string.IsNullOrEmpty(m_nameOfObject)) return;
        CollectorScript.Instance?.InitProperty(ref Value, m_nameOfObject);
    }

    /// <summary>Binds the first object of that name whose root is named <paramref name="rootName"/>, unless one is bound.</summary>
    public void LoadByRootChildName(string rootName)
    {
        if (string.IsNullOrEmpty(m_nameOfObject) || Value != null) return;
        Transform? found = null;
        CollectorScript.Instance?.InitPropertyWhereRootIs(ref found, m_nameOfObject, rootName);
        Value = found?.SceneObject;
    }

    /// <summary>Binds the first object of that name with an ancestor named <paramref name="parentName"/>.</summary>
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

    SceneObject? INamedBinder.BoundObject => Value is { IsAlive: true } ? Value : null;
}
