using Quillstorm.Desktop.Backend;
using Quillstorm.Engine;
using Raylib_cs;

namespace Quillstorm.Tests.Desktop;

public class InputBindingTests
{
    [Fact]
    public void Escape_and_pad_B_step_back_while_Backspace_stays_the_phones_back_key()
    {
        Assert.Equal([Key.StepBack], RaylibInput.ActionsOf(KeyboardKey.Escape));
        Assert.Equal([Key.StepBack], RaylibInput.ActionsOf(GamepadButton.RightFaceRight));
        Assert.Equal([Key.Back], RaylibInput.ActionsOf(KeyboardKey.Backspace));
        // The pad's A is the finger, never an action that could fire beside the touch.
        Assert.Empty(RaylibInput.ActionsOf(RaylibInput.Finger));
    }
}
