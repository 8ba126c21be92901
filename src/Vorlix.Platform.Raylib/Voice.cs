using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vorlix.Platform.Raylib;

/// <summary>One clip on one source: a sound alias for a one-shot or a looping stream, with its own timing.</summary>
internal sealed class Voice
{
    private readonly Sound alias;
    private readonly Music stream;
    private readonly double seconds;
    private State state;
    private double endsAt;
    private double remaining;
    private float volume = -1f;

    private Voice(string clipId, bool isStream, double seconds, Sound alias, Music stream)
    {
        ClipId = clipId;
        IsStream = isStream;
        this.seconds = seconds;
        this.alias = alias;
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

    public static Voice ForSound(string id, LoadedClip clip, Sound alias) => new(id, false, clip.Seconds, alias, default);

    public static Voice ForStream(string id, LoadedClip clip, Music stream)
    {
        stream.Looping = true;
        return new Voice(id, true, clip.Seconds, default, stream);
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
            RL.StopSound(alias);
            RL.PlaySound(alias);
        }
        state = State.Playing;
        endsAt = now + seconds;
    }

    public void Stop()
    {
        if (state == State.Idle)
        {
            return;
        }
        state = State.Idle;
        if (IsStream)
        {
            RL.StopMusicStream(stream);
        }
        else
        {
            RL.StopSound(alias);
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
            RL.ResumeSound(alias);
        }
    }

    public void Update(float vol, double now)
    {
        if (state != State.Playing)
        {
            return;
        }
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

    public void Unload()
    {
        if (IsStream)
        {
            RL.UnloadMusicStream(stream);
        }
        else
        {
            RL.UnloadSoundAlias(alias);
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
            RL.PauseSound(alias);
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
            RL.SetSoundVolume(alias, vol);
        }
    }
}
