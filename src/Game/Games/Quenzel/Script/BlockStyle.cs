/// <summary>The display styles of a letter block (<see cref="NumBlock.styleType"/>).</summary>
public static class BlockStyle
{
    /// <summary>A ring letter, not traced: the letter, no background.</summary>
    public const int Ring = 0;

    /// <summary>A grid cell not yet solved: no letter.</summary>
    public const int Hidden = 1;

    /// <summary>A grid cell whose word was found.</summary>
    public const int Solved = 2;

    /// <summary>A ring letter in the current trace.</summary>
    public const int Traced = 3;
}
