namespace SkyCrowd.Desktop;

/// <summary>
/// Hands out a loop's samples chunk by chunk, going on from its start when it runs out, so a stream fed from it plays
/// the loop over and over without a gap.
/// </summary>
internal sealed class MusicFeed
{
    private readonly short[] _loop;
    private int _cursor;

    public MusicFeed(short[] loop)
    {
        if (loop.Length == 0) throw new ArgumentException("A music loop needs samples.", nameof(loop));
        _loop = loop;
    }

    public void Fill(Span<short> chunk)
    {
        while (chunk.Length > 0)
        {
            var take = Math.Min(chunk.Length, _loop.Length - _cursor);
            _loop.AsSpan(_cursor, take).CopyTo(chunk);
            chunk = chunk[take..];
            _cursor = (_cursor + take) % _loop.Length;
        }
    }
}
