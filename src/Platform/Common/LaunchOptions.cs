using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>The desktop program's options for the outside services: "--deep-link URL" and "--attribution-data JSON".</summary>
public static class LaunchOptions
{
    /// <summary>Hands the options' values (null when not given) to the services; a bad value is reported and ignored.</summary>
    public static void Apply(string? deepLink, string? attributionData)
    {
        if (deepLink != null)
            Try("--deep-link", () => DynamicLinks.DeliverLink(deepLink));
        if (attributionData != null)
            Try("--attribution-data", () => AttributionService.UseLaunchData(attributionData));
    }

    private static void Try(string option, Action apply)
    {
        try
        {
            apply();
        }
        catch (FormatException e)
        {
            EngineLog.Warning(option + " ignored: " + e.Message);
        }
    }
}
