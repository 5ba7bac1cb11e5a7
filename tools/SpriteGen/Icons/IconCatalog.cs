namespace Quenzel.Tools.SpriteGen.Icons;

/// <summary>Every icon the generator writes, in the order of the README list.</summary>
public static class IconCatalog
{
    public static IReadOnlyList<Icon> All { get; } =
    [
        .. ResourceIcons.All,
        .. StatusIcons.All,
        .. ControlIcons.All,
        .. RankIcons.All,
        .. FeatureIcons.All,
    ];
}
