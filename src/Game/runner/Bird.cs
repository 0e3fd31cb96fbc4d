using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>The game's projectile: it vanishes on hitting something tagged "Player".</summary>
public class Bird : Projectile
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Collider.CompareTag("Player")) return;
        _hitObject = collision.SceneObject;
        var own = GetComponent<Collider>();
        if (own != null) own.IsTrigger = true;
        Destroy(SceneObject);
    }
}
