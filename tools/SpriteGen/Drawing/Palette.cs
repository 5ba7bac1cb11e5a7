/*
 * Holds the colour triples the icon classes pick from, each built from three hex strings by the
 * same factory. The shared palettes are created once, when the type is initialised, and are
 * immutable. An icon that needs a different outline makes a copy with a `with` expression, as the
 * close button does when it gives its white X the red Dark tone.
 */
using SkiaSharp;

namespace Quenzel.Tools.SpriteGen.Drawing;

/// <summary>Three tones of one colour: the top of the gradient, the bottom, and the outline.</summary>
public sealed record Palette(SKColor Light, SKColor Base, SKColor Dark)
{
    /// <summary>
    /// SKColor.Parse throws on text it can't read, so one bad string in a field below keeps the
    /// whole type from initialising.
    /// </summary>
    public static Palette Of(string light, string @base, string dark) =>
        new(SKColor.Parse(light), SKColor.Parse(@base), SKColor.Parse(dark));

    public static readonly Palette Gold = Of("#FFE66B", "#FFB020", "#A55A0B");
    public static readonly Palette Yellow = Of("#FFF27A", "#FFCC1F", "#B7680A");
    public static readonly Palette Orange = Of("#FFC266", "#FF8A1F", "#A8470C");
    public static readonly Palette Red = Of("#FF8A7A", "#EF4136", "#8E1B1B");
    public static readonly Palette Pink = Of("#FFA3C4", "#F3588D", "#94204D");
    public static readonly Palette Green = Of("#A6F07A", "#4CC23A", "#236B1C");
    public static readonly Palette Teal = Of("#8FF2E4", "#22C1B0", "#0E6B66");
    public static readonly Palette Blue = Of("#8CD3FF", "#2F8CF0", "#1A4A93");
    public static readonly Palette Purple = Of("#D7A6FF", "#9A4FE0", "#4E1E87");
    public static readonly Palette Silver = Of("#FFFFFF", "#C5CED9", "#5D6876");
    public static readonly Palette Bronze = Of("#F7C08A", "#CD7F3E", "#6E3B16");
    public static readonly Palette Steel = Of("#D6E0EA", "#8C9BAD", "#3F4A59");
    public static readonly Palette Paper = Of("#FFFFFF", "#F3E9DA", "#8A6A4B");
    public static readonly Palette Skin = Of("#FFE2C2", "#F7B987", "#A0582B");
    public static readonly Palette Wood = Of("#C98B5A", "#8F5530", "#4A2812");
    public static readonly Palette White = Of("#FFFFFF", "#FFF6EA", "#8A6A4B");
}
