namespace Quenzel.Desktop.Text;

/// <summary>A font file's bytes as read, or the warning that says why text uses the built-in font.</summary>
public sealed record FontFile(string? Path, byte[]? Data, string? Warning);
