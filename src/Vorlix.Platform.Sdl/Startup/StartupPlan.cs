using SDL;
using static SDL.SDL3;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// The order in which the pictures and sounds come in. While the window opens only what the first
/// frame shows is painted (the launcher names it, see <see cref="ShownPictures"/>), since the
/// window's start needs the cores as much; after the first frame the other pictures (those of one
/// way of playing shelved), the sounds, the audio device, then the pads; a second later, what
/// start-up left on the heaps goes back to the system. <c>presented</c> counts the window's frames.
/// </summary>
internal sealed class StartupPlan(Catalogue catalogue, TextureStore textures, SdlAudioDevice audio, ILog log, StartupTimeline startup)
{
    /// <summary>From the first frame to the settling: by the clock, as a still screen runs few frames.</summary>
    private static readonly TimeSpan SettleAfter = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Pads are looked for a few frames after the first: opening the gamepad layer enumerates the
    /// system's input devices on the window's thread, which the first frames should not wait for.
    /// </summary>
    private const int PadFrames = 20;

    private Task<IReadOnlyDictionary<string, ClipData>>? sounds;
    private Task? restOfTheArt;
    private bool settled;
    private bool begun;
    private long firstFrameAt;

    /// <summary>Starts painting <paramref name="ids"/>; safe from any thread, before the window opens.</summary>
    public void PaintFirst(IReadOnlyCollection<string> ids)
    {
        catalogue.LimitPaintingThreads(Workers.FirstFrameParallelism);
        textures.Painting.Start(ids, Workers.FirstFrameParallelism).ContinueWith(_ => startup.Mark($"first frame's art painted ({string.Join(", ", ids)})"), TaskScheduler.Default);
    }

    /// <summary>Called after every presented frame; <paramref name="presented"/> counts them from 1.</summary>
    public void AfterFrame(int presented)
    {
        if (!begun)
        {
            begun = true;
            firstFrameAt = System.Diagnostics.Stopwatch.GetTimestamp();
            // What the runtime's start and the window's touched of the game's files (their data
            // unpacked, the command line's code) goes before the rest comes in on top of it.
            _ = Task.Run(() => FolderPages.Release(AppContext.BaseDirectory));
            MakeTheRest();
        }
        OpenAudioWhenMade();
        if (presented == PadFrames)
        {
            LookForPads();
        }
        SettleOnce();
    }

    /// <summary>
    /// After the first frame is on screen: the pictures it did not show, and the sounds (making
    /// them, opening the device and loading the clips cost time that the player would otherwise
    /// wait for; what the game plays before the device is open starts once it is).
    /// </summary>
    private void MakeTheRest()
    {
        catalogue.LimitPaintingThreads(Workers.AfterFirstFrameParallelism);
        var common = textures.Painting.Start(catalogue.CommonPictures, Workers.AfterFirstFrameParallelism);
        var oneMode = textures.Shelved.Start(catalogue.OneModePictures.Where(id => !textures.Painting.WasStarted(id)), Workers.AfterFirstFrameParallelism);
        restOfTheArt = Task.WhenAll(common, oneMode).ContinueWith(_ => startup.Mark("art painted"), TaskScheduler.Default);
        sounds = Task.Run(() => Marked("sounds made", ClipBank.Synthesise(catalogue, log)));
    }

    private void LookForPads()
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD))
        {
            log.Debug($"no gamepads: {SDL_GetError()}");
        }
        startup.Mark("pads looked for");
    }

    private void OpenAudioWhenMade()
    {
        if (sounds is { IsCompleted: true })
        {
            audio.Open(sounds.Result);
            sounds = null;
            startup.Mark("audio open");
        }
    }

    /// <summary>
    /// A second after the first frame, once the art is on the GPU (or shelved) and the sounds are in
    /// the mixer: the painters' scratch memory and what start-up left on the heaps (managed and
    /// native, see <see cref="NativeHeap"/>) and the game's own files' pages that start-up mapped in
    /// (see <see cref="FolderPages"/>) go back to the system, on a worker, so the frames barely
    /// notice (the window's thread waits in native code most of a frame).
    /// </summary>
    private void SettleOnce()
    {
        if (settled || System.Diagnostics.Stopwatch.GetElapsedTime(firstFrameAt) < SettleAfter || restOfTheArt is not { IsCompleted: true } || sounds is not null || !textures.Painting.IsEmpty)
        {
            return;
        }
        settled = true;
        catalogue.ReleasePaintingScratch();
        _ = Task.Run(() =>
        {
            StartupMemory.Release();
            startup.Mark("start-up memory released");
            startup.MarkSettled();
        });
    }

    private T Marked<T>(string name, T value)
    {
        startup.Mark(name);
        return value;
    }
}
