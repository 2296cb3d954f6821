namespace Engine.Assets;

/// <summary>A sound file (.wav or .ogg) described by its header; the backend streams or loads the file itself.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string filePath, int channels, int sampleRate, float length)
    {
        FilePath = filePath;
        Channels = channels;
        SampleRate = sampleRate;
        Length = length;
    }

    /// <summary>Full path of the sound file.</summary>
    public string FilePath { get; }

    public int Channels { get; }

    /// <summary>Samples per second and channel.</summary>
    public int SampleRate { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }
}
