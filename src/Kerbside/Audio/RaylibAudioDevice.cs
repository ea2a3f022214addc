/*
 * Plays loaded clips through raylib and identifies clips and voices by integers. Load stores a
 * clip and returns its index; Play asks FindSlot for a voice, starts it and returns a handle that
 * packs the voice's slot with a generation. Set, Stop, Pause and Resume pass that handle through
 * Resolve and do nothing once it is stale. Update has to be called regularly, since it restarts
 * loops and retires finished one-shots. Slots and clip handles are list positions, so neither list
 * may shrink or be reordered before Dispose.
 */
using System.Runtime.InteropServices;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Sound;
using Raylib_cs;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// Sound through raylib's mixer. Every clip is one sound in memory with a few aliases sharing its samples,
/// so that the same clip can play several times at once (coins, crashes). Looping voices are restarted
/// when they run out, which raylib's sounds do not do by themselves.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Voices one clip can have at the same time; a further play takes over the oldest one-shot.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>
    /// A voice handle holds the slot in its low 12 bits and the generation in the 19 above. Bit 31
    /// stays clear, so a valid handle is never negative and -1 can mean failure. Generation 3 in
    /// slot 5 gives 3 * 4096 + 5 = 12293.
    /// </summary>
    private const int SlotBits = 12;
    private const int MaxSlots = 1 << SlotBits;
    private const int GenerationMask = (1 << (31 - SlotBits)) - 1;

    private readonly List<ClipEntry> _clips = [];
    private readonly List<Voice> _voices = [];
    /// <summary>
    /// Counts plays to give each start a rising number; FindSlot compares these to find the oldest
    /// one-shot.
    /// </summary>
    private long _plays;
    private bool _warnedFull;

    private RaylibAudioDevice()
    {
    }

    public bool Available => true;

    /// <summary>Opens the sound device; without one the game plays silently (one log line says so).</summary>
    public static IAudioDevice Open()
    {
        // Must come before InitAudioDevice, because ALSA prints while raylib is looking for a
        // device.
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("no sound device is ready: the game plays silently");
            return new NullAudioDevice();
        }
        return new RaylibAudioDevice();
    }

    public int Load(AudioClip clip)
    {
        var handle = _clips.Count;
        var pcm = clip.Pcm;
        // Pcm interleaves the channels, so 1000 samples in stereo are 500 frames. An empty clip
        // gives 0 and stays invalid without a log line.
        var frames = pcm.Length / clip.Channels;
        var entry = new ClipEntry { Name = clip.Name };
        if (frames > 0)
        {
            // Pins the array so that the garbage collector cannot move it while raylib reads
            // through the pointer.
            fixed (short* data = pcm)
            {
                // raylib copies the samples into a sound of its own
                var wave = new Wave
                {
                    SampleCount = (uint)frames, // raylib's frame count: samples per channel
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                var sound = Raylib.LoadSoundFromWave(wave);
                if (Raylib.IsSoundValid(sound))
                {
                    entry.Source = sound;
                    entry.Valid = true;
                }
                else
                {
                    Log.Warning($"sound '{clip.Name}' could not be loaded: it stays silent");
                }
            }
        }
        // Added even when loading failed, so that the handle equals the list index; Play then
        // refuses the entry by its Valid flag.
        _clips.Add(entry);
        clip.DeviceHandle = handle;
        return handle;
    }

    public int Play(int clipHandle, float volume, float pitch, float pan, bool loop)
    {
        // The cast turns a negative handle into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)clipHandle >= (uint)_clips.Count || !_clips[clipHandle].Valid)
        {
            return -1;
        }
        var slot = FindSlot(clipHandle);
        if (slot < 0)
        {
            return -1;
        }
        // Taken after FindSlot, which may grow the list; a span taken earlier could point at the
        // abandoned storage.
        var voices = CollectionsMarshal.AsSpan(_voices);
        ref var v = ref voices[slot];
        v.Active = true;
        v.Paused = false;
        v.Loop = loop;
        // A new generation makes handles from the slot's earlier plays stale. The first play gets
        // 1, and after 524287 the count wraps to 0.
        v.Generation = (v.Generation + 1) & GenerationMask;
        v.StartedAt = ++_plays;
        Apply(v.Sound, volume, pitch, pan);
        Raylib.PlaySound(v.Sound);
        return (v.Generation << SlotBits) | slot;
    }

    public void Set(int voice, float volume, float pitch, float pan)
    {
        if (Resolve(voice) is var slot and >= 0)
        {
            Apply(_voices[slot].Sound, volume, pitch, pan);
        }
    }

    public void Stop(int voice)
    {
        if (Resolve(voice) is var slot and >= 0)
        {
            ref var v = ref CollectionsMarshal.AsSpan(_voices)[slot];
            Raylib.StopSound(v.Sound);
            // Clearing Active frees the slot and also makes the handle stop resolving.
            v.Active = false;
            v.Paused = false;
        }
    }

    public void Pause(int voice)
    {
        if (Resolve(voice) is var slot and >= 0)
        {
            ref var v = ref CollectionsMarshal.AsSpan(_voices)[slot];
            Raylib.PauseSound(v.Sound);
            // Active stays set, so the handle still resolves for Resume and the voice keeps its
            // slot.
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (Resolve(voice) is var slot and >= 0)
        {
            ref var v = ref CollectionsMarshal.AsSpan(_voices)[slot];
            Raylib.ResumeSound(v.Sound);
            v.Paused = false;
        }
    }

    public void Update()
    {
        var voices = CollectionsMarshal.AsSpan(_voices);
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            // A held voice reads as "not playing" to raylib: it must be neither restarted nor retired.
            if (!v.Active || v.Paused || Raylib.IsSoundPlaying(v.Sound))
            {
                continue;
            }
            if (v.Loop)
            {
                // Restarts without a new generation, so the caller's handle stays good across
                // loops. The gap between rounds depends on how often Update runs.
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                v.Active = false;
            }
        }
    }

    public void Dispose()
    {
        // Aliases go first because they use the samples owned by the clip's sound. A clip's first
        // voice is that sound itself, so it is skipped here and unloaded once, in the loop below.
        foreach (var v in _voices)
        {
            if (v.IsAlias)
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
            }
        }
        foreach (var c in _clips)
        {
            if (c.Valid)
            {
                Raylib.StopSound(c.Source);
                Raylib.UnloadSound(c.Source);
            }
        }
        _voices.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void Apply(Sound sound, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(sound, SampleConversion.ToVolume(volume));
        Raylib.SetSoundPitch(sound, SampleConversion.ToPitch(pitch));
        Raylib.SetSoundPan(sound, SampleConversion.ToRaylibPan(pan));
    }

    private int Resolve(int voice)
    {
        // Rejects the -1 of a failed Play before it is split, since its low bits would read as
        // slot 4095.
        if (voice < 0)
        {
            return -1;
        }
        var slot = voice & (MaxSlots - 1);
        var generation = voice >> SlotBits;
        // The count test comes first to keep the index in range. Handle 12293 gives slot 5,
        // generation 3, and resolves only while that same play is active.
        return slot < _voices.Count && _voices[slot].Active && _voices[slot].Generation == generation ? slot : -1;
    }

    /// <summary>A free voice of the clip: an idle one, a new alias, or the oldest one-shot.</summary>
    private int FindSlot(int clipHandle)
    {
        var clip = _clips[clipHandle];
        var oldest = -1;
        for (var i = 0; i < clip.SlotCount; i++)
        {
            var slot = clip.Slots[i];
            var v = _voices[slot];
            // A one-shot that has run out counts as free even before Update has retired it.
            if (!v.Active || (!v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Sound)))
            {
                return slot;
            }
            // Loops are never taken over; a paused one-shot can be.
            if (!v.Loop && (oldest < 0 || v.StartedAt < _voices[oldest].StartedAt))
            {
                oldest = slot;
            }
        }
        if (clip.SlotCount < VoicesPerClip && _voices.Count < MaxSlots)
        {
            // The first voice is the clip's own sound; the others share its samples.
            var isAlias = clip.SlotCount > 0;
            var sound = isAlias ? Raylib.LoadSoundAlias(clip.Source) : clip.Source;
            _voices.Add(new Voice { Sound = sound, IsAlias = isAlias });
            clip.Slots[clip.SlotCount++] = _voices.Count - 1;
            return _voices.Count - 1;
        }
        // With no one-shot to take over, -1 goes back through Play. The warning is logged once per
        // device, not once per clip.
        if (oldest < 0 && !_warnedFull)
        {
            _warnedFull = true;
            Log.Warning($"sound '{clip.Name}': all {clip.SlotCount} voices are looping, a further play is dropped");
        }
        return oldest;
    }

    private sealed class ClipEntry
    {
        public string Name = "";
        public Sound Source;
        public bool Valid;
        /// <summary>
        /// Indexes into _voices; only the first SlotCount entries are meaningful, as the rest hold
        /// 0, which is also a real slot.
        /// </summary>
        public readonly int[] Slots = new int[VoicesPerClip];
        public int SlotCount;
    }

    /// <summary>
    /// A struct, so the list's indexer returns a copy; changes have to go through a ref into the
    /// list's span.
    /// </summary>
    private struct Voice
    {
        public Sound Sound;
        public bool IsAlias;
        public bool Active;
        public bool Loop;
        public bool Paused;
        public int Generation;
        public long StartedAt;
    }
}
