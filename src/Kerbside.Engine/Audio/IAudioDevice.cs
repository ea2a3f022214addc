namespace Kerbside.Engine.Audio;

/// <summary>
/// A sound made from samples in memory (the game synthesises all its sounds). The samples can be given, or made
/// on first use: a clip that is rendered on a worker ahead of its first play exists (and can be handed round)
/// before its samples do; whoever asks for them first waits for the render, or makes it. A clip keeps its
/// samples as the sound card plays them, 16 bits each (<see cref="Pcm16"/>): half the memory of the synthesised
/// floats, and not a sample different from what is heard.
/// </summary>
public sealed class AudioClip
{
    private readonly short[]? _pcm;
    private readonly Lazy<short[]>? _render;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, sampleRate, channels) => _pcm = Pcm16.From(samples);

    /// <summary>A clip whose samples <paramref name="render"/> makes once, on first use or in <see cref="Render"/>.</summary>
    public AudioClip(string name, Func<float[]> render, int sampleRate = 44100, int channels = 1)
        : this(name, sampleRate, channels) => _render = new Lazy<short[]>(() => Pcm16.From(render()), LazyThreadSafetyMode.ExecutionAndPublication);

    private AudioClip(string name, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved 16-bit samples, full scale ±32767; a clip not yet rendered is rendered now (or waited for).</summary>
    public short[] Pcm => _pcm ?? _render!.Value;

    /// <summary>The samples in [-1, 1], as they are played (a new copy each call, for measuring a sound).</summary>
    public float[] ToSamples() => Pcm16.ToFloats(Pcm);

    /// <summary>The samples exist: asking for them does not wait.</summary>
    public bool IsReady => _pcm is not null || _render!.IsValueCreated;

    /// <summary>Makes the samples now, unless they are made already.</summary>
    public void Render() => _ = Pcm;

    public int SampleRate { get; }

    public int Channels { get; }

    public float Length => Pcm.Length / (float)(SampleRate * Channels);

    /// <summary>Set by the device when it has taken the clip in.</summary>
    public int DeviceHandle { get; set; } = -1;
}

/// <summary>
/// The sound device. The engine keeps the play state (so that a silent run behaves exactly like a
/// loud one); the device only makes the sound. Volume in [0, 1], pan in [-1 left, 1 right], pitch &gt; 0.
/// </summary>
public interface IAudioDevice : IDisposable
{
    bool Available { get; }

    /// <summary>Prepares a clip for playing; returns a handle for <see cref="Play"/>.</summary>
    int Load(AudioClip clip);

    /// <summary>Starts a voice; returns its id, or -1 when nothing could be played.</summary>
    int Play(int clipHandle, float volume, float pitch, float pan, bool loop);

    void Set(int voice, float volume, float pitch, float pan);

    void Stop(int voice);

    /// <summary>
    /// Holds a voice where it is until <see cref="Resume"/>. A device that cannot hold one leaves it running
    /// muted; the engine's own clock still holds the source's time.
    /// </summary>
    void Pause(int voice) => Set(voice, 0f, 1f, 0f);

    /// <summary>Lets a held voice go on; the engine sends its volume, pitch and pan again right after.</summary>
    void Resume(int voice)
    {
    }

    /// <summary>Called once per drawn frame to keep streams fed.</summary>
    void Update();
}

/// <summary>No sound device: everything plays silently.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private int _next;

    public bool Available => false;

    public int Load(AudioClip clip) => _next++;

    public int Play(int clipHandle, float volume, float pitch, float pan, bool loop) => -1;

    public void Set(int voice, float volume, float pitch, float pan)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
