namespace Kalmoro;

/// <summary>Standard Base64 (RFC 4648, section 4).</summary>
public static class Base64Manager
{
    public static string ToBase64(byte[] data, bool insertLineBreaks) =>
        Convert.ToBase64String(data, insertLineBreaks ? Base64FormattingOptions.InsertLineBreaks : Base64FormattingOptions.None);

    /// <summary>Decodes Base64; white space between characters is ignored.</summary>
    public static byte[] Base64ToByteArray(string base64)
    {
        ArgumentNullException.ThrowIfNull(base64);
        return Convert.FromBase64String(base64);
    }
}
