namespace Quenzel.Engine;

/// <summary>Pointer events for widgets, layout of groups, and the frame's draw list.</summary>
public sealed class UiSystem
{
    internal UiSystem(EngineRuntime runtime) => Runtime = runtime;

    internal EngineRuntime Runtime { get; }

    /// <summary>Dispatches this frame's pointer and keyboard input to widgets.</summary>
    internal void ProcessInput(InputState input) { }

    /// <summary>Positions the children of layout groups.</summary>
    internal void Layout() { }

    /// <summary>Fills the draw list from the active trees under root surfaces, in tree order.</summary>
    internal void BuildDrawList(DrawList list) => list.Clear();
}
