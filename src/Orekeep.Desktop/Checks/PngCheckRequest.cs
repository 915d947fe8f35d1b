namespace Orekeep.Desktop.Checks;

/// <summary>A PNG to check (the CI's screenshot test): its path and the size it must have.</summary>
public sealed record PngCheckRequest(string File, int Width, int Height);
