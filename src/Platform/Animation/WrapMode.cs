namespace SkyCrowd.Platform;

/// <summary>What a clip or curve does with time outside its range.</summary>
public enum WrapMode
{
    /// <summary>Defer to the setting one level up (clip player, then clip); plays once when nothing sets it.</summary>
    Default = 0,

    /// <summary>Play to the end and stop; curves hold their end values.</summary>
    Once = 1,

    /// <summary>The same as <see cref="Once"/>.</summary>
    Clamp = 1,

    /// <summary>Start over from the beginning.</summary>
    Loop = 2,

    /// <summary>Run back and forth between the ends.</summary>
    PingPong = 4,

    /// <summary>Hold the end pose and keep playing.</summary>
    ClampForever = 8,
}
