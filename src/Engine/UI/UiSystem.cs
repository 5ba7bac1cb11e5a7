using System.Numerics;

namespace Quenzel.Engine;

/// <summary>Pointer events for widgets, layout of groups, and the frame's draw list.</summary>
public sealed class UiSystem
{
    private readonly DrawListBuilder drawBuilder;
    private readonly HitTester hitTester = new();
    private readonly PointerEvent pointer = new();
    private readonly List<Component> pressHandlers = [];
    private bool pressing;
    private Vector2 lastPosition;

    internal UiSystem(EngineRuntime runtime)
    {
        Runtime = runtime;
        drawBuilder = new DrawListBuilder(this);
    }

    internal EngineRuntime Runtime { get; }

    /// <summary>Pixels the pointer must travel from its press before the press counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Measures text for caret placement; the window's renderer sets one that knows its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatingTextMeasurer();

    /// <summary>The text field that takes typed characters and keys, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>
    /// While set and active, only this tree takes input, as a full-screen overlay of another app would: widgets
    /// elsewhere get no pointer or keys, and reads of <see cref="Input"/> see none.
    /// </summary>
    public Node? InputOwner { get; set; }

    /// <summary>True while <see cref="InputOwner"/> holds the input.</summary>
    public bool IsInputOwned => InputOwner is { ActiveInHierarchy: true };

    /// <summary>The front-most raycast target under a screen point, or none.</summary>
    public Graphic? RaycastAt(Vector2 screenPoint) => HitAt(screenPoint);

    private Graphic? HitAt(Vector2 screenPoint)
    {
        hitTester.Owner = IsInputOwned ? InputOwner : null;
        return hitTester.Test(Runtime.Scenes, screenPoint);
    }

