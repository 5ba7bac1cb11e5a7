using Quenzel.Desktop.Text;
using Quenzel.Engine;

namespace Quenzel.Desktop.Rendering;

/// <summary>Keeps the layout of text drawn in recent frames, so unchanged labels are not measured again every frame.</summary>
public sealed class TextLayoutCache
{
    /// <summary>Frames an unused layout is kept.</summary>
    public const int KeepFrames = 120;

    private readonly record struct Key(string Text, float Width, float Height, float Size, TextAlign Align, bool Wrap, bool Shrink, float Min);

    private sealed class Entry(LaidOutText layout)
    {
        public LaidOutText Layout { get; } = layout;
        public int LastUsed { get; set; }
    }

    private readonly Dictionary<Key, Entry> entries = [];
    private readonly List<Key> stale = [];
    private readonly IFontMetrics measurer;
    private int frame;

    public TextLayoutCache(IFontMetrics measurer) => this.measurer = measurer;

    public int Count => entries.Count;

    public LaidOutText Get(string text, float width, float height, float size, TextAlign align, bool wrap, bool shrink, float min)
    {
        var key = new Key(text, width, height, size, align, wrap, shrink, min);
        if (!entries.TryGetValue(key, out var entry))
        {
            entry = new Entry(TextLayout.Layout(text, width, height, size, align, wrap, shrink, min, measurer));
            entries[key] = entry;
        }
        entry.LastUsed = frame;
        return entry.Layout;
    }

    /// <summary>Ends a frame; now and then drops layouts not used for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        stale.Clear();
        foreach (var (key, entry) in entries)
            if (frame - entry.LastUsed > KeepFrames) stale.Add(key);
        foreach (var key in stale) entries.Remove(key);
    }
}
