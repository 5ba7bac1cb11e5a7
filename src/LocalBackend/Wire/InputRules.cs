namespace Quenzel.LocalBackend.Wire;

/// <summary>Checks on the values clients send.</summary>
internal static class InputRules
{
    /// <summary>A display name by <see cref="NameRule"/>; returns it trimmed.</summary>
    public static string Name(string? name) => NameRule.Check(name) ?? throw BackendError.Invalid("NAME");

    /// <summary>A text of at most <paramref name="maxLength"/> characters without control characters.</summary>
    public static string Text(string? value, int maxLength, string what, bool allowEmpty = true, bool allowControl = false)
    {
        if (value == null || value.Length > maxLength || (!allowEmpty && value.Length == 0) || (!allowControl && HasControl(value)))
            throw BackendError.Invalid(what);
        return value;
    }

    public static string? OptionalText(string? value, int maxLength, string what) =>
        value == null ? null : Text(value, maxLength, what);

    /// <summary>An absolute http or https URL, or null/empty for none.</summary>
    public static string? Url(string? value, int maxLength, string what)
    {
        if (string.IsNullOrEmpty(value))
            return null;
        if (value.Length > maxLength || !Uri.TryCreate(value, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw BackendError.Invalid(what);
        return value;
    }

    public static T Defined<T>(T value, string what) where T : struct, Enum =>
        Enum.IsDefined(value) ? value : throw BackendError.Invalid(what);

    public static double Finite(double value, string what) =>
        double.IsFinite(value) ? value : throw BackendError.Invalid(what);

    public static int NotNegative(int value, string what) =>
        value >= 0 ? value : throw BackendError.Invalid(what);

    private static bool HasControl(string text) => text.Any(char.IsControl);
}
