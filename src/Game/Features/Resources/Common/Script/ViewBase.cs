using System.Numerics;
using Quenzel.Engine;

/// <summary>
/// The frame every pop-up view shares: the component on the root of its view template, with the panel
/// <see cref="innerRect"/> ("inner"), a backdrop "bg" and an optional close button that both hide the view.
/// Set-up binds the controls once (<see cref="Bind"/>), every enabling renders (<see cref="Render"/>), and closing
/// only deactivates the view's object, so the next opening shows the same object again.
/// </summary>
public abstract class ViewBase : Component
{
    public const string BackdropPath = "bg";
    public const string InnerPath = "inner";

    /// <summary>The visible panel; looked up when the view is set up.</summary>
    protected Node? innerRect;

    /// <summary>The close button under the panel; the template may leave it out.</summary>
    protected virtual string CloseButtonPath => "main/PopupBase/Top/close";

    /// <summary>False for views without panel, backdrop and close button.</summary>
    protected virtual bool HasFrame => true;

    public Node? InnerRect => innerRect;

    public sealed override void SetUp()
    {
        if (HasFrame)
        {
            innerRect = Node.Find(InnerPath);
            var backdrop = Node.Find(BackdropPath);
            if (backdrop is not null) IUtils.bindClickEvent(backdrop, OnBackdropClick);
            else EngineLog.Warning(GetType().Name + ": the view has no backdrop \"" + BackdropPath + "\".");
            var close = innerRect?.Find(CloseButtonPath);
            if (close is not null) IUtils.bindClickEvent(close, OnCloseClick);
        }

        Bind();
    }

    public sealed override void OnEnable() => Render();

    /// <summary>Binds the view's own fixed controls; runs once, at set-up.</summary>
    protected virtual void Bind()
    {
    }

    /// <summary>Draws the view's content; runs at every enabling.</summary>
    protected virtual void Render()
    {
    }

    /// <summary>Deactivates the view's own object.</summary>
    public virtual void hide() => Node.SetActive(false);

    /// <summary>Activates the view and stretches it over its anchor area.</summary>
    public virtual void show()
    {
        Node.SetActive(true);
        Node.OffsetMin = Vector2.Zero;
        Node.OffsetMax = Vector2.Zero;
    }

    private void OnBackdropClick()
    {
        CloseWithSound();
        EngineLog.Log("xxxxx click close");
    }

    private void OnCloseClick() => CloseWithSound();

    private void CloseWithSound()
    {
        Singleton<AudioManager>.Instance?.PlaySound(SoundRes.click_btn);
        Node.SetActive(false);
    }
}
