using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>Frames stepped while something off the main thread (a web request) finishes, with a short real pause between them.</summary>
internal static class NetworkSteps
{
    /// <summary>Steps frames until <paramref name="done"/> holds; the number of frames it took. Fails after about 20 s.</summary>
    public static int StepUntil(GameHost host, Func<bool> done)
    {
        var frames = 0;
        for (var i = 0; i < 4000 && !done(); i++)
        {
            host.Step();
            frames++;
            if (!done()) Thread.Sleep(5);
        }

        Assert.True(done(), "the network answer never came");
        return frames;
    }
}
