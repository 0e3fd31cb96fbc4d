using System.Collections;
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// An area, given by its own collider, that drops copies of rock templates at random points inside it when activated:
/// one burst, or a stream that goes on until the area is gone. Templates registered with the pool lend their rocks from it
/// for five seconds; others are copied and destroyed after five seconds.
/// </summary>
public class Rockfall : Script, IActivator
{
    public enum ModeSpawn
    {
        Once = 0,
        Stream = 1,
    }

    public enum ModeTriggering
    {
        Momentum = 0,
        Trigger = 1,
        Delay = 2,
    }

    /// <summary>Seconds a dropped rock stays before it is removed.</summary>
    public const float RockLifetime = 5f;

    public SceneObject[] rocks = Array.Empty<SceneObject>();
    public float countPerSecond = 5f;
    public ModeSpawn modeSpawn = ModeSpawn.Once;
    public ModeTriggering modeTriggering = ModeTriggering.Trigger;
    public Vector3 center;
    public Vector3 size;
    public float time;
    public float timer;

    protected override void Awake()
    {
        var area = GetComponent<Collider>();
        if (area == null) Log.Error($"Rockfall {Name} has no collider to give its area; rocks fall at its position");
        var bounds = area?.Bounds ?? new Bounds(Transform.Position, Vector3.Zero);
        center = bounds.Center;
        size = bounds.Size;
        time = 1f / countPerSecond;
    }

    public void Activate()
    {
        if (modeSpawn == ModeSpawn.Stream)
        {
            StartRoutine(Stream());
            return;
        }
        if (modeTriggering == ModeTriggering.Momentum) CreateOnce();
    }

    /// <summary>One burst of rocks: one for each whole number below <see cref="countPerSecond"/>.</summary>
    public void CreateOnce()
    {
        for (var i = 0; i < countPerSecond; i++) CreateRock();
    }

    public void CreateRock()
    {
        if (rocks.Length == 0)
        {
            Log.Error($"Rockfall {Name} has no rock templates");
            return;
        }
        var template = rocks[GameHost.Current!.Random.Range(0, rocks.Length)];
        if (template == null || !template.IsAlive)
        {
            Log.Error($"Rockfall {Name} has an empty rock template");
            return;
        }
        var level = LevelManager.Instance?.currentLevel;
        var parent = level != null ? level.Transform : null;
        var position = RandomPointInArea(center, size);
        if (!PoolModule.IsRegistered(template))
        {
            Destroy(Instantiate(template, position, Quaternion.Identity, parent), RockLifetime);
            return;
        }

        // A pooled rock comes back where it was given back, moving or asleep: it is placed, stilled and woken as a new copy would be.
        var rock = PoolModule.Get(template)!;
        rock.Transform.SetParent(parent, false);
        rock.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        if (rock.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // It may have come to rest, asleep, before it was given back; asleep it would hang in the air.
            body.WakeUp();
        }

        (rock.GetComponent<PoolReturn>() ?? rock.AddComponent<PoolReturn>()).ReturnIn(RockLifetime);
    }

    public static Vector3 RandomPointInArea(Vector3 center, Vector3 size)
    {
        var random = GameHost.Current!.Random;
        var half = size / 2f;
        var x = random.Range(center.X - half.X, center.X + half.X);
        var y = random.Range(center.Y - half.Y, center.Y + half.Y);
        var z = random.Range(center.Z - half.Z, center.Z + half.Z);
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Drops a rock on the first physics step whose accumulated time exceeds the interval; streams share one timer. The
    /// timer counts physics steps that have run: the routine waits for the first step after the activation before it
    /// counts, since the activation itself is no step (so five a second drop the first rock on the 12th step, then every 11th).
    /// </summary>
    private IEnumerator Stream()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (timer > time)
            {
                CreateRock();
                timer = 0f;
            }
            timer += Time.FixedDeltaTime;
        }
    }
}
