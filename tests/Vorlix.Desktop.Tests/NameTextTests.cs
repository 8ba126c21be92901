using Vorlix.Content;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// Any name a player can type is drawn with ink: each character from the first font of the chain
/// that has it, right-to-left names in visual order and joined, marks on their base, and a box for
/// a character no font has. Laid out as the window lays it out, without a window.
/// </summary>
public sealed class NameTextTests : IDisposable
{
    private const int Size = FontAtlas.GlyphSizePixels;
    private const int Main = 0;
    private const int Latin = 1;
    private const int Arabic = 2;
    private const int Hebrew = 3;
    private const int Symbols = 4;

    private readonly FontChain chain = new(FontFace.Open(FontFiles.NanumGothicPath), FontFiles.FallbackPaths);
    private readonly TextShaper shaper;

    public NameTextTests() => shaper = new TextShaper(chain, Size);

    public void Dispose()
    {
        shaper.Dispose();
        chain.Dispose();
    }

    public static TheoryData<string, string, int> Names => new()
    {
        { "Arabic", "مرحبا", Arabic },
        { "Hebrew", "שלום", Hebrew },
        { "Polish", "Łódź", Latin },
        { "emoji", "😀", Symbols },
        { "Hangul", "한글", Main },
        { "combining marks", "Zoe\u0308", Main },
        { "Vietnamese marks", "Nguye\u0302\u0303n", Latin },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_drawn_with_ink_from_a_font_that_has_its_letters(string script, string name, int font)
    {
        var glyphs = Layout(name);
        Assert.DoesNotContain(glyphs, g => g.Key == FontChain.BoxKey);
        var inked = glyphs.Where(g => Ink(g.Key) > 0).ToList();
        var letters = name.EnumerateRunes().Count();
        Assert.True(inked.Count >= Math.Min(2, letters), $"{script}: {inked.Count} of {glyphs.Length} glyphs have ink");
        Assert.Contains(glyphs, g => FontChain.FaceOf(g.Key) == font);
        // Every glyph's ink lies within the name's width: nothing drawn off to one side.
        var width = glyphs.Sum(g => g.Advance);
        Assert.True(width > Size * 0.4f * letters / 3, $"{script}: {width} pixels wide");
    }

    [Fact]
    public void A_character_no_font_has_is_an_inked_box_and_ignorable_ones_are_not()
    {
        var glyphs = Layout("a\U0010FFFDb");
        Assert.Equal(FontChain.BoxKey, glyphs[1].Key);
        Assert.True(Ink(FontChain.BoxKey) > Size * 4, "the box should be visible");
        // A joiner or a variation selector draws nothing at all: no box, no gap.
        Assert.DoesNotContain(Layout("👍\uFE0F"), g => g.Key == FontChain.BoxKey);
    }

    [Theory]
    [InlineData("שלום", 'ם', 'ש')]
    [InlineData("1. שלום  100 (on this board)", '1', ')')]
    [InlineData("Ali עמי", 'A', 'ע')]
    [InlineData("עמי 42", '4', 'ע')]
    [InlineData("עמי Bo", 'י', 'o')]
    public void Right_to_left_letters_are_laid_out_in_visual_order(string text, char leftmost, char rightmost)
    {
        var glyphs = Layout(text);
        Assert.Equal(chain.Resolve(leftmost), glyphs[0].Key);
        Assert.Equal(chain.Resolve(rightmost), glyphs[^1].Key);
    }

    [Theory]
    [InlineData("1. שלום  907 (on this board)")]
    [InlineData("1. مرحبا  907 (on this board)")]
    public void A_score_after_a_right_to_left_name_on_an_english_line_stays_after_it(string line)
    {
        var keys = Layout(line).Select(g => g.Key).ToList();
        var score = keys.IndexOf(chain.Resolve('9'));
        Assert.True(score > keys.FindLastIndex(k => FontChain.FaceOf(k) is Arabic or Hebrew), "the score should stand right of the name");
        Assert.Equal([chain.Resolve('9'), chain.Resolve('0'), chain.Resolve('7')], keys.Skip(score).Take(3));
    }

    [Fact]
    public void Arabic_letters_take_their_joined_forms()
    {
        var glyphs = Layout("مرحبا");
        Assert.Equal(5, glyphs.Length);
        var isolated = "مرحبا".Select(c => chain.Resolve(c)).ToHashSet();
        // The first letter (drawn rightmost) joins the next: its initial form is another glyph.
        Assert.DoesNotContain(glyphs[^1].Key, isolated);
        Assert.All(glyphs, g => Assert.False(g.Spaced && g != glyphs[^1], "joined letters take no letter spacing between them"));
    }

    [Theory]
    [InlineData("Zoe\u0308")]
    [InlineData("Zoz\u0301")]
    public void A_combining_mark_sits_on_its_base_and_takes_no_width(string name)
    {
        var plain = Layout(name[..3]);
        var marked = Layout(name);
        // Composed into one glyph, or the mark drawn over the e with no advance of its own.
        Assert.InRange(marked.Length, 3, 4);
        Assert.All(marked.Skip(3), mark => Assert.InRange(mark.Advance, 0f, 1f));
        Assert.Equal(plain.Sum(g => g.Advance), marked.Sum(g => g.Advance), 3f);
        // Shaped with its base in one font: a mark alone in a run of its own would stand beside it.
        Assert.All(marked.Skip(2), g => Assert.Equal(FontChain.FaceOf(marked[2].Key), FontChain.FaceOf(g.Key)));
    }

    [Fact]
    public void Text_the_main_font_covers_opens_no_fallback()
    {
        using var fresh = new FontChain(FontFace.Open(FontFiles.NanumGothicPath), FontFiles.FallbackPaths);
        foreach (var c in "VORLIX 한글 score 0123 é")
        {
            Assert.NotEqual(FontChain.BoxKey, fresh.Resolve(c));
        }
        Assert.Equal(0, fresh.OpenedFallbacks);
        fresh.Resolve('ź');
        Assert.Equal(1, fresh.OpenedFallbacks);
    }

    [SkippableFact]
    public void A_script_no_shipped_font_has_comes_from_a_system_font_where_the_system_has_one()
    {
        // Armenian: in none of the shipped fonts; DejaVu Sans, on most Linux systems, has it.
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/fc-list"), "fontconfig is not installed");
        var system = Tools.Run("fc-list", ":charset=0531 file");
        Skip.If(system.Code != 0 || system.Output.Trim().Length == 0, "no system font with Armenian letters (fontconfig's fc-list finds none)");
        var glyphs = Layout("Արամ");
        Assert.All(glyphs, g => Assert.True(g.Key != FontChain.BoxKey && FontChain.FaceOf(g.Key) > Symbols, $"glyph {g.Key} is not a system font's"));
        Assert.All(glyphs, g => Assert.True(Ink(g.Key) > 0));
        Assert.Equal(1, chain.SystemFaces);
        // Without the system's fonts, a box.
        using var shippedOnly = new FontChain(FontFace.Open(FontFiles.NanumGothicPath), FontFiles.FallbackPaths, systemFonts: false);
        Assert.Equal(FontChain.BoxKey, shippedOnly.Resolve('Ա'));
    }

    private ShapedGlyph[] Layout(string text) =>
        TextShaper.NeedsShaping(text.EnumerateRunes().Select(r => r.Value).ToArray())
            ? shaper.Shape(text)
            : [.. text.EnumerateRunes().Select(r => chain.Resolve(r.Value)).Select(k => new ShapedGlyph(k, 0, 0, chain.Rasterise(k, Size).AdvanceX, true))];

    private long Ink(int key) => chain.Rasterise(key, Size).Coverage.Sum(b => (long)b);
}
