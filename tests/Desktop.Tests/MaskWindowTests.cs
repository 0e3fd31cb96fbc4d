using SkyCrowd.Platform.Tests;

namespace SkyCrowd.Desktop.Tests;

/// <summary>Masks drawn by their shape: the daily chest's glow is a gold disc whose middle an inverse mask cuts away.</summary>
public sealed class MaskWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skycrowd-mask-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void TheChestGlowIsARingWithItsMiddleCutAway()
    {
        using var server = new LocalHttpServer("""
            HTTP/1.1 200 OK
            Date: Tue, 15 Nov 1994 08:12:31 GMT
            Content-Length: 2
            Connection: close

            ok
            """);
        var shot = Path.Combine(_folder, "chest.png");

        // 94 frames of 1/60 s: the glow's pulse is at its brightest.
        var run = GameProcess.RunInWindow("--frames", "94", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data"),
            "--time-server", server.Url);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal("available", GameProcess.Report(run.Stdout).GetProperty("dailyReward").GetString());
        var image = PngImage.Read(shot);
        // The chest's centre is at (80, 265) on a 540 x 960 window; the ring runs from 50 to 100 pixels out. Above the
        // chest's lid the hole shows the world behind, the ring shows gold over it, and beyond the ring there is no glow.
        foreach (var (x, y) in Ring)
            Assert.True(IsGold(image.Pixel(x, y)), $"no glow at ({x}, {y}): {image.Pixel(x, y)}");
        foreach (var (x, y) in Hole)
            Assert.False(IsGold(image.Pixel(x, y)), $"the glow is not cut away at ({x}, {y}): {image.Pixel(x, y)}");
        foreach (var (x, y) in Beyond)
            Assert.False(IsGold(image.Pixel(x, y)), $"the glow spills past its disc at ({x}, {y}): {image.Pixel(x, y)}");
    }

    private static readonly (int X, int Y)[] Ring = { (80, 190), (60, 195), (100, 185) };
    private static readonly (int X, int Y)[] Hole = { (80, 220), (70, 222), (90, 221) };
    private static readonly (int X, int Y)[] Beyond = { (80, 152), (40, 155) };

    private static bool IsGold((byte R, byte G, byte B) p) => p.R > 0xB0 && p.G > 0xA0 && p.B < p.R - 60;
}
