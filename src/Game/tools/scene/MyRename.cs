using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Names every descendant of its object after a template with a running number: "Box (1)", "Box (2)", ...</summary>
public class MyRename : Script
{
    public string nameTemplete = "";

    [DevCommand]
    public void Rename()
    {
        var all = GetComponentsInChildren<Transform>(true);
        for (var k = 1; k < all.Length; k++) all[k].SceneObject.Name = string.Format("{0} ({1})", nameTemplete, k);
    }
}
