/*
 * Checks the synthesised sounds as arrays of samples, without playing them: their length, peaks,
 * ends and pitch, and how the music feed repeats its loop.
 */
using SkyCrowd.Game;

namespace SkyCrowd.Desktop.Tests;

public sealed class SoundSynthTests
{
    [Fact]
    public void EveryEffectIsShortBoundedAndStartsAndEndsInSilence()
    {
        foreach (var name in GameSound.All)
        {
            var samples = SoundSynth.Effect(name);
            // From a fiftieth of a second, 20 ms, up to one second.
            Assert.InRange(samples.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate);
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            // A sound that starts or stops away from zero jumps there, which is heard as a click.
            Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f, $"{name} clicks at an end");
            Assert.True(samples.Max(MathF.Abs) > 0.1f, $"{name} is silent");
        }
    }

    /// <summary>A gain's tone rises and a loss's falls: more zero crossings in the second half of a rising sweep.</summary>
    [Theory]
    [InlineData("gateGain", true)]
    [InlineData("gateLoss", false)]
    public void AGateGainRisesAndALossFalls(string name, bool rises)
    {
        var samples = SoundSynth.Effect(name);
        var half = samples.Length / 2;
        // The halves are about equally long, so more crossings mean a higher pitch. Equal counts
        // would read as not rising.
        Assert.Equal(rises, Crossings(samples, half, samples.Length) > Crossings(samples, 0, half));
    }

    [Fact]
    public void TheMusicLoopLastsSecondsAndIsQuieterThanTheEffects()
    {
        var music = SoundSynth.Music();
        Assert.InRange(music.Length / (float)SoundSynth.SampleRate, 4f, 20f);
        Assert.True(music.Max(MathF.Abs) < 0.5f);
    }

    [Fact]
    public void TheMusicFeedHandsOutTheLoopOverAndOverWhateverTheChunkSize()
    {
        short[] loop = [1, 2, 3, 4, 5];
        var feed = new MusicFeed(loop);
        var played = new List<short>();
        // The sizes make chunks start mid-loop and outgrow it: after 3 and 1 samples, the chunk of
        // 7 must be 5, 1, 2, 3, 4, 5, 1.
        foreach (var size in new[] { 3, 1, 7, 5, 2 })
        {
            var chunk = new short[size];
            feed.Fill(chunk);
            played.AddRange(chunk);
        }
        Assert.Equal(Enumerable.Range(0, played.Count).Select(i => loop[i % loop.Length]), played);
    }

    private static int Crossings(float[] samples, int from, int to)
    {
        var count = 0;
        // Starts at from + 1 so that both samples compared lie in the range. Zero counts as
        // positive, so -1, 0, 1 is one crossing, not two.
        for (var i = from + 1; i < to; i++)
            if (samples[i - 1] < 0f != samples[i] < 0f) count++;
        return count;
    }
}
