/*
 * Maps layer numbers 0 to 31 to names and builds bit masks from names, using one static table
 * shared by all callers. Define writes to that table, so a name must be defined before NameToLayer
 * or Mask can find it.
 */
namespace SkyCrowd.Platform;

/// <summary>The 32 named layers objects sit on; ray casts and cameras select them by mask.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int AllMask = ~0;

    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[32];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        for (var i = 8; i < 32; i++) names[i] = "";
        // Unnamed slots hold empty strings, not null, because NameToLayer reads the length of the
        // slots it scans.
        names[3] = names[6] = names[7] = "";
        return names;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    public static int NameToLayer(string name)
    {
        // The lowest layer wins when two share a name, and an empty name gives -1.
        for (var i = 0; i < 32; i++)
            if (Names[i].Length > 0 && Names[i] == name) return i;
        return -1;
    }

    /// <summary>Names a free user layer (8..31); used while building content.</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 8 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "User layers are 8 to 31.");
        Names[layer] = name;
    }

    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            // Unknown names add no bit; "Water" and "UI" give 16 | 32 = 48.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
