namespace Quillstorm.Engine;

/// <summary>What the player asks for, by meaning; which key or pad button gives each is the <see cref="ActionBindings"/>' business.</summary>
public enum GameAction
{
    /// <summary>The phone's back key (the window's close request on the desktop), with the phone's own rules.</summary>
    Back,
    /// <summary>The desktop's "go back one step" (Escape, pad B): decided by what is on screen.</summary>
    StepBack,
    /// <summary>Presses the primary button of the screen on top.</summary>
    Confirm,
    /// <summary>Opens the pause panel in a level (pad Start).</summary>
    Pause,
    Left,
    Right,
    /// <summary>Saves a double-size capture of the screen.</summary>
    Capture,
    FullScreen,
    /// <summary>Moves the focus ring to the next button of the screen on top (Tab), or back (Shift+Tab).</summary>
    FocusNext,
    FocusPrevious,
    /// <summary>Moves the focus ring up or down (arrows, d-pad).</summary>
    Up,
    Down,
    /// <summary>Takes the last edit back (Ctrl+Z on the desktop).</summary>
    Undo,
    /// <summary>Does again the edit last taken back (Ctrl+Y).</summary>
    Redo,
}
