namespace SkyCrowd.Platform;

/// <summary>Book-keeping the scene keeps on each component: lifecycle progress and slots in the per-frame lists.</summary>
internal struct ComponentState
{
    public bool Awoken;
    public bool Started;
    public bool EnabledCalled;
    public bool Destroyed;
    public bool PendingStart;
    public int UpdateSlot;
    public int FixedUpdateSlot;
    public int LateUpdateSlot;

    public static ComponentState New => new() { UpdateSlot = -1, FixedUpdateSlot = -1, LateUpdateSlot = -1 };
}
