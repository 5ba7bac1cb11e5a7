namespace Quenzel.Platform;

/// <summary>The targeting of an ad load; the desktop network uses none of it.</summary>
public sealed class AdRequest
{
}

/// <summary>What a rewarded ad grants: an amount of a kind of reward.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>The ad network's state once started; the desktop network has a single built-in source.</summary>
public sealed class InitializationStatus
{
}
