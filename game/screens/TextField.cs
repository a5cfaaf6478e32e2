using System.Text;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// A line of text the player types: a click (or Enter on the focused field) starts the typing, a caret blinks at
/// its end, Backspace takes the last character back, and the length stops at <see cref="MaxLength"/>. Enter or a
/// click elsewhere keeps what was typed; Escape puts back what was there before. Only keeping it is an edit.
/// </summary>
public sealed class TextField : Behaviour
{
    private const double BlinkSeconds = 0.5;
    private const char Caret = '|';
    /// <summary>Shown in place of a character the font has no glyph for, so it is seen as a character and not as nothing.</summary>
    public const char Missing = '\u25A1';

    public Text label = null!;
    public Button box = null!;
    /// <summary>The longest text kept, in UTF-16 units (as the files that store it count).</summary>
    public int MaxLength = 40;
    /// <summary>Whether the font draws a character; the field shows <see cref="Missing"/> for the others.</summary>
    public Func<int, bool> Drawable = _ => true;
    /// <summary>Called with the text when the typing is kept and it differs from what was there.</summary>
    public Action<string>? Kept;

    private readonly StringBuilder _typed = new(64);
    private string _before = "";
    private string _withCaret = "", _withoutCaret = "";
    private double _startedAt;
    private long _endedOnFrame = -1;

    public bool Editing { get; private set; }

    /// <summary>The text as it stands, typed so far or kept.</summary>
    public string Value { get; private set; } = "";

    /// <summary>The field was typed in during this step or ended its typing in it: what the step's keys and clicks did is the field's.</summary>
    public bool Busy => Editing || _endedOnFrame == World.Current.Clock.FrameCount;

    protected override void SetUp() => box.Click += OnBoxClick;

    /// <summary>Shows <paramref name="text"/> as the field's value, unless the player is typing in it.</summary>
    public void Show(string text)
    {
        if (Editing || text == Value) return;
        Value = text;
        Shown();
    }

    public void Begin()
    {
        if (Editing) return;
        Editing = true;
        _before = Value;
        _typed.Clear().Append(Value);
        _startedAt = World.Current.Clock.UnscaledNow;
        // Claimed at once, so the keys of the very next frame already type.
        World.Current.Input.TakeTyped();
        Shown();
    }

    /// <summary>Ends the typing: kept, or put back as it was.</summary>
    public void End(bool keep)
    {
        if (!Editing) return;
        Editing = false;
        _endedOnFrame = World.Current.Clock.FrameCount;
        if (!keep) Value = _before;
        Shown();
        if (keep && Value != _before) Kept?.Invoke(Value);
    }

    private void OnBoxClick()
    {
        if (Editing) End(keep: true);
        else Begin();
    }

    protected override void EveryFrame()
    {
        if (!Editing) return;
        var world = World.Current;
        var input = world.Input;
        if (input.TakePress(GameAction.StepBack)) { End(keep: false); return; }
        if (input.TakePress(GameAction.Confirm)) { End(keep: true); return; }
        if (input.PointerWentDown && !ReferenceEquals(world.Ui.HitTest(input.PointerPosition), box)) { End(keep: true); return; }

        var typed = input.TakeTyped();
        bool changed = false;
        for (int i = 0; i < typed.Count; i++) changed |= TypeOne(typed[i]);
        if (changed)
        {
            Value = _typed.ToString();
            _startedAt = world.Clock.UnscaledNow;
            Shown();
        }
        // The caret shows for the first half of each blink, and again from the start after each key.
        bool caret = (world.Clock.UnscaledNow - _startedAt) % (BlinkSeconds * 2) < BlinkSeconds;
        label.Value = caret ? _withCaret : _withoutCaret;
    }

    private bool TypeOne(int codePoint)
    {
        if (codePoint == TypedText.Backspace)
        {
            if (_typed.Length == 0) return false;
            int cut = _typed.Length >= 2 && char.IsLowSurrogate(_typed[^1]) && char.IsHighSurrogate(_typed[^2]) ? 2 : 1;
            _typed.Length -= cut;
            return true;
        }
        int units = codePoint >= 0x10000 ? 2 : 1;
        if (_typed.Length + units > MaxLength || !Rune.IsValid(codePoint)) return false;
        Span<char> utf16 = stackalloc char[2];
        _typed.Append(utf16[..new Rune(codePoint).EncodeToUtf16(utf16)]);
        return true;
    }

    /// <summary>The two faces of the text, made once per change so the blinking costs nothing.</summary>
    private void Shown()
    {
        var shown = Drawn(new StringBuilder(Value.Length + 1), Value, Drawable);
        _withoutCaret = shown.ToString();
        _withCaret = shown.Append(Caret).ToString();
        label.Value = Editing ? _withCaret : _withoutCaret;
    }

    /// <summary><paramref name="text"/> as the font can draw it: <see cref="Missing"/> for each character it has no glyph for.</summary>
    public static string Drawn(string text, Func<int, bool> drawable) => Drawn(new StringBuilder(text.Length), text, drawable).ToString();

    private static StringBuilder Drawn(StringBuilder into, string text, Func<int, bool> drawable)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (drawable(rune.Value)) into.Append(rune.ToString());
            else into.Append(Missing);
        }
        return into;
    }
}
