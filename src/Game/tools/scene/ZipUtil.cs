namespace SkyCrowd.Game;

/// <summary>Archive helpers the game keeps for its tools; this build packs and unpacks nothing.</summary>
public static class ZipUtil
{
    public static void Unzip(string zipFilePath, string location)
    {
    }

    public static void Zip(string zipFileName, params string[] files)
    {
    }

    public static string[]? ZipDirectoryContents(string directory, string zipFileName) => null;
}
