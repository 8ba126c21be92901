/*
 * Runs one of two frame loops, picked by the first argument, until raylib reports that the window
 * should close. The plain loop closes the window and returns early, so textures, canvas and labels
 * exist only for the scene loop. There each frame takes two passes: first into the fixed-size
 * canvas, then the canvas onto the window.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// A bare Raylib-cs window of the game's size. "window": clears and presents, nothing else.
// "scene": content like the game's in play, drawn the straightforward way: a 720x1280 canvas,
// a full-canvas background, 30 textured quads on the move and 10 texts, scaled into the window.
// Escape leaves, as in the game.
const int WindowWidth = 540;
const int WindowHeight = 960;
const int CanvasWidth = 720;
const int CanvasHeight = 1280;
const int Quads = 30;
const int Texts = 10;

var scene = args.Length > 0 && args[0] == "scene";
RL.SetTraceLogLevel(TraceLogLevel.Warning);
// Flags must be set before InitWindow, which reads them as it makes the window.
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
RL.InitWindow(WindowWidth, WindowHeight, "Bare");
RL.SetTargetFPS(60);
if (!scene)
{
    while (!RL.WindowShouldClose())
    {
        RL.BeginDrawing();
        RL.ClearBackground(Color.DarkBlue);
        RL.EndDrawing();
    }
    RL.CloseWindow();
    return 0;
}

var sky = Picture(RL.GenImageGradientLinear(768, 1024, 0, Color.SkyBlue, Color.White));
var sprite = Picture(RL.GenImageChecked(128, 128, 16, 16, Color.Orange, Color.Brown));
var canvas = RL.LoadRenderTexture(CanvasWidth, CanvasHeight);
RL.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
var labels = Enumerable.Range(0, Texts).Select(i => $"Label {i}: 12345").ToArray();
var t = 0f;
while (!RL.WindowShouldClose())
{
    t += RL.GetFrameTime();
    RL.BeginTextureMode(canvas);
    RL.ClearBackground(Color.Black);
    // The source slides 20 texels a second and runs past the texture's edge; the Repeat wrap set
    // in Picture fills the rest.
    RL.DrawTexturePro(sky, new Rectangle(t * 20f, 0, sky.Width, sky.Height), new Rectangle(0, 0, CanvasWidth, CanvasHeight), Vector2.Zero, 0f, Color.White);
    for (var i = 0; i < Quads; i++)
    {
        // Wraps over 848, so x runs from -128 up to 720 and quads enter from beyond the left edge.
        // Quad 10 at t = 0: 970 % 848 - 128 = -6.
        var x = ((i * 97) + (t * 120f)) % (CanvasWidth + 128) - 128;
        var y = (i * 41) % CanvasHeight;
        RL.DrawTexturePro(sprite, new Rectangle(0, 0, sprite.Width, sprite.Height), new Rectangle(x, y, 96, 96), Vector2.Zero, 0f, Color.White);
    }
    for (var i = 0; i < Texts; i++)
    {
        RL.DrawText(labels[i], 40, 60 + (i * 110), 40, Color.White);
    }
    RL.EndTextureMode();
    RL.BeginDrawing();
    RL.ClearBackground(Color.Black);
    var scale = MathF.Min((float)RL.GetRenderWidth() / CanvasWidth, (float)RL.GetRenderHeight() / CanvasHeight);
    // The negative source height flips the canvas, since OpenGL keeps render textures bottom up.
    RL.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, CanvasWidth, -CanvasHeight), new Rectangle(0, 0, CanvasWidth * scale, CanvasHeight * scale), Vector2.Zero, 0f, Color.White);
    RL.EndDrawing();
}
RL.UnloadRenderTexture(canvas);
RL.CloseWindow();
return 0;

// Takes over the image: it is freed once its pixels are in the texture.
static Texture2D Picture(Image image)
{
    var texture = RL.LoadTextureFromImage(image);
    RL.UnloadImage(image);
    RL.SetTextureFilter(texture, TextureFilter.Bilinear);
    RL.SetTextureWrap(texture, TextureWrap.Repeat);
    return texture;
}
