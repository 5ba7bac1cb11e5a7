using System.Text;

namespace Quenzel.Engine;

/// <summary>
/// A one-line text field: a click focuses it, typed characters go in at the caret, Backspace and Delete remove,
/// Left/Right/Home/End move the caret, Enter submits, Escape leaves it.
/// </summary>
public sealed class InputField : Component, ITapHandler
{
    private readonly StringBuilder buffer = new();
    private string text = "";
    private int caret;
    private float blink;

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>The caret's colour; the text's colour when none is set.</summary>
    public Color? CaretColor { get; set; }

    public float CaretWidth { get; set; } = 2f;

    /// <summary>Seconds for one on-and-off cycle of the caret.</summary>
    public float CaretBlinkRate { get; set; } = 1f;

    /// <summary>Raised with the text on Enter.</summary>
    public ValueEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with the new text whenever it changes, by typing or by code.</summary>
    public ValueEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when the field loses focus.</summary>
    public ValueEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    [NotSaved]
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>The text; writable also while the field is inactive. Longer text is cut to <see cref="CharacterLimit"/>.</summary>
    public string Text
    {
        get => text;
        set
        {
            if (!SetText(value ?? "")) return;
            caret = text.Length;
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        SetText(value ?? "");
        caret = Math.Min(caret, text.Length);
    }

    internal bool CaretVisible => IsFocused && blink % MathF.Max(0.01f, CaretBlinkRate) < CaretBlinkRate * 0.5f;

    private bool SetText(string value)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        var changed = value != text;
        text = value;
        Refresh();
        return changed;
    }

    public override void SetUp() => Refresh();

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Text = text;
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0;
    }

    /// <summary>Gives the field the keyboard.</summary>
    public void Focus()
    {
        if (IsActiveAndEnabled && Interactable) EngineRuntime.Current.Ui.SetFocus(this);
    }

    /// <summary>Takes the keyboard away from the field.</summary>
    public void Blur()
    {
        if (IsFocused) EngineRuntime.Current.Ui.SetFocus(null);
    }

    internal void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        blink = 0;
        if (focused) caret = text.Length;
        else OnEndEdit.Invoke(text);
    }

    public override void OnDisable() => Blur();

    public override void Update()
    {
        if (IsFocused) blink += Time.UnscaledDeltaTime;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) { }

    void IPointerHandler.OnPointerDrag(PointerEvent e) { }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        if (!e.Canceled && e.IsOverPressNode) Focus();
    }

    internal void ProcessKeys(InputState input)
    {
        if (!Interactable)
        {
            Blur();
            return;
        }
        var typed = input.Text;
        var before = text;
        if (typed.Length > 0) Insert(typed);
        if (input.KeyPressed(Key.Backspace) && caret > 0)
        {
            var pair = caret > 1 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]);
            Remove(pair ? caret - 2 : caret - 1, pair ? 2 : 1);
        }
        if (input.KeyPressed(Key.Delete) && caret < text.Length)
            Remove(caret, caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1);
        if (input.KeyPressed(Key.Left)) MoveCaret(caret - 1);
        if (input.KeyPressed(Key.Right)) MoveCaret(caret + 1);
        if (input.KeyPressed(Key.Home)) MoveCaret(0);
        if (input.KeyPressed(Key.End)) MoveCaret(text.Length);
        if (!ReferenceEquals(before, text)) OnValueChanged.Invoke(text);
        if (input.KeyPressed(Key.Enter)) OnSubmit.Invoke(text);
        if (input.KeyPressed(Key.Escape)) Blur();
    }

    private void MoveCaret(int to)
    {
        caret = Math.Clamp(to, 0, text.Length);
        blink = 0;
    }

    private void Insert(string typed)
    {
        buffer.Clear().Append(text, 0, caret);
        var room = CharacterLimit > 0 ? CharacterLimit - text.Length : int.MaxValue;
        var added = 0;
        foreach (var c in typed)
        {
            // Line breaks and other control characters do not belong in a one-line field.
            if (char.IsControl(c) || added >= room) continue;
            buffer.Append(c);
            added++;
        }
        if (added == 0) return;
        buffer.Append(text, caret, text.Length - caret);
        SetText(buffer.ToString());
        MoveCaret(caret + added);
    }

    private void Remove(int index, int count)
    {
        SetText(text.Remove(index, count));
        MoveCaret(index);
    }

    /// <summary>The caret's rectangle in the label's space, after the text before the caret.</summary>
    internal RectF CaretRect(Label label, RectF rect, ITextMeasurer measurer)
    {
        var size = label.FontSize;
        var full = measurer.MeasureWidth(text, size);
        var before = measurer.MeasureWidth(text.AsSpan(0, Math.Min(caret, text.Length)), size);
        var start = label.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.XMin,
            TextAlign.Top or TextAlign.Center or TextAlign.Bottom => rect.Center.X - full / 2,
            _ => rect.XMax - full,
        };
        var y = label.Alignment switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.YMax - size,
            TextAlign.Left or TextAlign.Center or TextAlign.Right => rect.Center.Y - size / 2,
            _ => rect.YMin,
        };
        return new RectF(start + before - CaretWidth / 2, y, CaretWidth, size);
    }
}
