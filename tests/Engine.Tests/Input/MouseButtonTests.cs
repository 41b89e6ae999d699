using System.Numerics;

namespace Blockhouse.Engine.Tests.Input;

/// <summary>The right mouse button is read apart from the left: its press is an edge of its own and clicks nothing.</summary>
public sealed class MouseButtonTests
{
    [Fact]
    public void The_right_button_goes_down_once_per_press_and_leaves_the_left_alone()
    {
        var f = new Fixture(_ => { });
        var frame = new InputFrame { MousePosition = new Vector2(5, 5), MouseRightHeld = true };
        var input = f.Runtime.Input;
        for (var press = 0; press < 2; press++)
        {
            frame.MouseRightHeld = true;
            f.Runtime.RunFrame(1 / 60f, frame);
            Assert.True(input.MouseRightWentDown && input.MouseRightHeld);
            Assert.False(input.MouseWentDown || input.MouseHeld);

            f.Runtime.RunFrame(1 / 60f, frame);
            Assert.False(input.MouseRightWentDown);
            Assert.True(input.MouseRightHeld);

            frame.MouseRightHeld = false;
            f.Runtime.RunFrame(1 / 60f, frame);
            Assert.False(input.MouseRightHeld || input.MouseRightWentDown);
        }
    }
}
