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

    /// <summary>The close button under the panel; the template may leave it out. Null for views that have none.</summary>
    protected virtual string? CloseButtonPath => "main/PopupBase/Top/close";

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
            var close = CloseButtonPath is { } closePath ? innerRect?.Find(closePath) : null;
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

    /// <summary>A node that the view's template must have, under the panel (or under the view's root without a panel).</summary>
    protected Node Part(string nodePath) => (innerRect ?? Node).FindRequired(nodePath);

    /// <summary>Plays a sound of <see cref="SoundRes"/>.</summary>
    protected static void Play(string sound) => Singleton<AudioManager>.Instance?.PlaySound(sound);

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
        Play(SoundRes.click_btn);
        Node.SetActive(false);
    }
}
