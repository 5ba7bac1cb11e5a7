/*
 * Appends draw commands to the caller's list while walking the scenes' UI trees. Build clears the
 * list and starts the walk, and the overrides add commands for graphics and clips as they are
 * reached. Command order matters, because later graphics are drawn in front. The overrides rely on
 * the list that Build sets, so they work only during its walk.
 */
using System.Numerics;

namespace Quenzel.Engine;

/// <summary>Turns the UI trees into draw commands: images as shapes or sprites, labels as text, clips around children.</summary>
internal sealed class DrawListBuilder : UiWalker
{
    private readonly UiSystem ui;
    private DrawList list = null!;

    public DrawListBuilder(UiSystem ui) => this.ui = ui;

    public void Build(DrawList target, SceneManager scenes)
    {
        list = target;
        list.Clear();
        WalkAll(scenes);
        list = null!;
    }

    protected override void OnGraphic(Graphic graphic, in Matrix3x2 world, in RectF rect, in WalkState state)
    {
        var color = graphic.Color;
        // The walk's alpha scales the graphic's own, so 0.5 under 0.5 draws at 0.25. At zero the
        // return also skips the caret.
        var alpha = color.A * state.Alpha;
        if (alpha <= 0f) return;
        color = color.WithAlpha(alpha);
        var cmd = new DrawCommand { Transform = world, Rect = rect, Color = color, Source = graphic.Node };
        switch (graphic)
        {
            case Image image:
                cmd.Shape = image.Shape;
                cmd.CornerRadius = image.CornerRadius;
                cmd.OutlineWidth = image.OutlineWidth;
                cmd.PreserveAspect = image.PreserveAspect;
                cmd.Sprite = image.Sprite;
                cmd.Kind = image.Sprite is null ? DrawKind.Shape : DrawKind.Sprite;
                list.Add(cmd);
                break;
            case Label label:
                // Empty text adds no command, yet the caret check below still runs, so a focused
                // empty field shows its caret.
                if (label.Text.Length > 0)
                {
                    cmd.Kind = DrawKind.Text;
                    cmd.Text = label.Text;
                    cmd.FontSize = label.FontSize;
                    cmd.Align = label.Alignment;
                    cmd.Wrap = label.Wrap;
                    cmd.ShrinkToFit = label.ShrinkToFit;
                    cmd.MinFontSize = label.MinFontSize;
                    list.Add(cmd);
                }
                var focused = ui.Focused;
                if (focused is not null && focused.TextComponent == label && focused.CaretVisible)
                    AddCaret(focused, label, world, rect, color);
                break;
        }
    }

    private void AddCaret(InputField field, Label label, in Matrix3x2 world, in RectF rect, Color color)
    {
        // The rectangle comes back in the label's space, which is why the label's transform is
        // reused.
        var caret = field.CaretRect(label, rect, ui.TextMeasurer);
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Shape,
            Shape = ShapeKind.Rectangle,
            Transform = world,
            Rect = caret,
            Color = field.CaretColor ?? color,
            Source = label.Node,
        });
    }

    protected override bool PushClip(Node node, in Matrix3x2 world, in RectF rect)
    {
        // No culling happens here; the rectangle is only recorded for the list's consumer.
        list.Add(new DrawCommand { Kind = DrawKind.PushClip, Transform = world, Rect = rect, Color = Color.White, Source = node });
        return true;
    }

    protected override void PopClip(Node node) =>
        list.Add(new DrawCommand { Kind = DrawKind.PopClip, Color = Color.White, Source = node });
}
