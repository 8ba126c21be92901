namespace Vorlix.Platform;

/// <summary>A sound by id; the audio device supplies its samples.</summary>
public sealed class AudioClip(string id)
{
    public string Id { get; } = id;

    public override string ToString() => Id;
}
