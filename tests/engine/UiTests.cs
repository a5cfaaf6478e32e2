/*
 * Checks how the UI finds the element under the pointer and turns a press and release into a
 * click, with a few checks of image fill and colour parsing at the end. Most tests build the same
 * two-canvas scene through Layout, which registers and loads it on a headless runner, then either
 * ask HitTest directly or send pointer events and step frames. The steps between the events are
 * part of what the click tests state. Tests that change the scene do so through Layout's callback
 * while it is built, or on the live objects afterwards.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Engine;

public sealed class UiTests
{
    /// <summary>
    /// Two canvases. "High" (sort order 1) is made first, so order of creation must not decide the top.
    /// Low: Back (0,0) 200×200, then Front (100,0) 200×200 overlapping it; a group scaled ×2 at (-400,0) holding
    /// Small at local (50,0), 50×50, so really (-300,0) 100×100. High: Over (200,0) 100×100, over Front.
    /// </summary>
    private static HeadlessRunner Layout(Action<SceneObject>? extra = null, int width = 1280, int height = 720)
    {
        var runner = new HeadlessRunner(s => s.Register("ui", _ =>
        {
            var high = new SceneObject("High");
            high.AddComponent(new Canvas { SortOrder = 1 });
            Button(high, "Over", new Vector2(200, 0), new Vector2(100, 100));

            var low = new SceneObject("Low");
            low.AddComponent(new Canvas());
            Button(low, "Back", Vector2.Zero, new Vector2(200, 200));
            Button(low, "Front", new Vector2(100, 0), new Vector2(200, 200));
            var group = low.AddChild("Group");
            group.Transform.LocalPosition = new Vector3(-400, 0, 0);
            group.Transform.LocalScale = new Vector3(2, 2, 1);
            Button(group, "Small", new Vector2(50, 0), new Vector2(50, 50));
            // Low comes with its children already in place, so the callback can look up Back and
            // Front, and whatever it adds becomes a later sibling that lies over them.
            extra?.Invoke(low);
        }));
        runner.World.Screen.Resize(width, height);
        runner.Load("ui");
        return runner;
    }

    /// <summary>
    /// Adds a child with a Button centred on the given point, in the parent's units, so a scaled
    /// parent scales both place and size. Call order matters: of two overlapping siblings, the one
    /// added later is hit.
    /// </summary>
    private static Button Button(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        return obj.AddComponent(new Button { Size = size });
    }

    /// <summary>Screen pixels (origin bottom-left) of a canvas point at the reference size.</summary>
    private static Vector2 Px(float x, float y) => new(640 + x, 360 + y);

    /// <summary>
    /// Asks at once, without stepping a frame; null means that no element takes the point.
    /// </summary>
    private static string? HitName(HeadlessRunner r, Vector2 screen) => r.World.Ui.HitTest(screen)?.Name;

    /// <summary>
    /// Edges follow from centre and half size. Over spans x 150 to 250 and y -50 to 50, so (190,70)
    /// passes above it and lands in Front, x 0 to 200. Small spans y -50 to 50, so 45 hits and 55
    /// misses; without the group's scale it would reach only 25 up.
    /// </summary>
    [Theory]
    [InlineData(-50, 0, "Back")]
    [InlineData(50, 0, "Front")]    // overlap: the later sibling draws on top
    [InlineData(200, 0, "Over")]    // higher sort order wins though made first
    [InlineData(190, 70, "Front")]  // beside Over, still on Front
    [InlineData(-300, 45, "Small")] // inside only because the group's scale applies
    [InlineData(-300, 55, null)]
    [InlineData(0, 300, null)]
    public void Hit_test_picks_the_top_most_element_under_the_point(float x, float y, string? expected)
    {
        using var r = Layout();
        Assert.Equal(expected, HitName(r, Px(x, y)));
    }

    [Fact]
    public void Canvases_are_listed_by_sort_order_and_follow_changes_to_it()
    {
        using var r = Layout();
        Assert.Equal(["Low", "High"], r.World.Ui.Canvases.Select(c => c.Name));

        r.Find("High")!.Require<Canvas>().SortOrder = -1;
        Assert.Equal(["High", "Low"], r.World.Ui.Canvases.Select(c => c.Name));
        // High now lies below Low, so Front wins over Over. The point is exactly on Front's right
        // edge (100 + 200 / 2 = 200), so this also relies on that edge counting as inside.
        Assert.Equal("Front", HitName(r, Px(200, 0)));

        SceneObject.Destroy(r.Find("Low"));
        // The step lets the destruction go through before the canvases are listed and hit again.
        r.Step();
        Assert.Equal("High", Assert.Single(r.World.Ui.Canvases).Name);
        Assert.Equal("Over", HitName(r, Px(200, 0)));
        Assert.Null(HitName(r, Px(-50, 0)));
    }

    [Theory]
    [InlineData(1920, 1080)] // 1.5 pixels per unit
    [InlineData(1000, 1000)] // width decides: 0.78125, centred vertically
    [InlineData(1280, 720)]
    public void Canvas_keeps_its_aspect_scaled_to_fit_and_centred(int width, int height)
    {
        using var r = Layout(width: width, height: height);
        // The smaller ratio lets the whole canvas fit: 1000×1000 gives min(0.78125, 1.389) =
        // 0.78125, so the 720 units of height take 562.5 pixels and the rest is split above and
        // below.
        float scale = MathF.Min(width / 1280f, height / 720f);
        var centre = new Vector2(width, height) / 2f;
        Vector2 At(float x, float y) => centre + new Vector2(x, y) * scale;

        // Each probe lies 5 units from an edge, so a wrong scale or offset shows: 245 is just
        // inside Over's right edge at 250, 145 just left of its left edge at 150, -345 just inside
        // Small's at -350 and -355 just outside.
        Assert.Equal("Over", HitName(r, At(245, 45)));
        Assert.Equal("Front", HitName(r, At(145, 45)));
        Assert.Equal("Small", HitName(r, At(-345, -45)));
        Assert.Null(HitName(r, At(-355, 0)));
    }

    /// <summary>
    /// Columns: label for the failure message, press point, release point, clicks expected on Back.
    /// Back spans -100 to 100 both ways, so (-90,90) is still on it though far from the press,
    /// while at (50,0) Front covers it.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int> Presses => new()
    {
        { "press and release on the button", Px(-50, 0), Px(-90, 90), 1 },
        { "released elsewhere", Px(-50, 0), Px(0, 300), 0 },
        { "released on another button", Px(-50, 0), Px(50, 0), 0 },
        { "pressed elsewhere, released on it", Px(0, 300), Px(-50, 0), 0 },
        { "pressed on a button over it", Px(200, 0), Px(-50, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_click_needs_press_and_release_on_the_same_button(string what, Vector2 press, Vector2 release, int clicks)
    {
        using var r = Layout();
        int count = 0;
        r.Find("Low/Back")!.Require<Button>().Click += () => count++;

        r.Press(press); r.Step();
        r.MoveTo(Px(0, 300)); r.Step(); // wandering off while held does not matter, only where it ends
        r.Release(release); r.Step(2);

        Assert.True(clicks == count, what);
    }

    [Fact]
    public void Selection_lasts_from_the_press_through_the_release_frame()
    {
        using var r = Layout();
        var back = r.Find("Low/Back")!.Require<Button>();
        var ui = r.World.Ui;

        r.Press(Px(-50, 0)); r.Step();
        Assert.Same(back, ui.CurrentSelection);
        r.Step(3);
        Assert.True(ui.PointerOverUi);

        // Released over empty canvas, yet the selection holds in the frame that handles the
        // release, and is gone one frame later.
        r.Release(Px(0, 300)); r.Step();
        Assert.Same(back, ui.CurrentSelection);
        r.Step();
        Assert.Null(ui.CurrentSelection);

        r.Press(Px(0, 300)); r.Step();
        Assert.False(ui.PointerOverUi);
    }

    [Fact]
    public void A_tap_between_two_frames_still_clicks()
    {
        using var r = Layout();
        int count = 0;
        r.Find("Low/Back")!.Require<Button>().Click += () => count++;

        // Both events come before any step, so reading the button's state once a frame would miss
        // the press altogether.
        r.Press(Px(-50, 0));
        r.Release(Px(-50, 0));
        r.Step(2);

        Assert.Equal(1, count);
    }

    /// <summary>
    /// Columns: label, change made to Low, name hit at (50,0), clicks of Back and Front together.
    /// An unclickable Front still takes the hit and keeps it from Back; only with BlocksPointer off
    /// as well does the point fall through.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, string?, int> Blockers => new()
    {
        { "blocking panel over both", low => Panel(low, true), "Panel", 0 },
        { "plain label over both", low => Panel(low, false), "Front", 1 },
        { "Front switched off", low => low.Child("Front").SetActive(false), "Back", 1 },
        { "Front's button disabled", low => low.Child("Front").Require<Button>().Enabled = false, "Back", 1 },
        { "Low canvas switched off", low => low.SetActive(false), null, 0 },
        { "Low canvas disabled", low => low.Require<Canvas>().Enabled = false, null, 0 },
        { "Front unclickable still blocks", low => low.Child("Front").Require<Button>().Clickable = false, "Front", 0 },
        { "Front unclickable, not blocking", low => { var b = low.Child("Front").Require<Button>(); b.Clickable = false; b.BlocksPointer = false; }, "Back", 1 },
    };

    /// <summary>
    /// At (50,0) and 400×400 the panel spans x -150 to 250, covering Back and Front whole. The Text
    /// is left at its default for blocking, which lets the pointer through.
    /// </summary>
    private static void Panel(SceneObject low, bool blocks)
    {
        var panel = low.AddChild("Panel");
        panel.Transform.LocalPosition = new Vector3(50, 0, 0);
        if (blocks) panel.AddComponent(new Image { Size = new Vector2(400, 400), BlocksPointer = true });
        else panel.AddComponent(new Text { Size = new Vector2(400, 400), Value = "label" });
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Only_live_clickable_or_blocking_elements_take_the_pointer(string what, Action<SceneObject> change, string? expected, int expectedClicks)
    {
        int clicks = 0;
        using var r = Layout(low =>
        {
            change(low);
            // Both buttons share one counter; the name hit tells which of them the pointer
            // reached.
            low.Child("Back").Require<Button>().Click += () => clicks++;
            low.Child("Front").Require<Button>().Click += () => clicks++;
        });

        var point = Px(50, 0);
        Assert.True(expected == HitName(r, point), what);

        r.Tap(point);
        Assert.True(expectedClicks == clicks, what);
    }

    public static TheoryData<string, Action<Button>> Spoilers => new()
    {
        { "made unclickable", b => b.Clickable = false },
        { "switched off", b => b.SceneObject.SetActive(false) },
        { "destroyed", b => SceneObject.Destroy(b.SceneObject) },
    };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_button_spoiled_while_held_does_not_click(string what, Action<Button> spoil)
    {
        using var r = Layout();
        var back = r.Find("Low/Back")!.Require<Button>();
        int clicks = 0;
        back.Click += () => clicks++;

        // The press is stepped first so that the button is really held when it is spoiled. The
        // step after the change lets it take hold, a destruction included, before the release
        // comes at the same point.
        r.Press(Px(-50, 0)); r.Step();
        spoil(back);
        r.Step();
        r.Release(Px(-50, 0)); r.Step();

        Assert.True(clicks == 0, what);
    }

    [Fact]
    public void Hit_testing_allocates_nothing()
    {
        using var r = Layout();
        var ui = r.World.Ui;
        // Asked once before measuring, so that anything set up on first use is not counted. The
        // loop then runs from x -100 to 99, over Back alone and over its overlap with Front.
        ui.HitTest(Px(50, 0));
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 200; i++) ui.HitTest(Px(i - 100, 0));
        });
    }

    /// <summary>
    /// Values outside the range go to the nearer end. NaN needs its own care, since Math.Clamp
    /// hands NaN back; here it must end as 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_between_empty_and_full(float set, float expected)
    {
        using var r = Layout();
        var image = new SceneObject("img").AddComponent(new Image { FillAmount = set });
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Two digits make one channel, divided by 255: 80 is 128, so 128/255. Six digits leave alpha
    /// at 1, eight give it last. With only one hash taken off ##000000, seven characters would
    /// remain and be refused.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("##000000", 0f, 0f, 0f, 1f)]
    public void A_colour_is_read_from_six_or_eight_hex_digits_behind_its_hash(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.Hex(hex));

    /// <summary>
    /// Both length and digits count: #fff has three digits and #ff80001 seven, while #gg8000 has
    /// the right length but g is no hex digit.
    /// </summary>
    [Theory]
    [InlineData("#fff")]
    [InlineData("#ff80001")]
    [InlineData("#gg8000")]
    [InlineData("")]
    public void A_colour_that_is_not_six_or_eight_hex_digits_is_refused(string hex) =>
        Assert.Throws<FormatException>(() => Color.Hex(hex));
}
