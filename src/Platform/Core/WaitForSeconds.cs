namespace SkyCrowd.Platform;

/// <summary>Suspends a routine for seconds of scaled game time; it resumes in a later frame's update phase, never in the one that asked.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
