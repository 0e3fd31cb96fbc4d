using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>One finger on the screen this frame; positions in screen pixels from the lower-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
