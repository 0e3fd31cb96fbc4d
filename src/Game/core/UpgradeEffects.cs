namespace SkyCrowd.Game;

/// <summary>
/// What each upgrade does in play, from the effect values of the game data. Each effect scales the value designed for the
/// scene by its ratio to the effect at level 0, so a game without upgrades plays as designed:
/// <c>Net</c> multiplies the start crowd, <c>Speed</c> the flight speed; <c>Earning</c> is the money paid for each follower
/// that reaches the finish. Without game data in the scene every upgrade counts as level 0.
/// </summary>
public static class UpgradeEffects
{
    private const float NetEffectAtLevel0 = 0.5f;
    private const float MoveEffectAtLevel0 = 1.6f;

    /// <summary>Followers created at the start of a run for a designed start crowd of <paramref name="startCount"/>.</summary>
    public static int StartCrowd(int startCount)
    {
        var data = MainData.Instance;
        if (data == null) return startCount;
        var crowd = MathF.Round(startCount * (data.netEffect / NetEffectAtLevel0));
        return crowd >= int.MaxValue ? int.MaxValue : (int)crowd;
    }

    /// <summary>Forward speed in flight for a designed speed of <paramref name="speedFly"/>.</summary>
    public static float FlightSpeed(float speedFly)
    {
        var data = MainData.Instance;
        return data == null ? speedFly : speedFly * (data.moveEffect / MoveEffectAtLevel0);
    }
}
