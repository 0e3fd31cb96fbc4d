/*
 * Spawns projectile copies on activation, as one shot or a timed stream. Activate calls Shoot
 * directly, or starts a routine that runs FireStep, which counts in _timer. Shoot then sets up
 * each copy for straight flight or a path; those values must be in place before Projectile.Start
 * reads them.
 */
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A shooter: when activated it fires copies of its projectile along its forward axis or along a path, once or repeatedly.</summary>
public class ShootableObject : Script, IActivator
{
    public SceneObject? projectile;
    public float powerShoot;
    public bool isRepeating = true;
    public float cooldownShoot = 2f;
    public bool WPS;
    public SplinePath? PathManager;
    public float speedOnPath = 5f;
    public SplinePathType pathType = SplinePathType.Linear;
    public SplineLoopType loopType = SplineLoopType.Loop;
    private float _timer = 2f;
    [NonSerialized] private readonly List<Routine> _fire = new();

    protected override void OnDestroy()
    {
        foreach (var routine in _fire) CoroutineActions.Stop(routine);
        _fire.Clear();
    }

    public void Activate()
    {
        if (!isRepeating)
        {
            Shoot();
            return;
        }
        // Starting at the full cooldown lets the first step with a positive time delta fire,
        // instead of waiting out an interval.
        _timer = cooldownShoot;
        ShootingByTimer();
    }

    /// <summary>Fires at once and then every <see cref="cooldownShoot"/> seconds until the shooter is destroyed.</summary>
    public void ShootingByTimer() => _fire.Add(CoroutineActions.DoActionUntilConditionIsTrue(Always, FireStep));

    private static bool Always() => true;

    private void FireStep()
    {
        _timer += Time.DeltaTime;
        // The test is strict and the reset drops any overshoot: with a cooldown of 2 and steps of
        // 0.5, a sum of 2.0 holds fire and 2.5 shoots, five steps after the last shot.
        if (_timer <= cooldownShoot) return;
        _timer = 0f;
        Shoot();
    }

    public void Shoot()
    {
        if (projectile == null || !projectile.IsAlive)
        {
            Log.Error($"ShootableObject {Name} has no projectile to fire");
            return;
        }
        var copy = Instantiate(projectile, Transform.Position, Transform.Rotation, Transform);
        if (WPS)
        {
            AddPathFollower(copy);
            return;
        }
        var shot = copy.GetComponent<Projectile>();
        if (shot != null) shot.baseForce = powerShoot * Transform.Forward;
        // Removed at once so that Projectile.Start finds no follower and takes straight flight,
        // even if the template has usePath set.
        var follower = copy.GetComponent<SplineFollower>();
        if (follower != null) SceneObject.DestroyImmediate(follower);
    }

    public void AddPathFollower(SceneObject target)
    {
        var shot = target.GetComponent<Projectile>();
        if (shot != null) shot.usePath = true;
        var follower = target.GetComponent<SplineFollower>() ?? target.AddComponent<SplineFollower>();
        // With a null path, Projectile.Start falls back to straight flight with the baseForce the
        // copy already has.
        follower.Path = PathManager;
        follower.StartOnEnable = true;
        follower.PathType = pathType;
        follower.LoopType = loopType;
        follower.MoveToPath = false;
        follower.Speed = speedOnPath;
    }
}
