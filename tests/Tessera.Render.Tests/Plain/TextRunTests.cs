using Tessera.Engine.RaylibBackend;

namespace Tessera.Render.Tests.Plain;

public sealed class TextRunTests
{
    // Font 0 draws Latin and Cyrillic, font 1 the rest of the basic plane but Cyrillic (like DejaVu Sans, then IPAGothic).
    private static bool Has(int font, int cp) => font == 0 ? cp < 0x2000 : cp < 0x10000 && !(cp >= 0x400 && cp < 0x500);

    [Theory]
    [InlineData("Hi", "00")]
    [InlineData("Да", "00")]
    [InlineData("日本", "11")]
    [InlineData("A日B", "010")]
    [InlineData("日本 語", "1111")]       // the space stays with the Japanese around it
    [InlineData("A 日", "001")]
    [InlineData("\U0001F600x", "00")]    // nobody has it: the first font draws "?"
    public void Each_character_goes_to_the_first_font_that_has_it(string text, string fonts)
    {
        var runs = TextRuns.Assign(text, Has, 2);
        Assert.Equal(fonts, string.Concat(runs.Select(r => r.Font)));
    }

    [Fact]
    public void A_lone_surrogate_reads_as_the_replacement_character()
    {
        // Built here: a test case's text would not survive the runner's serialisation.
        var text = "\uD800" + "x";
        var runs = TextRuns.Assign(text, Has, 2);
        Assert.Equal(new[] { (1, 0xFFFD), (0, (int)'x') }, runs);
    }

    [Fact]
    public void Missing_characters_become_question_marks_and_tabs_spaces()
    {
        var runs = TextRuns.Assign("\U0001F600\tx", (f, cp) => cp < 0x80, 1);
        Assert.Equal(new[] { '?', ' ', 'x' }.Select(c => (int)c), runs.Select(r => r.Codepoint));
    }
}
