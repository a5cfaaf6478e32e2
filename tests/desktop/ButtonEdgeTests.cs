using System.Numerics;
using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Tests.Desktop;

/// <summary>The mouse's left button as the finger, merged from a source of button edges with the window's state at each poll.</summary>
public class ButtonEdgeTests
{
    private const int Height = 720;

    /// <summary>Stands for the system's source: what it is handed before a poll is what that poll drains.</summary>
    private sealed class FakeEdges(bool hearsOutside = false) : IButtonEdges
    {
        private readonly EdgeBuffer _next = new(), _edges = new();
        public string Name => "a fake source";
        public bool HearsOutside => hearsOutside;
        public bool HeardAny { get; private set; }
        public bool Disposed { get; private set; }
        public ReadOnlySpan<ButtonEdge> Edges => _edges.Edges;

        public void Arrive(MouseButton button, bool press, Vector2? at = null)
        {
            HeardAny = true;
            _next.Add(new ButtonEdge(button, press, at));
        }

        public void Drain() => _edges.TakeFrom(_next);
        public void Dispose() => Disposed = true;
    }

    private sealed class Rig
    {
        public readonly Log Log = new(echoToStandardError: false);
        public readonly InputState Input = new();
        public readonly PadPointer Pad = new();
        public readonly MouseButtons Buttons;

        public Rig(IButtonEdges? edges) => Buttons = new MouseButtons(Log, edges);

        /// <summary>One drawn frame: the poll's edges drained, then the window's view of the mouse fed.</summary>
        public void Poll(Vector2 at, bool pressed = false, bool released = false, bool moved = false, bool over = true)
        {
            Buttons.Drain();
            Buttons.Feed(Input, Pad, new MouseFrame(at, pressed, released, moved, over), Height);
        }

        /// <summary>The steps the fed input makes, until one has no edge left to hand out.</summary>
        public List<StepInput> Steps()
        {
            var steps = new List<StepInput>();
            for (var step = Input.Latch(); ; step = Input.Latch())
            {
                steps.Add(step);
                if (!step.PointerWentDown && !step.PointerReleased) return steps;
            }
        }
    }

    // Window pixels from the top-left, as raylib gives them; the game's y runs up from the bottom.
    private static Vector2 Game(Vector2 window) => new(window.X, Height - window.Y);

    public static TheoryData<string, Vector2?> PressPositions => new()
    {
        { "the source places its edges", new Vector2(640, 405) },
        { "the source cannot place them", null },
    };

    [Theory]
    [MemberData(nameof(PressPositions))]
    public void A_press_and_release_within_one_poll_is_one_click_at_the_press(string how, Vector2? at)
    {
        var edges = new FakeEdges();
        var rig = new Rig(edges);
        var press = at ?? new Vector2(640, 405);
        edges.Arrive(MouseButton.Left, true, at);
        edges.Arrive(MouseButton.Left, false, at);
        // The window's state at the poll: up again, not moved, so it shows no click at all.
        rig.Poll(press);

        var steps = rig.Steps();
        Assert.True(steps.Count(s => s.PointerWentDown) == 1, how);
        Assert.Equal(1, steps.Count(s => s.PointerReleased));
        var down = steps.Single(s => s.PointerWentDown);
        Assert.Equal(Game(press), down.PointerPosition);
        Assert.True(steps.IndexOf(down) < steps.FindIndex(s => s.PointerReleased), "the press comes before its release");
        Assert.False(steps[^1].PointerHeld);
    }

    [Fact]
    public void A_press_placed_by_the_source_lands_where_it_was_made_though_the_cursor_moved_on()
    {
        var edges = new FakeEdges();
        var rig = new Rig(edges);
        edges.Arrive(MouseButton.Left, true, new Vector2(100, 200));
        edges.Arrive(MouseButton.Left, false, new Vector2(100, 200));
        rig.Poll(new Vector2(300, 400), moved: true);

        var steps = rig.Steps();
        Assert.Equal(Game(new Vector2(100, 200)), steps.Single(s => s.PointerWentDown).PointerPosition);
    }

    [Fact]
    public void A_held_drag_follows_the_cursor_between_its_press_and_its_release()
    {
        var edges = new FakeEdges();
        var rig = new Rig(edges);
        edges.Arrive(MouseButton.Left, true);
        rig.Poll(new Vector2(100, 100), pressed: true);
        var first = rig.Input.Latch();
        Assert.True(first.PointerWentDown);
        Assert.Equal(Game(new Vector2(100, 100)), first.PointerPosition);

        for (int i = 1; i <= 5; i++)
        {
            rig.Poll(new Vector2(100 + 40 * i, 100 + 10 * i), moved: true);
            var step = rig.Input.Latch();
            Assert.True(step.PointerHeld && !step.PointerWentDown && !step.PointerReleased, $"frame {i}");
            Assert.Equal(Game(new Vector2(100 + 40 * i, 100 + 10 * i)), step.PointerPosition);
        }

        edges.Arrive(MouseButton.Left, false);
        rig.Poll(new Vector2(300, 150), released: true);
        var last = rig.Input.Latch();
        Assert.True(last.PointerReleased);
        Assert.Equal(Game(new Vector2(300, 150)), last.PointerPosition);
    }

