using Quenzel.Engine;

/// <summary>The battle's one source of random choices (the ring's order, the reveal colour); tests replace it.</summary>
public static class BattleRandom
{
    private static Random? source;

    static BattleRandom() => StaticReset.Register(() => source = null);

    public static Random Source
    {
        get => source ??= new Random();
        set => source = value;
    }

    /// <summary>A uniform integer from 0 up to, not including, <paramref name="count"/>.</summary>
    public static int Next(int count) => Source.Next(count);

    /// <summary>A new list with the elements in random order; the input is unchanged.</summary>
    public static List<T> Shuffle<T>(List<T> list)
    {
        var result = new List<T>(list);
        Source.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(result));
        return result;
    }
}
