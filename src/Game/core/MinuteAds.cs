using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Holds the designers' interval for advertisements by the minute; no advertising service is connected, so nothing counts it.</summary>
public class MinuteAds : Script
{
    public float adTime;
}