    internal void SetFocus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
    }

    /// <summary>
    /// Lets go of destroyed objects after a scene change: the last hit, a press on a node that went (it ends
    /// without a release), the focused field and the input owner.
    /// </summary>
    internal void ForgetDestroyed()
    {
        hitTester.Forget();
        if (pointer.PressNode is { IsDestroyed: true } || pointer.PressGraphic is { IsDestroyed: true })
        {
            pressing = false;
            pressHandlers.Clear();
            pointer.PressNode = null;
            pointer.PressGraphic = null;
        }
        if (Focused is { IsDestroyed: true }) Focused = null;
        if (InputOwner is { IsDestroyed: true }) InputOwner = null;
    }

    /// <summary>Dispatches this frame's pointer and keyboard input to widgets.</summary>
    internal void ProcessInput(InputState input)
    {
        if (Focused is not null && !Focused.IsActiveAndEnabled) SetFocus(null);
        ReadPointer(input, out var position, out var down, out var held, out var up);
        if (down) PointerDown(position);
        if (pressing && (held || up) && position != lastPosition) PointerMove(position);
        if (up && pressing) PointerUp(position);
        if (input.ScrollDelta != 0) Scroll(input.PointerPosition, input.ScrollDelta);
        if (Focused is not null && (!IsInputOwned || Focused.Node.IsChildOf(InputOwner!))) Focused.ProcessKeys(input);
    }

    private static void ReadPointer(InputState input, out Vector2 position, out bool down, out bool held, out bool up)
    {
        var touches = input.Touches;
        if (AppInfo.IsMobilePlatform && touches.Count > 0)
        {
            var t = touches[0];
            position = t.Position;
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
            return;
        }
        position = input.PointerPosition;
        down = input.PointerPressed;
        held = input.PointerHeld;
        up = input.PointerReleased;
    }

    private void PointerDown(Vector2 position)
    {
        if (pressing) PointerUp(lastPosition);
        var hit = HitAt(position);
        var interactable = hitTester.HitInteractable;
        pressHandlers.Clear();
        var node = interactable ? HandlerNodeOf(hit, pressHandlers) : null;
        if (Focused is not null && (node is null || node != Focused.Node)) SetFocus(null);

        pressing = true;
        lastPosition = position;
        pointer.Position = position;
        pointer.PressPosition = position;
        pointer.Delta = Vector2.Zero;
        pointer.PressGraphic = hit;
        pointer.PressNode = node;
        pointer.IsOverPressNode = true;
        pointer.Canceled = false;
        pointer.Dragging = false;
        pointer.ScrollDelta = 0;
        Send(PointerPhase.Down);
    }

    private void PointerMove(Vector2 position)
    {
        pointer.Delta = position - lastPosition;
        pointer.Position = position;
        lastPosition = position;
        if (!pointer.Dragging && Vector2.Distance(position, pointer.PressPosition) >= DragThreshold)
        {
            pointer.Dragging = true;
            HandOverToScrollView(position);
        }
        Send(PointerPhase.Drag);
    }

    // A drag that starts on a button inside a scroll list scrolls the list instead of clicking the button.
    private void HandOverToScrollView(Vector2 position)
    {
        if (pressHandlers.Count == 0) return;
        for (var i = 0; i < pressHandlers.Count; i++)
            if (pressHandlers[i] is not ITapHandler) return;
        var scroll = pointer.PressNode?.Parent?.GetComponentInParent<ScrollView>();
        if (scroll is null || !scroll.IsActiveAndEnabled) return;

        pointer.Canceled = true;
        pointer.IsOverPressNode = false;
        Send(PointerPhase.Up);
        pointer.Canceled = false;
        pressHandlers.Clear();
        pressHandlers.Add(scroll);
        pointer.PressNode = scroll.Node;
        pointer.Position = pointer.PressPosition;
        Send(PointerPhase.Down);
        pointer.Position = position;
        pointer.Delta = position - pointer.PressPosition;
    }

    private void PointerUp(Vector2 position)
    {
        pointer.Delta = Vector2.Zero;
        pointer.Position = position;
        var hit = HitAt(position);
        var over = hitTester.HitInteractable ? HandlerNodeOf(hit, null) : null;
        pointer.IsOverPressNode = over is not null && over == pointer.PressNode;
        pressing = false;
        Send(PointerPhase.Up);
        pressHandlers.Clear();
        pointer.PressNode = null;
        pointer.PressGraphic = null;
    }

    private void Scroll(Vector2 position, float delta)
    {
        var hit = HitAt(position);
        if (hit is null || !hitTester.HitInteractable) return;
        pointer.Position = position;
        pointer.ScrollDelta = delta;
        for (var n = hit.Node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not IScrollHandler handler || !components[i].IsActiveAndEnabled) continue;
                try
                {
                    handler.OnScroll(pointer);
                }
                catch (Exception e)
                {
                    EngineLog.Error($"Scroll handler on \"{n.Name}\" failed: {e}");
                }
                return;
            }
        }
    }

    /// <summary>The nearest node from the hit graphic upwards with an enabled pointer handler; collects its handlers.</summary>
    private static Node? HandlerNodeOf(Graphic? hit, List<Component>? handlers)
    {
        for (var n = hit?.Node; n is not null; n = n.Parent)
        {
            var found = false;
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not IPointerHandler || !components[i].IsActiveAndEnabled) continue;
                found = true;
                if (handlers is null) break;
                handlers.Add(components[i]);
            }
            if (found) return n;
        }
        return null;
    }

    private enum PointerPhase
    {
        Down,
        Drag,
        Up,
    }

    private void Send(PointerPhase phase)
    {
        for (var i = 0; i < pressHandlers.Count; i++)
        {
            var c = pressHandlers[i];
            if (!c.IsActiveAndEnabled && phase != PointerPhase.Up) continue;
            var handler = (IPointerHandler)c;
            try
            {
                switch (phase)
                {
                    case PointerPhase.Down: handler.OnPointerDown(pointer); break;
                    case PointerPhase.Drag: handler.OnPointerDrag(pointer); break;
                    default: handler.OnPointerUp(pointer); break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Error($"{c.GetType().Name} on \"{c.Node?.Name}\" failed on pointer {phase}: {e}");
            }
        }
    }

    /// <summary>Positions the children of layout groups, deepest groups first.</summary>
    internal void Layout()
    {
        LayoutScene(Runtime.Scenes.ActiveScene);
        LayoutScene(Runtime.Scenes.Persistent);
    }

    private static void LayoutScene(Scene scene)
    {
        var roots = scene.RootNodes;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy && roots[i].GetComponent<Canvas>() is not null)
                LayoutNode(roots[i]);
    }

    private static void LayoutNode(Node node)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy)
                LayoutNode(children[i]);
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not LayoutGroup group || !group.IsActiveAndEnabled) continue;
            try
            {
                group.Apply();
            }
            catch (Exception e)
            {
                EngineLog.Error($"Layout of \"{node.Name}\" failed: {e}");
            }
        }
    }

    /// <summary>Fills the draw list from the active trees under root surfaces, in tree order.</summary>
    internal void BuildDrawList(DrawList list) => drawBuilder.Build(list, Runtime.Scenes);
}
