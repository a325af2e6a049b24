namespace Vorlek;

/// <summary>What a completed web or file request offers its callback; valid while the callback runs.</summary>
public sealed class LoadedRequest
{
    public string Text { get; init; } = "";
    public byte[] Data { get; init; } = Array.Empty<byte>();
    public bool IsError { get; init; }
    public string Error { get; init; } = "";
    public int Status { get; init; }
    /// <summary>The decoded clip of an audio request.</summary>
    public Vorlek.Platform.Audio.AudioClip? Clip { get; init; }
}
