/*
 * Checks when the win fireworks play, by running a small hand-made template under the
 * 64-frames-a-second test clock. Template builds one child effect per entry of Delays, and each
 * test instantiates it, because the copy is what becomes the live explosion. The first test drives
 * the PlayEffects routine itself and notes when each effect starts; the second goes through the
 * game flow and reads the shared Instance.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

public class LevelCompleteEffectTests
{
    /// <summary>
    /// The last two entries must never fire. The loop runs for 6 s, so the 5 s entry is the one
    /// that shows the lifetime cutting the timetable short.
    /// </summary>
    private static readonly float[] Delays = { 0f, 1f, 4.5f, 5f, 7f };

    /// <summary>A fireworks template with one effect per delay, none playing on its own.</summary>
    private static SceneObject Template()
    {
        var template = SceneObject.CreateTemplate("VFXWin");
        var explosion = template.AddComponent<LevelCompleteExplosion>();
        foreach (var delay in Delays)
        {
            var child = SceneObject.CreateChild("Burst " + delay, template.Transform);
            var ps = child.AddComponent<ParticleSystem>();
            ps.Main.PlayOnAwake = false;
            explosion.m_data.Add(new LevelCompleteExplosion.Data { ps = ps, m_delay = delay });
        }

        return template;
    }

    [Fact]
    public void TheFireworksFireOnTheirTimetableAndStopAtTheEndOfTheLifetime()
    {
        using var game = new TestGame();
        game.Host.Step();
        var explosion = SceneObject.Instantiate(Template()).GetComponent<LevelCompleteExplosion>()!;
        var firstFrame = new List<int>();
        foreach (var _ in Delays) firstFrame.Add(-1);

        explosion.StartRoutine(explosion.PlayEffects());
        for (var frame = 1; frame <= 6 * 64; frame++)
        {
            // Looked at before the step, so an effect that StartRoutine sets off at once counts as
            // frame 1. One due after 4.5 s needs 288 steps and is seen in frame 289.
            for (var i = 0; i < Delays.Length; i++)
                if (firstFrame[i] < 0 && explosion.m_data[i].ps!.IsPlaying) firstFrame[i] = frame;
            game.Host.Step();
        }

        // Fired on the first frame whose elapsed time passes the delay (frame n has 1/64 s × n behind it).
        Assert.Equal(new[] { 1, 65, 289, -1, -1 }, firstFrame);
        Assert.All(explosion.m_data, d => Assert.False(d.ps!.IsPlaying || d.m_isStarted));
    }

    [Fact]
    public void OnlyOneFireworksLivesAndTakingTheRewardPlaysItAgain()
    {
        using var game = new TestGame();
        game.Host.Step();
        var template = Template();
        var first = SceneObject.Instantiate(template).GetComponent<LevelCompleteExplosion>()!;
        var second = SceneObject.Instantiate(template);
        game.Host.Step();

        Assert.False(second.IsAlive);
        Assert.Same(first, LevelCompleteExplosion.Instance);

        game.Flow.OnClick_TapToStart();
        game.Flow.OnEvent_LevelCompleted();
        game.Flow.OnClick_LevelTakeReward(false);

        // No step has run since the reward was taken, so only the effect with zero delay may be
        // playing; the 1 s one still waits.
        Assert.True(first.m_data[0].ps!.IsPlaying);
        Assert.False(first.m_data[1].ps!.IsPlaying);
    }
}
