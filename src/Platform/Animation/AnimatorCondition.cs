namespace SkyCrowd.Platform;

/// <summary>One test of a transition on a parameter's value.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold);
