using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A visible bone and the hidden, animated bone whose pose it copies.</summary>
[Serializable]
public sealed class ControllableBone
{
    public Transform? tr;
    public Transform? animationBone;
    public SyncTypes syncTypes;
    public bool isControlledByAnimation = true;

    /// <summary>The flags in use: -1, every flag as an editor writes it, is the four flags.</summary>
    public SyncTypes Flags => (int)syncTypes == -1 ? (SyncTypes)15 : syncTypes;
}
