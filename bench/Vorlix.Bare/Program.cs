/*
 * Opens a window, draws one of several test pictures in a loop held to about 60 frames a second,
 * and records when the early steps and frames happened. Run owns the window from start to end: it
 * builds the textures, takes events, hands the drawing to DrawStraight or DrawScene, presents and
 * shuts SDL down. Names and times gather in the shared Marks list, which Stamp writes out after
 * the second present, so a mark added later would not reach the file.
 */
using System.Diagnostics;
using System.Globalization;
using SDL;
using static SDL.SDL3;

// A bare SDL3 window of the game's size. "window": clears and presents, nothing else.
// "scene": content like the game's in play (a background filling the window, 30 textured quads on
// the move and 10 texts), drawn straight into the window at its scale, as the game draws.
// "canvas": the same drawn the straightforward way, into a 720x1280 canvas scaled into the window.
// "still": the scene drawn once, then again only when an event comes: the floor of a still screen.
// Escape leaves, as in the game. VORLIX_BENCH_FIRST_SWAP names a file that gets, once the second
// frame is presented, "firstNs cpuNs secondNs": the monotonic clock at the first and second
// presents and the process's CPU time (all threads) at the first, as the game writes them;
// VORLIX_BENCH_MARKS one for the marks along the way ("ns name" lines), as the game writes its own.
return Bare.Run(args.Length > 0 ? args[0] : "window");

internal static unsafe class Bare
{
    /// <summary>
    /// The window starts at 0.75 of the canvas in both directions (540/720 and 960/1280). Scene
    /// positions are in canvas units and scaled when drawn.
    /// </summary>
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;
    private const int CanvasWidth = 720;
    private const int CanvasHeight = 1280;
    private const int Quads = 30;
    private const int Texts = 10;

    private static readonly List<(long Ns, string Name)> Marks = [];

