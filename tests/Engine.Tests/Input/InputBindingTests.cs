/*
 * Checks how InputBinding parses a key or pad button name, prints it and compares it with others.
 * Parsing ignores case and outer spaces, and the printed text must parse back to an equal binding.
 */
namespace BeatRider.Engine.Tests.Input;

public sealed class InputBindingTests
{
    [Theory]
    [InlineData("Space", "Space", false)]
    [InlineData(" space ", "Space", false)]
    [InlineData("PadA", "PadA", true)]
    [InlineData("padleftshoulder", "PadLeftShoulder", true)]
    [InlineData("PadStickDown", "PadStickDown", true)]
    public void A_name_reads_as_a_key_or_a_pad_button_and_prints_back_the_same(string text, string printed, bool isPad)
    {
        Assert.True(InputBinding.TryParse(text, out var binding));
        Assert.Equal(printed, binding.ToString());
        Assert.Equal(isPad, binding.IsPad);
        Assert.True(InputBinding.TryParse(binding.ToString(), out var again));
        Assert.Equal(binding, again);
    }

    /// <summary>
    /// Numbers and comma lists matter here because Enum.TryParse accepts both, so a parser resting
    /// on it alone would let "3" through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("PadNone")]
    [InlineData("Pad")]
    [InlineData("3")]
    [InlineData("PadA,PadB")]
    [InlineData("A PadA")]
    public void What_names_no_key_and_no_button_is_not_a_binding(string? text)
    {
        Assert.False(InputBinding.TryParse(text, out var binding));
        // A failed parse still hands back None, not a half-read binding.
        Assert.True(binding.IsNone);
    }

    [Fact]
    public void Bindings_compare_by_what_they_name()
    {
        Assert.Equal((InputBinding)Key.A, (InputBinding)Key.A);
        Assert.NotEqual((InputBinding)Key.A, (InputBinding)PadButton.A);
        // The empty key and the empty pad button both become the one None, although they come from
        // different enums.
        Assert.Equal(InputBinding.None, (InputBinding)Key.None);
        Assert.Equal(InputBinding.None, (InputBinding)PadButton.None);
        Assert.Equal("", InputBinding.None.ToString());
    }
}
