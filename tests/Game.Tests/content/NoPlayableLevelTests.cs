using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>A game with no level to play does not start at all, instead of waiting for ever on a run without a level.</summary>
public sealed class NoPlayableLevelTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A levels folder in a state the game cannot play from, made by its own action, and the error it must log.</summary>
    public sealed record Folder(string Name, Func<string, string> Make, string Logged)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Folder> Folders => new()
    {
        new Folder("every file bad", root =>
        {
            File.WriteAllText(Path.Combine(root, "level01.json"), "{ not json");
            File.WriteAllText(Path.Combine(root, "level02.json"), "{}");
            return root;
        }, "Level file level02.json skipped"),
        new Folder("an empty folder", root => root, ""),
        new Folder("a missing folder", root => Path.Combine(root, "missing"), "does not exist"),
        new Folder("a file instead of a folder", root =>
        {
            var file = Path.Combine(root, "levels");
            File.WriteAllText(file, "");
            return file;
        }, "is a file, not a folder"),
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheRunnerRefusesToStartWithNoPlayableLevelNamingTheFolder(Folder folder)
    {
        var levels = folder.Make(_folder.Path);
        using var host = new GameHost(new FixedClock());

        var refused = Assert.Throws<NoPlayableLevelException>(() => GameSession.Start(host, new GameSessionOptions { LevelsFolder = levels }));

        Assert.StartsWith("no playable level in " + levels, refused.Message);
        if (folder.Logged.Length > 0) Assert.True(host.LogCapture.Contains(LogLevel.Error, folder.Logged));
    }

    [Fact]
    public void OnePlayableLevelAmongBadOnesIsEnough()
    {
        File.WriteAllText(Path.Combine(_folder.Path, "level01.json"), "{ not json");
        File.Copy(Path.Combine(LevelFileLoader.DefaultFolder, "level01.json"), Path.Combine(_folder.Path, "level02.json"));
        using var host = new GameHost(new FixedClock());

        using var session = GameSession.Start(host, new GameSessionOptions { LevelsFolder = _folder.Path });

        Assert.Single(session.Runner!.EditorDatabase.levelDatas);
    }
}