    public static int Run(string mode)
    {
        // A mode outside these three gets no textures and only the plain clear below.
        var scene = mode is "scene" or "canvas" or "still";
        var straight = mode != "canvas";
        Mark("main");
        // Must come before SDL_Init to count. Without it SDL would turn an interrupt or terminate
        // signal into a quit event instead of leaving it its usual effect.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            Console.Error.WriteLine($"bare: {SDL_GetError()}");
            return 1;
        }
        Mark("video started");
        var window = SDL_CreateWindow("Bare", WindowWidth, WindowHeight, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        Mark("window made");
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        SDL_SetRenderVSync(renderer, 1);
        Mark("window open");
        var sky = scene ? Gradient(renderer, 768, 1024) : null;
        var sprite = scene ? Checked(renderer, 128, 128, 16) : null;
        var canvas = scene && !straight ? SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, CanvasWidth, CanvasHeight) : null;
        if (canvas is not null)
        {
            SDL_SetTextureScaleMode(canvas, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        }
        // Built once, so that drawing the texts makes no new strings per frame.
        var labels = Enumerable.Range(0, Texts).Select(i => $"Label {i}: 12345").ToArray();
        // Integer division gives 16,666,666 ns per frame.
        var period = 1_000_000_000UL / 60;
        var next = SDL_GetTicksNS();
        var start = next;
        var frames = 0;
        var (firstNs, firstCpuNs) = (0L, 0L);
        while (true)
        {
            SDL_Event e;
            var quit = false;
            // The first two frames go through without waiting, because Stamp needs a second
            // present. From then on the loop sleeps here. Passing null leaves the event in the
            // queue, so the poll below still sees it and can act on Escape.
            if (mode == "still" && frames > 1)
            {
                SDL_WaitEvent(null);
            }
            while (SDL_PollEvent(&e))
            {
                // Gathered with |= so that a later event in the queue can't undo a quit already
                // seen.
                quit |= e.type == (uint)SDL_EventType.SDL_EVENT_QUIT || (e.type == (uint)SDL_EventType.SDL_EVENT_KEY_DOWN && e.key.scancode == SDL_Scancode.SDL_SCANCODE_ESCAPE);
            }
            if (quit)
            {
                break;
            }
            if (scene)
            {
                // Time stands at 0 in "still", so each redraw gives the same positions.
                var t = mode == "still" ? 0f : (SDL_GetTicksNS() - start) / 1e9f;
                if (straight)
                {
                    DrawStraight(renderer, sky, sprite, labels, t);
                }
                else
                {
                    DrawScene(renderer, canvas, sky, sprite, labels, t);
                }
            }
            else
            {
                SDL_SetRenderDrawColor(renderer, 0, 82, 172, 255);
                SDL_RenderClear(renderer);
            }
            SDL_RenderPresent(renderer);
            // Both readings are taken after the present returns, and before the mark, so that its
            // own cost stays out of them.
            if (++frames == 1)
            {
                (firstNs, firstCpuNs) = (Now(), (long)Environment.CpuUsage.TotalTime.TotalNanoseconds);
                Mark("first frame presented");
            }
            else if (frames == 2)
            {
                Stamp(firstNs, firstCpuNs, Now());
            }
            // Deadlines advance by a fixed period, so small delays in one frame don't add up. A
            // frame that overruns its deadline, or a long wait in "still", moves the deadline to
            // now; otherwise the loop would rush through frames to catch up.
            next += period;
            var now = SDL_GetTicksNS();
            if (next > now)
            {
                SDL_DelayPrecise(next - now);
            }
            else
            {
                next = now;
            }
        }
        // Destroying the renderer also frees the textures made with it, so they are not released
        // one by one.
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    /// <summary>The scene at the window's scale, each window pixel drawn by the background once.</summary>
    private static void DrawStraight(SDL_Renderer* renderer, SDL_Texture* sky, SDL_Texture* sprite, string[] labels, float t)
    {
        int w, h;
        SDL_GetRenderOutputSize(renderer, &w, &h);
        // The smaller ratio keeps the whole picture inside the output: 1080x1920 pixels give 1.5,
        // while 1000x960 gives 0.75 from the height.
        var scale = MathF.Min((float)w / CanvasWidth, (float)h / CanvasHeight);
        // The source rectangle is as wide as the texture but starts at a moving x, so it runs past
        // the right edge. At t = 10 it starts at 200, and its last 200 columns come from the left
        // edge again.
        SDL_SetRenderTextureAddressMode(renderer, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_WRAP, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_WRAP);
        var src = new SDL_FRect { x = t * 20f % 768, y = 0, w = 768, h = 1024 };
        var dst = new SDL_FRect { x = 0, y = 0, w = CanvasWidth * scale, h = CanvasHeight * scale };
        SDL_RenderTexture(renderer, sky, &src, &dst);
        for (var i = 0; i < Quads; i++)
        {
            // The remainder lies in 0 to 848, so x runs from -128 up to 720: a quad enters from
            // beyond the left edge and leaves at the right. Quad 29 at t = 0 gives 2813 % 848 -
            // 128 = 141.
            var x = (((i * 97) + (t * 120f)) % (CanvasWidth + 128)) - 128;
            var y = (i * 41) % CanvasHeight;
            var quad = new SDL_FRect { x = x * scale, y = y * scale, w = 96 * scale, h = 96 * scale };
            SDL_RenderTexture(renderer, sprite, null, &quad);
        }
        // The render scale enlarges positions as well as glyphs, so positions are divided by it.
        // At scale 0.75 the text scale is 3.75, and x = 40 * 0.75 / 3.75 = 8 lands on pixel 30.
        var textScale = 5f * scale;
        SDL_SetRenderScale(renderer, textScale, textScale);
        SDL_SetRenderDrawColor(renderer, 255, 255, 255, 255);
        for (var i = 0; i < labels.Length; i++)
        {
            SDL_RenderDebugText(renderer, 40 * scale / textScale, (60 + (i * 110)) * scale / textScale, labels[i]);
        }
        // Left in place, the text scale would enlarge the next frame's background and quads.
        SDL_SetRenderScale(renderer, 1f, 1f);
    }

    private static void DrawScene(SDL_Renderer* renderer, SDL_Texture* canvas, SDL_Texture* sky, SDL_Texture* sprite, string[] labels, float t)
    {
        SDL_SetRenderTarget(renderer, canvas);
        SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        SDL_RenderClear(renderer);
        SDL_SetRenderTextureAddressMode(renderer, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_WRAP, SDL_TextureAddressMode.SDL_TEXTURE_ADDRESS_WRAP);
        var src = new SDL_FRect { x = t * 20f % 768, y = 0, w = 768, h = 1024 };
        var dst = new SDL_FRect { x = 0, y = 0, w = CanvasWidth, h = CanvasHeight };
        SDL_RenderTexture(renderer, sky, &src, &dst);
        for (var i = 0; i < Quads; i++)
        {
            var x = (((i * 97) + (t * 120f)) % (CanvasWidth + 128)) - 128;
            var y = (i * 41) % CanvasHeight;
            var quad = new SDL_FRect { x = x, y = y, w = 96, h = 96 };
            SDL_RenderTexture(renderer, sprite, null, &quad);
        }
        SDL_SetRenderScale(renderer, 5f, 5f);
        SDL_SetRenderDrawColor(renderer, 255, 255, 255, 255);
        for (var i = 0; i < labels.Length; i++)
        {
            SDL_RenderDebugText(renderer, 40 / 5f, (60 + (i * 110)) / 5f, labels[i]);
        }
        // The scale belongs to the current render target, so it is reset while the canvas is still
        // the target.
        SDL_SetRenderScale(renderer, 1f, 1f);
        // Back to the window, cleared to black so that parts the fitted canvas doesn't cover hold
        // no old pixels.
        SDL_SetRenderTarget(renderer, null);
        SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        SDL_RenderClear(renderer);
        int w, h;
        SDL_GetRenderOutputSize(renderer, &w, &h);
        var scale = MathF.Min((float)w / CanvasWidth, (float)h / CanvasHeight);
        var whole = new SDL_FRect { x = 0, y = 0, w = CanvasWidth * scale, h = CanvasHeight * scale };
        SDL_RenderTexture(renderer, canvas, null, &whole);
    }

    /// <summary>
    /// The factor is a double, so a timer frequency that doesn't divide a billion evenly keeps its
    /// fraction. At 10,000,000 ticks a second it is 100.
    /// </summary>
    private static long Now() => (long)(Stopwatch.GetTimestamp() * (1_000_000_000.0 / Stopwatch.Frequency));

    private static void Mark(string name) => Marks.Add((Now(), name));

    /// <summary>
    /// An unset or empty variable skips its file; an existing file is overwritten.
    /// </summary>
    private static void Stamp(long firstNs, long cpuNs, long secondNs)
    {
        if (Environment.GetEnvironmentVariable("VORLIX_BENCH_FIRST_SWAP") is { Length: > 0 } path)
        {
            File.WriteAllText(path, string.Create(CultureInfo.InvariantCulture, $"{firstNs} {cpuNs} {secondNs}\n"));
        }
        if (Environment.GetEnvironmentVariable("VORLIX_BENCH_MARKS") is { Length: > 0 } marks)
        {
            File.WriteAllLines(marks, Marks.Select(m => $"{m.Ns.ToString(CultureInfo.InvariantCulture)} {m.Name}"));
        }
    }

    private static SDL_Texture* Gradient(SDL_Renderer* renderer, int w, int h)
    {
        var texels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Runs from 0 to just under 1: row 512 of 1024 gives 0.5, so red 178 and green 223.
            // Colour changes only by row, so sideways wrapping shows no seam.
            var f = y / (float)h;
            for (var x = 0; x < w; x++)
            {
                var o = ((y * w) + x) * 4;
                texels[o] = (byte)(102 + (153 * f));
                texels[o + 1] = (byte)(191 + (64 * f));
                texels[o + 2] = 255;
                texels[o + 3] = 255;
            }
        }
        return Upload(renderer, w, h, texels);
    }

    private static SDL_Texture* Checked(SDL_Renderer* renderer, int w, int h, int cell)
    {
        var texels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var o = ((y * w) + x) * 4;
                // With 16-pixel cells, (20, 5) is in cell (1, 0), an odd sum and so off; (20, 20)
                // is in (1, 1), even and so on.
                var on = ((x / cell) + (y / cell)) % 2 == 0;
                (texels[o], texels[o + 1], texels[o + 2], texels[o + 3]) = on ? ((byte)255, (byte)161, (byte)0, (byte)255) : ((byte)127, (byte)106, (byte)79, (byte)255);
            }
        }
        return Upload(renderer, w, h, texels);
    }

    /// <summary>
    /// Expects w * h * 4 bytes, rows packed without padding, four bytes a pixel. The array is
    /// pinned while SDL reads it by address.
    /// </summary>
    private static SDL_Texture* Upload(SDL_Renderer* renderer, int w, int h, byte[] texels)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, w, h);
        fixed (byte* data = texels)
        {
            SDL_UpdateTexture(texture, null, (nint)data, w * 4);
        }
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return texture;
    }
}
