using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>
/// One clip on one source: a looping stream decoding the clip's WAV image, or, for a one-shot,
/// an audio stream of the clip's own 16-bit mono samples, with its own timing. A raylib sound
/// would hold the clip in the device's format, 32-bit float stereo (four times the bytes); the
/// stream's samples are converted as they are mixed, the same conversion the sound's loading did.
/// </summary>
internal sealed unsafe class Voice
{
    /// <summary>
    /// The least frames of each half of a one-shot's stream: the device mixes a half only once it
    /// holds at least a period (a few ms), and a short clip then fits whole into the first half.
    /// </summary>
    private const int MinHalfFrames = 4096;

    /// <summary>
    /// How long after its end a one-shot's stream is stopped: the device has mixed its last samples
    /// by then however late it started (its buffer runs ahead of the clock), and until stopped it
    /// plays, and so converts, silence.
    /// </summary>
    private const double StopAfterEndSeconds = 0.25;

    private readonly AudioStream oneShot;
    private readonly Music stream;
    private readonly LoadedClip clip;
    private readonly int halfFrames;
    private State state;
    private bool runningOut;
    private double endsAt;
    private double remaining;
    private float volume = -1f;

    private Voice(string clipId, bool isStream, LoadedClip clip, AudioStream oneShot, int halfFrames, Music stream)
    {
        ClipId = clipId;
        IsStream = isStream;
        this.clip = clip;
        this.oneShot = oneShot;
        this.halfFrames = halfFrames;
        this.stream = stream;
    }

    private enum State
    {
        Idle,
        Playing,
        Paused,
        Held,
    }

    public string ClipId { get; }

    public bool IsStream { get; }

    /// <summary>Started as its source's own clip rather than as a one-shot.</summary>
    public bool IsOwn { get; set; }

    /// <summary>
    /// Each half of the stream holds half the clip (at least <see cref="MinHalfFrames"/>), so the
    /// whole clip is in it from the start and nothing needs feeding while it sounds.
    /// </summary>
    public static Voice ForOneShot(string id, LoadedClip clip)
    {
        var half = Math.Max(MinHalfFrames, (clip.Frames + 1) / 2);
        RL.SetAudioStreamBufferSizeDefault(half);
        var made = RL.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        // Back to raylib's own choice for the loop streams.
        RL.SetAudioStreamBufferSizeDefault(0);
        return new Voice(id, false, clip, made, half, default);
    }

    public static Voice ForStream(string id, LoadedClip clip, Music stream)
    {
        stream.Looping = true;
        return new Voice(id, true, clip, default, 0, stream);
    }

    public bool IsSounding(double now) => state is State.Playing && (IsStream || now < endsAt);

    public void Start(float vol, double now)
    {
        SetVolume(vol);
        if (IsStream)
        {
            RL.StopMusicStream(stream);
            RL.PlayMusicStream(stream);
        }
        else
        {
            // Stopping marks both halves spent: they are filled again, the first from the clip's start.
            RL.StopAudioStream(oneShot);
            var first = Math.Min(clip.Frames, halfFrames);
            RL.UpdateAudioStream(oneShot, clip.Pcm, first);
            RL.UpdateAudioStream(oneShot, clip.Pcm + first, clip.Frames - first);
            RL.PlayAudioStream(oneShot);
            runningOut = true;
        }
        state = State.Playing;
        endsAt = now + clip.Seconds;
    }

    public void Stop()
    {
        if (runningOut)
        {
            RL.StopAudioStream(oneShot);
            runningOut = false;
        }
        if (state == State.Idle)
        {
            return;
        }
        state = State.Idle;
        if (IsStream)
        {
            RL.StopMusicStream(stream);
        }
    }

    public void Pause(double now) => Suspend(now, State.Paused);

    /// <summary>Held by the window's pause; <see cref="Release"/> continues it.</summary>
    public void Hold(double now) => Suspend(now, State.Held);

    public void Release(double now)
    {
        if (state != State.Held)
        {
            return;
        }
        state = State.Playing;
        endsAt = now + remaining;
        if (IsStream)
        {
            RL.ResumeMusicStream(stream);
        }
        else
        {
            RL.ResumeAudioStream(oneShot);
        }
    }

    public void Update(float vol, double now)
    {
        if (state == State.Playing)
        {
            SetVolume(vol);
            if (IsStream)
            {
                RL.UpdateMusicStream(stream);
            }
            else if (now >= endsAt)
            {
                state = State.Idle;
            }
        }
        if (runningOut && state == State.Idle && now >= endsAt + StopAfterEndSeconds)
        {
            Stop();
        }
    }

    public void Unload()
    {
        if (IsStream)
        {
            RL.UnloadMusicStream(stream);
        }
        else
        {
            RL.UnloadAudioStream(oneShot);
        }
    }

    private void Suspend(double now, State to)
    {
        if (state != State.Playing)
        {
            return;
        }
        remaining = Math.Max(0, endsAt - now);
        state = to;
        if (IsStream)
        {
            RL.PauseMusicStream(stream);
        }
        else
        {
            RL.PauseAudioStream(oneShot);
        }
    }

    private void SetVolume(float vol)
    {
        vol = Math.Clamp(vol, 0f, 1f);
        if (vol == volume)
        {
            return;
        }
        volume = vol;
        if (IsStream)
        {
            RL.SetMusicVolume(stream, vol);
        }
        else
        {
            RL.SetAudioStreamVolume(oneShot, vol);
        }
    }
}
