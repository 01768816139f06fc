using Engine.Audio;
using Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The mixer played through the window library's audio device: one stereo stream of 32-bit floats, refilled from
/// the game's thread once a frame, a block at a time, as the device finishes each of its two blocks. A block of
/// 2048 frames (46 ms) rides out a slow frame without a gap and keeps a sound within a few frames of its cause.
/// </summary>
public sealed class RaylibAudioSink : AudioMixer
{
    private const int BlockFrames = 2048;

    private readonly float[] block = new float[BlockFrames * 2];
    private AudioStream stream;
    private bool closed;

    private RaylibAudioSink(AudioStream stream) => this.stream = stream;

    /// <summary>
    /// Opens the default audio device; where there is none (a server, a machine without sound) it says so in one line
    /// of <paramref name="log"/> and returns the silent sink, and the game plays on without sound.
    /// </summary>
    public static IAudioSink Open(EngineLog log)
    {
        // The libraries' own lines about a missing device would say the same thing a dozen times over.
        SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            using (QuietStandardError.Hold())
                InitAudioDevice();
            if (!IsAudioDeviceReady())
            {
                log.Warning("There is no audio device to play on; the game runs without sound.");
                return new SilentAudioSink();
            }
            SetAudioStreamBufferSizeDefault(BlockFrames);
            var stream = LoadAudioStream(SoundClip.SampleRate, 32, 2);
            if (!IsAudioStreamValid(stream))
            {
                CloseAudioDevice();
                log.Warning("The audio device would not take a stream; the game runs without sound.");
                return new SilentAudioSink();
            }
            PlayAudioStream(stream);
            return new RaylibAudioSink(stream);
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public override unsafe void Update()
    {
        // Both blocks want filling after a stall; never more, so a long stall costs one gap, not a burst of catching up.
        for (var i = 0; i < 2 && IsAudioStreamProcessed(stream); i++)
        {
            Render(block);
            fixed (float* samples = block)
                UpdateAudioStream(stream, samples, BlockFrames);
        }
    }

    public override void Dispose()
    {
        if (closed)
            return;
        closed = true;
        StopAudioStream(stream);
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
