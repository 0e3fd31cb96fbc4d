namespace SkyCrowd.Platform;

/// <summary>What a suspended routine is waiting for.</summary>
internal enum RoutineWaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    FixedStep,
    Custom,
    Routine,
}
