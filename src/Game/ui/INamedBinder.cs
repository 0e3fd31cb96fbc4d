using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>What every binder offers the field walker: its stored name, the bound object, and the save and load steps.</summary>
public interface INamedBinder
{
    string? NameOfObject { get; set; }

    /// <summary>The scene object of the bound thing; none when nothing live is bound.</summary>
    SceneObject? BoundObject { get; }

    void SaveName();

    void LoadByName();

    void LoadByRootChildName(string rootName);

    void LoadByParentChildName(string parentName);
}
