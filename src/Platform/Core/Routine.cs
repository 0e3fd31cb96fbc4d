using System.Collections;

namespace SkyCrowd.Platform;

/// <summary>
/// Handle of a frame routine running on a host component. A routine runs its first step inside the call that starts it,
/// then resumes after each wait it yields: <c>null</c> (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedUpdate"/>, a <see cref="RoutineWait"/>, another routine handle, or a nested enumerator.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal RoutineWaitKind Kind;
    internal long RequestTick;
    internal double WakeTime;
    internal RoutineWait? Custom;
    internal Routine? Awaited;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        Stack.Push(body);
    }

    /// <summary>The component the routine runs on; it ends when that component is disabled or destroyed.</summary>
    public Component Host { get; }

    /// <summary>False once the routine returned, was stopped, or its host went away.</summary>
    public bool IsRunning { get; internal set; } = true;
}