    // Where the source hears presses beyond the window, only those with the cursor over it are the player's touch.
    [Theory]
    [InlineData(true, false, false)]    // X server's root window: a press on another window
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]    // the window's own messages: every press is the window's
    public void A_press_counts_only_where_it_is_the_windows(bool hearsOutside, bool over, bool counts)
    {
        var edges = new FakeEdges(hearsOutside);
        var rig = new Rig(edges);
        edges.Arrive(MouseButton.Left, true);
        rig.Poll(new Vector2(5, 5), over: over);
        Assert.Equal(counts, rig.Input.Latch().PointerWentDown);

        // Its release never stands alone: one that was not pressed is dropped.
        edges.Arrive(MouseButton.Left, false);
        rig.Poll(new Vector2(5, 5), over: true);
        Assert.Equal(counts, rig.Input.Latch().PointerReleased);
    }

    [Fact]
    public void Other_buttons_leave_the_finger_alone()
    {
        var edges = new FakeEdges();
        var rig = new Rig(edges);
        foreach (var button in new[] { MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra })
        {
            edges.Arrive(button, true);
            edges.Arrive(button, false);
        }
        rig.Poll(new Vector2(50, 50));
        Assert.DoesNotContain(rig.Steps(), s => s.PointerWentDown || s.PointerReleased || s.PointerHeld);
    }

    [Fact]
    public void Without_a_source_the_windows_button_state_serves_as_before()
    {
        var rig = new Rig(null);
        Assert.Single(rig.Log.Lines, l => l.Contains("mouse: buttons read from the window's button state"));
        rig.Poll(new Vector2(10, 20), pressed: true);
        Assert.True(rig.Input.Latch().PointerWentDown);
        rig.Poll(new Vector2(30, 40), moved: true);
        Assert.True(rig.Input.Latch().PointerHeld);
        rig.Poll(new Vector2(30, 40), released: true);
        var step = rig.Input.Latch();
        Assert.True(step.PointerReleased);
        Assert.Equal(Game(new Vector2(30, 40)), step.PointerPosition);
    }

    [Fact]
    public void A_source_that_hears_nothing_the_window_does_gives_way_to_the_windows_state()
    {
        var edges = new FakeEdges();
        var rig = new Rig(edges);
        // The window sees a press the source never told of: from then on the window's state is the finger.
        rig.Poll(new Vector2(10, 20), pressed: true);
        Assert.True(rig.Input.Latch().PointerWentDown);
        Assert.True(edges.Disposed);
        Assert.Single(rig.Log.Lines, l => l.Contains("no button events arrive from a fake source"));
        Assert.Equal("the window's button state", rig.Buttons.Source);
        rig.Poll(new Vector2(10, 20), released: true);
        Assert.True(rig.Input.Latch().PointerReleased);
    }

    [Fact]
    public void While_away_a_release_counts_and_a_press_does_not()
    {
        var edges = new FakeEdges();
        var rig = new Rig(edges);
        edges.Arrive(MouseButton.Left, true);
        rig.Poll(new Vector2(10, 20));
        Assert.True(rig.Input.Latch().PointerWentDown);

        edges.Arrive(MouseButton.Left, false);
        edges.Arrive(MouseButton.Left, true);
        rig.Buttons.FeedWhileAway(rig.Input);
        var steps = rig.Steps();
        Assert.Equal(1, steps.Count(s => s.PointerReleased));
        Assert.DoesNotContain(steps, s => s.PointerWentDown);
    }

    [Fact]
    public void A_poll_with_clicks_allocates_nothing()
    {
        var edges = new FakeEdges();
        var rig = new Rig(edges);
        var at = new Vector2(320, 240);
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                edges.Arrive(MouseButton.Left, true, at);
                edges.Arrive(MouseButton.Left, false);
                rig.Poll(at, moved: i % 2 == 0);
                rig.Input.Latch();
                rig.Input.Latch();
            }
        });
    }

    [Fact]
    public void A_flood_within_one_poll_keeps_its_first_edges_and_how_the_button_ends()
    {
        var buffer = new EdgeBuffer();
        for (int i = 0; i < EdgeBuffer.Capacity * 3 + 1; i++) buffer.Add(new ButtonEdge(MouseButton.Left, i % 2 == 0));
        var kept = buffer.Edges;
        Assert.InRange(kept.Length, EdgeBuffer.Capacity - 1, EdgeBuffer.Capacity);
        Assert.True(kept[0].Press && !kept[1].Press);
        Assert.True(kept[^1].Press, "the last edge was a press: the button is down");
        for (int i = 1; i < kept.Length; i++) Assert.NotEqual(kept[i - 1].Press, kept[i].Press);
    }
}

