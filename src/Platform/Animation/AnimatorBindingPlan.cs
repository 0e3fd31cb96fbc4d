namespace SkyCrowd.Platform;

/// <summary>
/// How a controller's clips bound to the first hierarchy that ran them: the channels by path and the clip bindings over
/// them. Another hierarchy of the same shape (a copy of one template) binds by looking up those paths and shares the clip
/// bindings, instead of matching every curve of every clip again; a crowd of thousands made in one frame then binds in
/// a few lookups each.
/// </summary>
/// <remarks>
/// A hierarchy fits the plan when every channel's path reaches a transform (and its component, for members), no two reach
/// the same one, and every curve path that found nothing in the first hierarchy finds nothing here either: it then binds
/// exactly as a full match would. Clips with Euler curves are matched in full, since their rest angles are the hierarchy's own.
/// </remarks>
internal sealed class AnimatorBindingPlan
{
    private readonly AnimationBindings.ChannelPath[] _channels;
    private readonly string[] _missing;
    private readonly AnimationClip?[] _stateClips;

    private AnimatorBindingPlan(AnimationBindings.ChannelPath[] channels, string[] missing, ClipBinding?[] clips, AnimationClip?[] stateClips)
    {
        _channels = channels;
        _missing = missing;
        Clips = clips;
        _stateClips = stateClips;
    }

    /// <summary>The clip binding of each state, shared by every hierarchy bound through this plan (they never change).</summary>
    public ClipBinding?[] Clips { get; }

    /// <summary>The plan of a full match, or null when one of its clips cannot be shared.</summary>
    public static AnimatorBindingPlan? Create(AnimatorController controller, AnimationBindings bindings, ClipBinding?[] clips)
    {
        foreach (var clip in clips)
        {
            if (clip == null) continue;
            foreach (var e in clip.Entries)
                if (e.Euler) return null;
        }
        var channels = bindings.ChannelPaths();
        if (channels == null) return null;
        var states = controller.States;
        var stateClips = new AnimationClip?[states.Count];
        for (var i = 0; i < stateClips.Length; i++) stateClips[i] = states[i].Clip;
        return new AnimatorBindingPlan(channels, bindings.MissingPaths(), clips, stateClips);
    }

    /// <summary>Whether the controller still has the states and clips (unchanged since binding) this plan was made from.</summary>
    public bool Fits(AnimatorController controller)
    {
        var states = controller.States;
        if (states.Count != _stateClips.Length) return false;
        for (var i = 0; i < _stateClips.Length; i++)
        {
            if (states[i].Clip != _stateClips[i]) return false;
            if (Clips[i] is { IsCurrent: false }) return false;
        }
        return true;
    }

    /// <summary>The channels of <paramref name="root"/>'s hierarchy by this plan, or null when it does not fit.</summary>
    public AnimationBindings? Bind(Transform root) => AnimationBindings.FromPlan(root, _channels, _missing);
}
