using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A single 3D coin: shown at a size, it rises at its speed and removes itself after its duration.</summary>
public class CoinEntity3D : Script
{
    private const string ShowState = "Show";

    public Animator? animator;
    public float speed;

    public void Run(float size, float speed, float duration)
    {
        Transform.LocalScale = new System.Numerics.Vector3(size);
        this.speed = speed;
        if (animator != null)
        {
            animator.Speed = speed;
            animator.Play(ShowState);
        }

        Destroy(SceneObject, duration);
    }

    protected override void Update() => Transform.Position += Vec3.Up * (speed * Time.DeltaTime);
}
