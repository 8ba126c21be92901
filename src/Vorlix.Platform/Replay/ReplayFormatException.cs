namespace Vorlix.Platform;

/// <summary>A recording that cannot be read: truncated, damaged, or of another format or build.</summary>
public sealed class ReplayFormatException(string reason) : Exception(reason);
