namespace SkyCrowd.Desktop;

/// <summary>
/// Breaks a label into lines that fit its rectangle: at its own line breaks, then between words. The result is kept per
/// label until its text, width or size changes, so steady labels cost nothing to lay out.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private readonly UiFont _font;
    private readonly Dictionary<Platform.Text, Entry> _entries = new();

    public TextLayout(UiFont font) => _font = font;

    /// <summary>One laid-out line and its width in pixels.</summary>
    public readonly record struct Line(string Text, float Width);

    public IReadOnlyList<Line> Lines(Platform.Text text, float width, float size)
    {
        if (!_entries.TryGetValue(text, out var entry)) _entries.Add(text, entry = new Entry());
        var content = text.Content;
        if (ReferenceEquals(entry.Content, content) && entry.Width == width && entry.Size == size) return entry.Lines;
        entry.Content = content;
        entry.Width = width;
        entry.Size = size;
        entry.Lines.Clear();
        foreach (var paragraph in content.Split('\n')) Wrap(paragraph.TrimEnd('\r'), width, size, entry.Lines);
        if (_entries.Count > 512) Forget();
        return entry.Lines;
    }

    private void Wrap(string paragraph, float width, float size, List<Line> into)
    {
        var whole = _font.Measure(paragraph, size).X;
        if (whole <= width + 0.5f || !paragraph.Contains(' '))
        {
            into.Add(new Line(paragraph, whole));
            return;
        }
        var words = paragraph.Split(' ');
        var current = words[0];
        for (var i = 1; i < words.Length; i++)
        {
            var candidate = current + " " + words[i];
            if (_font.Measure(candidate, size).X <= width + 0.5f) current = candidate;
            else
            {
                into.Add(new Line(current, _font.Measure(current, size).X));
                current = words[i];
            }
        }
        into.Add(new Line(current, _font.Measure(current, size).X));
    }

    /// <summary>Drops the layouts of labels that are gone.</summary>
    private void Forget()
    {
        var gone = new List<Platform.Text>();
        foreach (var key in _entries.Keys)
            if (!key.IsAlive) gone.Add(key);
        foreach (var key in gone) _entries.Remove(key);
    }

    private sealed class Entry
    {
        public string? Content;
        public float Width;
        public float Size;
        public readonly List<Line> Lines = new();
    }
}
