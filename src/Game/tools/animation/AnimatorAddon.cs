using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A marker that an object's animator takes part in the developers' tools; it does nothing itself.</summary>
public class AnimatorAddon : Script
{
}
