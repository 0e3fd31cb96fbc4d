/*
 * Awake starts two endless routines that log around their waits, while Update and FixedUpdate log
 * their own calls, each line carrying the frame count so the order can be read from the log.
 */
using System.Collections;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Writes a line at every point of the frame it can hook, to show the engine's call order.</summary>
public class TestCorExecOrder : Script
{
    protected override void Awake()
    {
        StartRoutine(PhysicsSteps());
        StartRoutine(FrameEnds());
        Application.TargetFrameRate = 60;
    }

    protected override void Update() => Log.Info("Update " + Time.FrameCount);

    protected override void FixedUpdate() => Log.Info("FixedUpdate " + Time.FrameCount);

    private IEnumerator PhysicsSteps()
    {
        while (true)
        {
            // From the second pass on, this follows the previous "After" line directly, since the
            // loop does not wait between them.
            Log.Info("Before WaitForFixedUpdate " + Time.FrameCount);
            yield return WaitForFixedUpdate.Instance;
            Log.Info("After WaitForFixedUpdate " + Time.FrameCount);
        }
    }

    private IEnumerator FrameEnds()
    {
        while (true)
        {
            Log.Info("Before WaitForEndOfFrame " + Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            Log.Info("After WaitForEndOfFrame " + Time.FrameCount);
        }
    }
}
