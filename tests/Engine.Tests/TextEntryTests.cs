/*
 * Checks what a component reads from Input when a text field is or is not taking text. The tests
 * queue characters and keys on the test host, step the world, and look at what a probe component
 * noted in its Update.
 */
using Ringwing.Engine;

namespace Ringwing.Tests;

public class TextEntryTests
{
    /// <summary>Writes down, each frame, what a text field would read.</summary>
    private sealed class FieldProbe : Component
    {
        /// <summary>
        /// One entry per frame, while the flags below only gather: once true they stay true until a
        /// test resets them.
        /// </summary>
        public readonly List<string> Typed = new();
        public bool Erase, Back, Space, Hold, PointerDown;
        protected override void Update()
        {
            Typed.Add(Input.Typed);
            Erase |= Input.EraseDown;
            Back |= Input.BackKeyDown;
            Space |= Input.GetKeyDown(Keys.Space);
            Hold |= World.Current!.Input.HoldKeyDown;
            PointerDown |= Input.GetPointerDown();
        }
    }

    /// <summary>
    /// The first step runs before TakesText is set and already adds one entry to Typed, so tests
    /// skip index 0. The caller must dispose the world.
    /// </summary>
    private static (TestWorld w, FieldProbe p) Make(bool takesText)
    {
        var w = new TestWorld();
        var p = new GameObject("Field").AddComponent<FieldProbe>();
        w.Step();
        w.World.Input.TakesText = takesText;
        return (w, p);
    }

    [Theory]
    [InlineData("하늘", "하늘")]
    [InlineData("Ace 7", "Ace 7")]
    [InlineData("a\tb\r\n\b\u0000c", "abc")]   // tabs, returns and a typed Backspace are keys, not text
    [InlineData("\u001b", "")]
    public void A_field_that_takes_text_gets_the_frames_printable_characters_once(string typed, string expected)
    {
        var (w, p) = Make(takesText: true);
        using var _ = w;
        w.Host.Type(typed);
        w.Step();
        // Nothing is typed before this second step, so its empty entry proves that characters are
        // not delivered twice.
        w.Step();
        Assert.Equal(new[] { expected, "" }, p.Typed.Skip(1));
    }

    [Fact]
    public void Backspace_rubs_out_while_a_field_takes_text_and_goes_back_otherwise()
    {
        var (w, p) = Make(takesText: true);
        using var _ = w;
        // One Backspace press arrives as both flags; TakesText decides which of them the game
        // sees.
        w.Host.Key(Keys.Back | Keys.Erase);
        w.Step();
        Assert.True(p.Erase);
        Assert.False(p.Back);

        // Escape is still back
        w.Host.Key(Keys.Back);
        w.Step();
        Assert.True(p.Back);

        // Without this reset the earlier presses would still show in the gathered flags.
        p.Erase = p.Back = false;
        w.World.Input.TakesText = false;
        w.Host.Type("zz");
        w.Host.Key(Keys.Back | Keys.Erase);
        w.Step();
        Assert.False(p.Erase);
        Assert.True(p.Back);
        Assert.Equal("", p.Typed[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Space_types_a_space_and_presses_nothing_while_a_field_takes_text(bool takesText)
    {
        var (w, p) = Make(takesText);
        using var _ = w;
        // what the window makes of one press of Space: the key, the playfield press and the character
        w.Host.Key(Keys.Space);
        w.Host.PressPlayfield();
        w.Host.Type(" ");
        w.Step();
        w.Host.Release();
        w.Step();
        Assert.Equal(!takesText, p.Space);
        Assert.Equal(!takesText, p.PointerDown);
        // Index 1 is the frame of the press.
        Assert.Equal(takesText ? " " : "", p.Typed[1]);
    }
}
