namespace Quenzel.Platform;

/// <summary>The revenue of one paid event: micro-units of a currency, with how exact the figure is.</summary>
public sealed class AdValue
{
    public enum PrecisionType
    {
        Unknown = 0,
        Estimated = 1,
        PublisherProvided = 2,
        Precise = 3,
    }

    public PrecisionType Precision { get; init; }

    /// <summary>Millionths of one unit of <see cref="CurrencyCode"/>.</summary>
    public long Value { get; init; }

    public string CurrencyCode { get; init; } = "";
}
