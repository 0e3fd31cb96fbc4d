/*
 * Checks that icon drawings load as sprites of the expected size and transparency, that an
 * unusable drawing leaves a null entry and a log line, and that the game's panels show the loaded
 * sprites. The failure test points the loader at a temporary folder, while the others use the
 * default drawings.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public sealed class IconLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder and
    /// Dispose removes it with its contents.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("icons");

    public void Dispose() => _folder.Delete(true);

    [Theory]
    [InlineData(IconLibrary.Coin)]
    [InlineData(IconLibrary.Gear)]
    [InlineData(IconLibrary.Chest)]
    [InlineData(IconLibrary.Crowd)]
    [InlineData(IconLibrary.Speed)]
    [InlineData(IconLibrary.Income)]
    [InlineData(IconLibrary.CoinStack)]
    public void EachDrawingBecomesASpriteOpaqueInTheMiddleAndClearInTheCorners(string name)
    {
        using var host = new GameHost(new FixedClock());
        var sprite = IconLibrary.Load()[name];

        Assert.NotNull(sprite);
        var texture = sprite!.Texture;
        Assert.Equal((IconLibrary.Size, IconLibrary.Size), (texture.Width, texture.Height));
        var pixels = texture.GetPixels32();
        // Alpha above 200 of 255 counts as opaque, which leaves out faint edge pixels; at least an
        // eighth of the texture must qualify.
        var opaque = pixels.Count(p => p.a > 200);
        Assert.InRange(opaque, pixels.Length / 8, pixels.Length);
        // The first and last pixels are opposite corners whichever way the rows run.
        Assert.Equal(0, pixels[0].a);
        Assert.Equal(0, pixels[^1].a);
    }

    [Fact]
    public void AMissingOrBrokenDrawingIsReportedAndLeavesThePlainShape()
    {
        using var host = new GameHost(new FixedClock());
        // Sets up three outcomes in one folder: coin is sound, gear breaks off inside a tag, and
        // chest is absent.
        File.Copy(Path.Combine(IconLibrary.DefaultFolder, "coin.svg"), Path.Combine(_folder.FullName, "coin.svg"));
        File.WriteAllText(Path.Combine(_folder.FullName, "gear.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\"><circle");

        var icons = IconLibrary.Load(_folder.FullName);

        Assert.NotNull(icons[IconLibrary.Coin]);
        Assert.Null(icons[IconLibrary.Gear]);
        Assert.Null(icons[IconLibrary.Chest]);
        Assert.Contains(host.LogCapture.Entries, e => e.Text.StartsWith("Icon gear not drawn from", StringComparison.Ordinal));
        Assert.Contains(host.LogCapture.Entries, e => e.Text.StartsWith("Icon chest not drawn from", StringComparison.Ordinal));
    }

    [Fact]
    public void TheScreensShowTheDrawingsInPlaceOfPlainSquares()
    {
        using var game = new TestGame();
        var status = game.Scene.UIManager.playerStatusPanel;
        Assert.Equal("coin", status.moneyIcon!.Sprite!.Texture.Name);
        Assert.Equal("coinstack", game.Scene.UIManager.levelRewardPanel.rewardLevelImage!.Sprite!.Texture.Name);
    }
}
