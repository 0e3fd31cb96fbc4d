/*
 * The three engine callbacks all lead to Action, and updateType lets just one of them through, so
 * the force is applied once per tick of the chosen kind. RunForOneSecond enables the component,
 * resets the two timers and schedules its own switch-off. Freeze and ResetPos act on the body
 * directly and do not depend on the component being enabled.
 */
using System.Numerics;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// Applies one chosen kind of force to a body every frame, physics step or late frame while enabled; the one-second
/// commands switch it on for a second to see what a force does.
/// </summary>
public class PhysicsDemo : Script
{
    public enum UpdateType
    {
        Update = 0,
        FixedUpdate = 1,
        LateUpdate = 2,
    }

    public enum ForceType
    {
        AddExplosionForce = 0,
        AddForce = 1,
        AddForceAtPosition = 2,
        AddRelativeForce = 3,
        AddRelativeTorque = 4,
        AddTorque = 5,
    }

    public Rigidbody? rb;
    public float force;
    public UpdateType updateType;
    public ForceType forceType;
    public ForceMode forceMode;
    public Vector3 resetPos;
    public Vector3 resetRot;
    public float explosionForce;
    public Vector3 explosionPosition;
    public float explosionRadius;
    public float upwardsModifier;
    public Vector3 position;
    /// <summary>
    /// Holds the start time during a one-second run and the measured duration once it ends.
    /// </summary>
    public float execTime;
    /// <summary>
    /// Sum of the frame times in which a force was applied, to compare with execTime after a run.
    /// </summary>
    public float deltaTime;

    protected override void Update()
    {
        if (updateType == UpdateType.Update) Action();
    }

    protected override void FixedUpdate()
    {
        if (updateType == UpdateType.FixedUpdate) Action();
    }

    protected override void LateUpdate()
    {
        if (updateType == UpdateType.LateUpdate) Action();
    }

    private void Action()
    {
        if (rb is not { IsAlive: true }) return;
        // The direction comes from this object's forward axis, not the body's. With force 50 and a
        // 0.02 s frame the vector is one unit long. The explosion case ignores it and uses its own
        // fields.
        var v = Transform.Forward * Time.DeltaTime * force;
        switch (forceType)
        {
            case ForceType.AddExplosionForce: rb.AddExplosionForce(explosionForce, explosionPosition, explosionRadius, upwardsModifier, forceMode); break;
            case ForceType.AddForce: rb.AddForce(v, forceMode); break;
            case ForceType.AddForceAtPosition: rb.AddForceAtPosition(v, position, forceMode); break;
            case ForceType.AddRelativeForce: rb.AddRelativeForce(v, forceMode); break;
            case ForceType.AddRelativeTorque: rb.AddRelativeTorque(v, forceMode); break;
            case ForceType.AddTorque: rb.AddTorque(v, forceMode); break;
        }
        deltaTime += Time.DeltaTime;
    }

    [DevCommand]
    public void EnableFor1Sec() => RunForOneSecond(false);

    [DevCommand]
    public void EnableFor1SecAndFreeze() => RunForOneSecond(true);

    private void RunForOneSecond(bool freeze)
    {
        Enabled = true;
        execTime = Time.Now;
        deltaTime = 0f;
        // The end is scheduled by time rather than by counting ticks, so execTime can come out
        // slightly over one second.
        CoroutineActions.ExecuteAction(1f, () =>
        {
            execTime = Time.Now - execTime;
            // Stops the body in the same callback that ends the force; without freeze it keeps the
            // motion it has gained.
            if (freeze) Freeze();
            Enabled = false;
        });
    }

    [DevCommand]
    public void Freeze()
    {
        if (rb is not { IsAlive: true }) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    [DevCommand]
    public void ResetPos()
    {
        if (rb is not { IsAlive: true }) return;
        // Clears the motion first, so the body does not leave the reset pose with its old
        // velocity.
        Freeze();
        rb.Position = resetPos;
        // resetRot holds Euler angles, converted here to a quaternion.
        rb.Rotation = Quat.Euler(resetRot);
    }
}
