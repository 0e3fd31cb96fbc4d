using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Ties the two gates of a pair: a crowd member entering one uses up the other at once, so the crowd takes only the gate it
/// chose even though the wide wedge sweeps through both.
/// </summary>
public class GateLink : Script
{
    public Multiplier? partner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (partner == null || partner.IsUsedUp) return;
        var follower = other.SceneObject.GetComponentInParent<Follower>();
        if (follower == null || follower.state == IStates.State.Fall) return;
        partner.DestroySelf();
    }
}