/// <summary>The Windows and macOS sources' reading of the system's messages, which needs neither system to check.</summary>
public class SystemButtonMessageTests
{
    private static nint Place(int x, int y) => (nint)(((y & 0xFFFF) << 16) | (x & 0xFFFF));

    public static TheoryData<uint, nuint, int, int, MouseButton, bool> WindowMessages => new()
    {
        // message, wParam, x, y (client area), button, press
        { 0x0201, 0x0001, 640, 405, MouseButton.Left, true },
        { 0x0202, 0x0000, 640, 405, MouseButton.Left, false },
        { 0x0203, 0x0001, 10, 20, MouseButton.Left, true },     // a double click's second press
        { 0x0204, 0x0002, 1, 2, MouseButton.Right, true },
        { 0x0205, 0x0000, 1, 2, MouseButton.Right, false },
        { 0x0207, 0x0010, 3, 4, MouseButton.Middle, true },
        { 0x0208, 0x0000, 3, 4, MouseButton.Middle, false },
        { 0x020B, 0x0001_0020, 5, 6, MouseButton.Side, true },  // XBUTTON1 in the high word
        { 0x020C, 0x0002_0000, 5, 6, MouseButton.Extra, false }, // XBUTTON2
        // Let go left of and above the window while the mouse is held for a drag: the words are signed.
        { 0x0202, 0x0000, -15, -300, MouseButton.Left, false },
        { 0x0201, 0x0001, 32767, 0, MouseButton.Left, true },
    };

    [Theory]
    [MemberData(nameof(WindowMessages))]
    public void A_windows_button_message_reads_as_its_button_edge_and_place(uint message, nuint wParam, int x, int y, MouseButton button, bool press)
    {
        Assert.Equal(new ButtonEdge(button, press, new Vector2(x, y)), ButtonMessages.Edge(message, wParam, Place(x, y)));
    }

    [Theory]
    [InlineData(0x0200u)]   // a move
    [InlineData(0x020Au)]   // the wheel
    [InlineData(0x00A1u)]   // a press on the title bar
    [InlineData(0x0082u)]   // the window going away
    public void Other_window_messages_are_no_button_edges(uint message) => Assert.Null(ButtonMessages.Edge(message, 1, Place(5, 5)));

    [Theory]
    [InlineData(1ul, 0L, MouseButton.Left, true)]
    [InlineData(2ul, 0L, MouseButton.Left, false)]
    [InlineData(3ul, 1L, MouseButton.Right, true)]
    [InlineData(4ul, 1L, MouseButton.Right, false)]
    [InlineData(25ul, 2L, MouseButton.Middle, true)]
    [InlineData(26ul, 3L, MouseButton.Side, false)]
    [InlineData(25ul, 6L, MouseButton.Back, true)]
    public void An_appkit_mouse_event_reads_as_its_button_edge(ulong type, long number, MouseButton button, bool press)
    {
        Assert.Equal(new ButtonEdge(button, press), MouseEventTypes.Edge(type, number));
    }

    [Theory]
    [InlineData(5ul, 0L)]     // a move
    [InlineData(6ul, 0L)]     // a drag
    [InlineData(22ul, 0L)]    // the wheel
    [InlineData(25ul, 9L)]    // a button past any raylib counts
    [InlineData(25ul, 0L)]    // an other button cannot be the left one
    public void Other_appkit_events_are_no_button_edges(ulong type, long number) => Assert.Null(MouseEventTypes.Edge(type, number));
}

/// <summary>The X server's raw button events, heard through libXi and, where that is missing, through libxcb alone.</summary>
[Collection(nameof(PointerDrivenWindow))]
public class XServerButtonTests
{
    public static TheoryData<string> Paths => new() { "libXi", "libxcb" };

    [DisplayTheory]
    [MemberData(nameof(Paths))]
    public void A_scripted_click_arrives_as_its_press_and_its_release(string path)
    {
        var log = new Log(echoToStandardError: false);
        using var source = path == "libXi" ? X11RawButtons.TryOpen(log) : XcbRawButtons.TryOpen(log);
        Assert.True(source is not null, string.Join('\n', log.Lines));
        Assert.Contains(path == "libXi" ? "raw button events" : "libxcb", source.Name);

        // The back button: raw events come from the whole screen, and no window here acts on that one.
        Xdotool("click", "8");
        var heard = new List<ButtonEdge>();
        for (int i = 0; i < 500 && heard.Count < 2; i++)
        {
            source.Drain();
            heard.AddRange(source.Edges.ToArray());
            if (heard.Count < 2) Thread.Sleep(10);
        }
        Assert.True(source.HeardAny);
        Assert.Equal([new ButtonEdge(MouseButton.Side, true), new ButtonEdge(MouseButton.Side, false)], heard);
    }

    private static void Xdotool(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var tool = System.Diagnostics.Process.Start(start)!;
        tool.WaitForExit();
        Assert.Equal(0, tool.ExitCode);
    }
}
