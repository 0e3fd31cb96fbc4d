using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Gives its object back to <see cref="PoolModule"/> a set time after it was taken, where a plain copy would be destroyed.</summary>
public class PoolReturn : Script
{
    /// <summary>Game time at which the object goes back; never while it is not on loan.</summary>
    public double returnAt = double.PositiveInfinity;

    public void ReturnIn(float seconds) => returnAt = Time.Now + seconds;

    protected override void Update()
    {
        if (Time.Now < returnAt) return;
        returnAt = double.PositiveInfinity;
        PoolModule.Pool(SceneObject);
    }
}
