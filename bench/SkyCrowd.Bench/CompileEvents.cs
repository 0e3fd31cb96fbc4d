using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace SkyCrowd.Bench;

/// <summary>
/// Records, from the runtime's own events, when each method was compiled and at which tier, on whichever thread compiled
/// it (the game's thread or the runtime's background compiler). The events come on the compiling thread itself, so a
/// record is only a timestamp and a tier.
/// </summary>
public sealed class CompileEvents : EventListener
{
    /// <summary>The tiers as the runtime numbers them in its method events.</summary>
    public static readonly string[] TierNames =
        ["unknown", "min-opt", "optimised", "tier-0", "tier-1", "tier-1 OSR", "tier-0 instr.", "tier-1 instr."];

    private const EventKeywords JitKeyword = (EventKeywords)0x10;

    /// <summary>The events' bit field that holds the tier, and where it starts.</summary>
    private const int TierShift = 7, TierMask = 7;

    private readonly ConcurrentQueue<(long At, int Tier)> _compiles = new();

    /// <summary>The compiles so far: when (a <see cref="Stopwatch"/> timestamp) and at which tier (an index into <see cref="TierNames"/>).</summary>
    public IEnumerable<(long At, int Tier)> Compiles => _compiles;

    /// <summary>Forgets the compiles so far.</summary>
    public void Clear() => _compiles.Clear();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not ("MethodLoadVerbose_V2" or "MethodLoadVerbose_V1" or "MethodLoadVerbose")) return;
        var flags = Convert.ToInt32(e.Payload![e.PayloadNames!.IndexOf("MethodFlags")]);
        _compiles.Enqueue((Stopwatch.GetTimestamp(), (flags >> TierShift) & TierMask));
    }
}
