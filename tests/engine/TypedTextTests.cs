using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

/// <summary>Typed characters reach the steps in order, a few a step, once, and only while a field takes them.</summary>
public sealed class TypedTextTests
{
    private static string Collect(InputState input, int steps, bool take = true)
    {
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < steps; i++)
        {
            var step = input.Latch();
            input.Begin(step);
            if (!take) continue;
            var typed = input.TakeTyped();
            for (int k = 0; k < typed.Count; k++) seen.Append(char.ConvertFromUtf32(typed[k]));
            // Taken once: a second reader in the same step gets nothing.
            Assert.Equal(0, input.TakeTyped().Count);
        }
        return seen.ToString();
    }

    [Theory]
    // typed, what the steps hand on (control characters and lone surrogates are no text; Backspace is)
    [InlineData("abc", "abc")]
    [InlineData("héllo wörld", "héllo wörld")]
    [InlineData("名字\b", "名字\b")]
    [InlineData("a\u0007b\r\nc\u0085", "abc")]
    [InlineData("🏹弓", "🏹弓")]
    public void A_burst_of_typing_arrives_whole_and_in_order_over_the_steps(string typed, string handed)
    {
        var input = new InputState();
        input.Type(typed);
        Assert.Equal(handed, Collect(input, typed.Length));
    }

    [Fact]
    public void A_lone_surrogate_is_no_character()
    {
        var input = new InputState();
        input.Type(new string(['x', (char)0xD800, 'y', (char)0xDC00, 'z']));
        Assert.Equal("xyz", Collect(input, 3));
    }

    [Fact]
    public void A_step_holds_three_characters_and_the_rest_wait_for_the_next_steps()
    {
        var input = new InputState();
        input.Type("abcdefg");
        var first = input.Latch();
        Assert.Equal(TypedText.Capacity, first.Typed.Count);
        Assert.Equal('c', first.Typed[2]);
        Assert.Equal("defg", Collect(input, 3));
    }

    [Fact]
    public void Keys_are_text_only_while_a_field_takes_them()
    {
        var input = new InputState();
        Collect(input, 1, take: false);
        Assert.False(input.TextWanted);
        Collect(input, 1);
        Assert.True(input.TextWanted);
        // The step after the field stops taking it still counts as typing; the one after that no longer does.
        Collect(input, 2, take: false);
        Assert.False(input.TextWanted);
        // What was typed while no field took it is gone, not kept for the next field.
        input.Type("lost");
        Collect(input, 2, take: false);
        Assert.Equal("", Collect(input, 1));
    }
}
