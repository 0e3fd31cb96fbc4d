using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The one way the game asks for a haptic pulse: medium impact for game-flow events, purchases and panels, light impact for
/// taps and bonuses. Nothing happens while the player has vibration switched off (or before the game data exists).
/// </summary>
public static class Haptic
{
    public static void Play(HapticKind kind)
    {
        if (MainData.Instance is not { isVibration: true }) return;
        GameHost.Current?.Haptics.Play(kind);
    }
}
