using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A pickup in a level: touched by the player it plays its effect and disappears.</summary>
public class Extra : Script
{
    public SceneObject? PickUpVFX;
    [NonSerialized] private bool _picked;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) Bonus();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.CompareTag("Player")) Bonus();
    }

    private void Bonus()
    {
        // Destruction waits for the end of the frame; a second contact before then must not spawn a second effect.
        if (_picked) return;
        _picked = true;
        if (PickUpVFX != null)
        {
            var level = LevelManager.Instance?.currentLevel;
            Instantiate(PickUpVFX, Transform.Position, Quaternion.Identity, level != null && level.IsAlive ? level.Transform : null);
        }
        Destroy(SceneObject);
    }
}
