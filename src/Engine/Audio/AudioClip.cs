using Engine.Graphics;

namespace Engine.Audio;

/// <summary>
/// A sound: a file of the content folder (WAV, OGG) or samples made in memory (interleaved floats, −1 to 1).
/// WAV files are decoded here so their length is known without a sound device; the backend decodes the rest.
/// </summary>
public sealed class AudioClip : IAsset
{
    float length;

    AudioClip(string name, float[]? samples, int sampleRate, int channels, string? sourcePath)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        SourcePath = sourcePath;
        length = samples != null && sampleRate > 0 ? samples.Length / (float)(sampleRate * channels) : 0;
    }

    public string Name { get; }

    /// <summary>Interleaved PCM samples, or null for a clip the backend reads from <see cref="SourcePath"/>.</summary>
    public float[]? Samples { get; }

    public int SampleRate { get; }
    public int Channels { get; }
    public string? SourcePath { get; }

    /// <summary>Seconds at pitch 1; 0 until known for files the engine cannot decode.</summary>
    public float Length
    {
        get => length;
        set => length = value;
    }

    /// <summary>The backend's loaded sound; opaque to the engine.</summary>
    public object? BackendHandle { get; set; }

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        return new AudioClip(name, samples, sampleRate, channels, null);
    }

    /// <summary>A clip of a file: WAV is decoded now, other formats are left to the backend.</summary>
    public static AudioClip FromFile(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            var (samples, rate, channels) = Wav.Decode(File.ReadAllBytes(path));
            return new AudioClip(name, samples, rate, channels, path);
        }
        return new AudioClip(name, null, 0, 0, path);
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###}s)";
}
