using Zantor.Platform.Text;

namespace Zantor.Platform.Tests.Text;

public class TrueTypeKerningTests
{
    [Theory]
    [InlineData('A', 'V')]
    [InlineData('T', 'o')]
    [InlineData('a', 'b')]
    public void Kerning_asked_again_or_at_another_size_keeps_the_font_s_proportions(char first, char second)
    {
        var font = SystemFont.Fresh();

        float at24 = font.Kerning(first, second, 24);
        float again = font.Kerning(first, second, 24);
        float at48 = font.Kerning(first, second, 48);

        Assert.Equal(at24, again);
        // Kerning grows with the size: a pair remembered at one size is scaled, not repeated, at another.
        Assert.Equal(at24 * 2, at48, 3);
    }

    [Fact]
    public void A_remembered_pair_answers_as_a_font_asked_for_it_first()
    {
        // Pairs in both orders (L then T kerns, T then L does not, so a key that mixed them up would show), and
        // pairs beyond ASCII, which are remembered apart.
        var pairs = new[] { ('L', 'T'), ('T', 'L'), ('T', 'o'), ('o', 'T'), ('A', 'V'), ('V', 'A'), ('Ä', 'V'), ('V', 'Ä'), ('Γ', 'α') };
        var remembering = SystemFont.Fresh();
        var answers = pairs.Select(p => remembering.Kerning(p.Item1, p.Item2, 24)).ToArray();

        for (int i = 0; i < pairs.Length; i++)
        {
            Assert.Equal(SystemFont.Fresh().Kerning(pairs[i].Item1, pairs[i].Item2, 24), answers[i]);
        }

        Assert.NotEqual(answers[0], answers[1]);
    }
}
