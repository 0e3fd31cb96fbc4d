namespace SkyCrowd.Platform;

/// <summary>The progression events the analytics layer records.</summary>
public enum AnalyticsEventKind
{
    MissionStarted,
    MissionComplete,
    MissionFailed,
}
